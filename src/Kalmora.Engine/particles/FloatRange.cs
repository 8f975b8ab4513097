namespace Kalmora.Platform;

/// <summary>A range of floats to pick from uniformly, both ends included; equal ends give a constant.</summary>
public readonly record struct FloatRange(float Min, float Max)
{
    public static FloatRange Constant(float value) => new(value, value);

    public float Pick(IRandomSource random) => Min == Max ? Min : random.Range(Min, Max);
}
