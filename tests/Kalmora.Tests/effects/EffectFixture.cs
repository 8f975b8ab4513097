using System.Numerics;
using Kalmora.EffectSystem;
using Kalmora.Platform;
using Kalmora.PoolSystem;
using Kalmora.Tests.Platform;

namespace Kalmora.Tests.Effects;

/// <summary>
/// A loaded scene with a canvas, a UI container for effects, a pool and an effect manager whose
/// database holds the given prototypes; it records every id the manager reports taken away.
/// </summary>
internal sealed class EffectFixture
{
    /// <summary>A step that floats add exactly, so times land on whole frames.</summary>
    public const float Frame = 1f / 64f;

    public EffectFixture(params EffectInfo[] entries)
    {
        Scene = TestScene.Create(out var log);
        Log = log;
        Canvas = global::Kalmora.Platform.Canvas.Create(Scene).Node;
        UiContainer = Canvas.CreateChild("Effects");
        UiContainer.Stretch();
        Pool = Scene.CreateNode("Pool").AddComponent<PoolManager>();
        Manager = Scene.CreateNode("EffectManager").AddComponent<EffectManager>();
        Manager.EffectDatabase = new EffectDatabase(entries);
        Manager.PoolManager = Pool;
        Manager.DefaultUiContainer = UiContainer;
        Manager.OnDeactivatedEffect += id => Deactivated.Add(id);
        Scene.Load();
        Step();
    }

    public Scene Scene { get; }
    public TestLog Log { get; }
    public Node Canvas { get; }
    public Node UiContainer { get; }
    public PoolManager Pool { get; }
    public EffectManager Manager { get; }

    /// <summary>Ids the manager reported taken away, in order.</summary>
    public List<int> Deactivated { get; } = [];

    public float Time => Scene.Clock.Time;

    public void Step(int frames = 1, float delta = Frame)
    {
        for (int i = 0; i < frames; i++) Scene.Step(delta);
    }

    /// <summary>Steps until the game time reaches the given value (whole frames of <see cref="Frame"/>).</summary>
    public void StepTo(float time)
    {
        while (Scene.Clock.Time < time) Scene.Step(Frame);
    }

    public T EffectOf<T>(int id) where T : Effect
    {
        Assert.True(Manager.TryGetEffect(id, out var effect), $"id {id} is not live");
        return Assert.IsType<T>(effect);
    }

    /// <summary>A detached prototype node carrying an effect of kind T, 100 x 100 units.</summary>
    public static T Prototype<T>(string name = "Effect") where T : Effect, new()
    {
        var node = new Node(name) { SizeDelta = new Vector2(100f, 100f) };
        return node.AddComponent<T>();
    }

    public static SimpleEffectInfo Entry(EffectType type, Effect prototype) => new(type, prototype);

    public static void Close(Vector3 expected, Vector3 actual, float tolerance = 1e-3f) =>
        Assert.True(Vector3.Distance(expected, actual) < tolerance, $"expected {expected}, got {actual}");
}

/// <summary>An effect whose completion the test decides; it counts its starts.</summary>
internal sealed class ProbeEffect : Effect
{
    [Authored] public string Label = "";

    public bool Completed { get; set; }
    public int Inits { get; private set; }

    public override void Init()
    {
        Inits++;
        Completed = false;
    }

    public override bool IsCompleted() => Completed;
}
