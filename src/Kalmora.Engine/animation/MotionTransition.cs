namespace Kalmora.Platform;

/// <summary>
/// A way out of a state: taken when the named bool parameter has the wanted value, and (when
/// <see cref="WhenFinished"/> is set) once the state has played to its end. A transition with
/// neither a parameter nor WhenFinished is taken at once.
/// </summary>
public sealed class MotionTransition
{
    public MotionTransition(string to, string? parameter = null, bool value = true, bool whenFinished = false)
    {
        To = to ?? throw new ArgumentNullException(nameof(to));
        ToHash = StateAnimator.HashOf(to);
        Parameter = parameter;
        ParameterHash = parameter == null ? 0 : StateAnimator.HashOf(parameter);
        Value = value;
        WhenFinished = whenFinished;
    }

    /// <summary>A transition taken when the state has played to its end (normalised time 1).</summary>
    public static MotionTransition OnFinish(string to) => new(to, whenFinished: true);

    /// <summary>Name of the state entered.</summary>
    public string To { get; }
    public int ToHash { get; }

    /// <summary>The bool parameter tested, or null for none.</summary>
    public string? Parameter { get; }
    public int ParameterHash { get; }

    /// <summary>The value the parameter must have.</summary>
    public bool Value { get; }

    public bool WhenFinished { get; }
}
