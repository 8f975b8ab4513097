namespace Kalmora.PanelSystem;

/// <summary>
/// Between a volume slider's percent and the level the sound manager keeps (0..1, turned into
/// decibels as 20 log10 of it). Each halving of the slider takes 10 dB off, which a listener hears
/// as half as loud, so equal steps of the slider sound like equal steps: 50 % is -10 dB, 25 % is
/// -20 dB, 0 % is silence. A level stored by an older game (the gear's 0 or 1, or anything between)
/// reads back as the percent nearest to it.
/// </summary>
public static class VolumeCurve
{
    public const int MaxPercent = 100;

    // 10 dB per halving: 20 log10(p^k) = 10 log2(p) gives k = 10 / (20 log10 2).
    private static readonly double Exponent = 0.5 / Math.Log10(2.0);

    /// <summary>The level of a slider percent (held to 0..100).</summary>
    public static float Level(int percent)
    {
        percent = Math.Clamp(percent, 0, MaxPercent);
        return percent == 0 ? 0f : (float)Math.Pow(percent / (double)MaxPercent, Exponent);
    }

    /// <summary>The percent nearest to a level (held to 0..1; not a number reads as 0).</summary>
    public static int Percent(float level)
    {
        if (float.IsNaN(level) || level <= 0f) return 0;
        if (level >= 1f) return MaxPercent;
        int percent = (int)Math.Round(Math.Pow(level, 1.0 / Exponent) * MaxPercent);
        // A level just above silence still reads as audible.
        return Math.Max(1, percent);
    }
}
