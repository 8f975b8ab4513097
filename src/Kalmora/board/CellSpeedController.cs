using Kalmora.LevelSystem;
using Kalmora.Platform;

namespace Kalmora.CellSystem;

/// <summary>
/// The single source of the line's speeds, in route units per second: four fixed speeds and the
/// forward speed of the current level part, which rises linearly from the part's base speed to its
/// maximum over a number of plain moves. Slow motion multiplies the forward speed only: timed (eases
/// back to full speed along the effect curve on scaled time) or held (stays until changed).
/// </summary>
public sealed class CellSpeedController : Component
{
    /// <summary>Full speed.</summary>
    public const float DefaultMotionFactor = 1f;

    [Authored] private float backSpeed = 300f;
    [Authored] private float rollbackSpeed = 3000f;
    [Authored] private float startSpeed = 2000f;
    [Authored] private float endSpeed = 4000f;
    [Authored] private float slowMotionFactor;
    [Authored] private float effectTime;
    [Authored] private AnimationCurve effectCurve = AnimationCurve.Linear(0f, 0f, 1f, 1f);
    [Authored] private ILevelGenerator? levelGenerator;

    private float motionFactor = DefaultMotionFactor;
    private float baseForwardSpeed;
    private float maxForwardSpeed;
    private int maxSpeedMoves;
    private float slowMotionEndTime;
    private bool hasSlowMotion;
    private bool timeLimit;
    private readonly LevelPartSubscription levelParts;

    public CellSpeedController() => levelParts = new LevelPartSubscription(SetLevelParameters, RemoveLevelParameters);

    /// <summary>Gap-closing speed of counter movement.</summary>
    public float BackSpeed { get => backSpeed; set => backSpeed = value; }

    /// <summary>Push-back speed.</summary>
    public float RollbackSpeed { get => rollbackSpeed; set => rollbackSpeed = value; }

    /// <summary>Opening-rush speed of a new level part.</summary>
    public float StartSpeed { get => startSpeed; set => startSpeed = value; }

    /// <summary>Speed at which a finished part's cells are ushered off.</summary>
    public float EndSpeed { get => endSpeed; set => endSpeed = value; }

    /// <summary>Motion factor at the start of a timed slow motion.</summary>
    public float SlowMotionFactor { get => slowMotionFactor; set => slowMotionFactor = value; }

    /// <summary>Length in seconds of a timed slow motion's recovery.</summary>
    public float EffectTime { get => effectTime; set => effectTime = value; }

    /// <summary>Recovery shape over progress 0 to 1: 0 means SlowMotionFactor, 1 means full speed.</summary>
    public AnimationCurve EffectCurve { get => effectCurve; set => effectCurve = value; }

    /// <summary>Source of the current level part and its events; read when the controller is created.</summary>
    public ILevelGenerator? LevelGenerator { get => levelGenerator; set => levelGenerator = value; }

    /// <summary>Current multiplier of the forward speed.</summary>
    public float MotionFactor => motionFactor;

    /// <summary>A slow motion (timed or held) is in force.</summary>
    public bool HasSlowMotion => hasSlowMotion;

    /// <summary>The slow motion in force recovers by itself rather than being held.</summary>
    public bool TimeLimit => timeLimit;

    protected internal override void OnCreated()
    {
        SetLevelParameters(levelGenerator?.CurrentLevelSetting, levelGenerator?.CurrentRoute);
        levelParts.Attach(levelGenerator);
    }

    protected internal override void OnDestroyed() => levelParts.Detach();

    protected internal override void OnFrame()
    {
        if (!hasSlowMotion || !timeLimit) return;
        float now = Clock.Time;
        float progress;
        if (effectTime > 0f) progress = 1f - (slowMotionEndTime - now) / effectTime;
        // A recovery of no length would divide by zero and leave the factor NaN: it ends at the end time instead.
        else progress = now >= slowMotionEndTime ? 1f : 0f;
        float c = Math.Clamp(effectCurve.Evaluate(progress), 0f, 1f);
        motionFactor = slowMotionFactor + (1f - slowMotionFactor) * c;
        hasSlowMotion = progress < 1f;
    }

    public void SetLevelParameters(ILevelSetting? setting, Route? route)
    {
        if (setting == null || route == null)
        {
            baseForwardSpeed = 0f;
            maxForwardSpeed = 0f;
            maxSpeedMoves = 0;
            hasSlowMotion = false;
            return;
        }
        baseForwardSpeed = setting.BaseSpeed;
        maxForwardSpeed = setting.MaxSpeed;
        maxSpeedMoves = setting.MaxSpeedMoves;
        // A timed slow motion still in force takes the factor over again on the next frame.
        motionFactor = DefaultMotionFactor;
    }

    public void RemoveLevelParameters(ILevelSetting? setting, Route? route)
    {
        baseForwardSpeed = 0f;
        maxForwardSpeed = 0f;
        maxSpeedMoves = 0;
        hasSlowMotion = false;
    }

    /// <summary>Forward speed after a number of plain moves, slow motion included.</summary>
    public float GetForwardSpeed(int moveCount)
    {
        float t;
        // A part that reaches its maximum in 0 moves: base speed until the first move, the maximum
        // from then on (the limit of the ramp), rather than the undefined 0 / 0.
        if (maxSpeedMoves == 0) t = moveCount > 0 ? 1f : 0f;
        else t = Math.Clamp((float)moveCount / maxSpeedMoves, 0f, 1f);
        return (baseForwardSpeed + (maxForwardSpeed - baseForwardSpeed) * t) * motionFactor;
    }

    /// <summary>Timed slow motion with the authored factor and length.</summary>
    public void SetSlowMotion() => SetSlowMotion(slowMotionFactor, effectTime);

    /// <summary>
    /// Timed slow motion that ends a time from now; the recovery is measured against the authored
    /// length, so a time shorter than it starts the recovery part-way.
    /// </summary>
    public void SetSlowMotion(float factor, float time)
    {
        motionFactor = factor;
        slowMotionEndTime = Clock.Time + time;
        hasSlowMotion = true;
        timeLimit = true;
    }

    /// <summary>Held slow motion: the factor stays until another call changes it.</summary>
    public void SetSlowMotion(float factor)
    {
        motionFactor = factor;
        hasSlowMotion = true;
        timeLimit = false;
    }
}
