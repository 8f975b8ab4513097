using Kalmora.CellSystem;
using Kalmora.LevelSystem;
using Kalmora.ModifySystem;
using Kalmora.Platform;
using Kalmora.Tests.Platform;

namespace Kalmora.Tests.Board;

/// <summary>A level generator that announces whatever part the test gives it.</summary>
internal sealed class FakeLevelGenerator : ILevelGenerator
{
    public ILevelSetting? CurrentLevelSetting { get; set; }
    public Route? CurrentRoute { get; set; }

    public event Action<ILevelSetting, Route>? OnLevelGenerated;
    public event Action<ILevelSetting, Route>? OnLevelRemoved;

    public bool HasSubscribers => OnLevelGenerated != null || OnLevelRemoved != null;

    public void Generate(ILevelSetting setting)
    {
        CurrentLevelSetting = setting;
        CurrentRoute = setting.Route;
        OnLevelGenerated?.Invoke(setting, setting.Route);
    }

    /// <summary>Announces the removal of the current part's route, then forgets the route (the part stays current).</summary>
    public void Remove()
    {
        OnLevelRemoved?.Invoke(CurrentLevelSetting!, CurrentRoute!);
        CurrentRoute = null;
    }
}

internal sealed class FakeLevelSetting : ILevelSetting
{
    public float BaseSpeed { get; init; }
    public float MaxSpeed { get; init; }
    public int MaxSpeedMoves { get; init; }
    public int MoveLimits { get; init; }
    public VictoryCondition? VictoryCondition { get; init; }
    public Route Route { get; init; } = new Node("route").AddComponent<Route>();
    public bool InverseMoving { get; init; }
    public bool FlipHorizontally { get; init; }
    public bool FlipVertically { get; init; }
    public IReadOnlyList<LevelModifier> Modifiers { get; init; } = [];

    public static FakeLevelSetting Ramp(float baseSpeed, float maxSpeed, int maxSpeedMoves) =>
        new() { BaseSpeed = baseSpeed, MaxSpeed = maxSpeed, MaxSpeedMoves = maxSpeedMoves };
}

/// <summary>A started scene holding one speed controller wired to a fake level generator.</summary>
internal sealed class SpeedFixture
{
    /// <summary>A step that floats add exactly, so times and progress land on exact values.</summary>
    public const float Frame = 1f / 64f;

    /// <summary>Reaches 0.25 at progress 0.5, so a linear reading of the curve would show.</summary>
    public static AnimationCurve BentCurve() =>
        new(new Keyframe(0f, 0f), new Keyframe(0.5f, 0.25f, 1f, 1f), new Keyframe(1f, 1f));

    /// <param name="current">The generator's current part when the controller is created.</param>
    /// <param name="withRoute">False: that part's route has already been removed.</param>
    public SpeedFixture(ILevelSetting? current = null, float slowMotionFactor = 0.2f, float effectTime = 2f,
        AnimationCurve? curve = null, bool withRoute = true)
    {
        Scene = TestScene.Create();
        Generator = new FakeLevelGenerator { CurrentLevelSetting = current, CurrentRoute = withRoute ? current?.Route : null };
        Speed = Scene.CreateNode("speed").AddComponent<CellSpeedController>();
        Speed.LevelGenerator = Generator;
        Speed.SlowMotionFactor = slowMotionFactor;
        Speed.EffectTime = effectTime;
        Speed.EffectCurve = curve ?? AnimationCurve.Linear(0f, 0f, 1f, 1f);
        Scene.Load();
        Scene.Step(Frame);
    }

    public Scene Scene { get; }
    public CellSpeedController Speed { get; }
    public FakeLevelGenerator Generator { get; }

    public void Step(int frames = 1)
    {
        for (int i = 0; i < frames; i++) Scene.Step(Frame);
    }
}
