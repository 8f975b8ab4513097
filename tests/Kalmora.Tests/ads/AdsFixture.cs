/*
 * Supplies the scripted doubles and the scene set-up that the ads controller tests share.
 * ControllerFixture builds a scene whose controller uses a ScriptedRandom and a list of
 * ScriptedProviders, all placed under one node. Tests set readiness and queue draws first, then
 * show ads through the controller and read back what the doubles recorded. The constructor neither
 * loads nor steps the scene, so a test can still change the controller before Started, or its own
 * Load and Step, runs the start routine.
 */
using Kalmora.Platform;
using Kalmora.Tests.Platform;
using static AdsProvider;

namespace Kalmora.Tests.Ads;

/// <summary>A random source that answers float draws from a script (and records each range asked), integers from a seed.</summary>
internal sealed class ScriptedRandom : IRandomSource
{
    private readonly Queue<float> floats;
    /// <summary>
    /// The fixed seed gives the same integers in each run.
    /// </summary>
    private readonly SeededRandom fallback = new(7);

    public ScriptedRandom(params float[] draws) => floats = new Queue<float>(draws);

    public List<(float Min, float Max)> FloatDraws { get; } = [];

    public void Enqueue(params float[] draws)
    {
        foreach (var d in draws) floats.Enqueue(d);
    }

    public int Range(int minInclusive, int maxExclusive) => fallback.Range(minInclusive, maxExclusive);

    public float Range(float min, float max)
    {
        FloatDraws.Add((min, max));
        // An empty queue fails the test instead of yielding a default. The range has already been
        // recorded, so FloatDraws includes the failing draw.
        Assert.True(floats.Count > 0, "a float was drawn that the test did not script");
        return floats.Dequeue();
    }
}

/// <summary>A provider whose readiness the test sets; it records every show and can answer the callback.</summary>
internal sealed class ScriptedProvider : AdsProvider
{
    public HashSet<AdType> ReadyTypes { get; } = [];
    public List<(AdType Type, string? Placement)> Shows { get; } = [];
    /// <summary>
    /// Holds the callback of the latest show only, and is null if that show had none. ShowAd does
    /// not call it; the test decides when and with what result.
    /// </summary>
    public Action<bool>? LastCallback { get; private set; }
    public int InitCalls { get; private set; }
    public int HideBannerCalls { get; private set; }
    public bool BannerShowing { get; set; }
    public Exception? ThrowOnInit { get; set; }

    public static ScriptedProvider On(Node node, string name, float chance = 100f, bool odd = true, bool even = true)
    {
        // Each provider sits on a child node of its own, so a test can destroy one without the
        // rest. The caller still has to put it in a controller's list.
        var provider = node.CreateChild(name).AddComponent<ScriptedProvider>();
        provider.Provider = name;
        provider.Chance = chance;
        provider.OnOdd = odd;
        provider.OnEven = even;
        return provider;
    }

    public ScriptedProvider Ready(params AdType[] types)
    {
        foreach (var t in types) ReadyTypes.Add(t);
        return this;
    }

    public override void Init()
    {
        // Counted before the possible throw, so a failed attempt counts too, while the base
        // initialisation is skipped.
        InitCalls++;
        if (ThrowOnInit != null) throw ThrowOnInit;
        base.Init();
    }

    /// <summary>
    /// A show does not remove the type, so a provider stays ready for as many shows as the test
    /// makes.
    /// </summary>
    public override bool IsAdReady(AdType type) => ReadyTypes.Contains(type);

    public override void ShowAd(AdType type, Action<bool>? onFinish, string? placement)
    {
        Shows.Add((type, placement));
        LastCallback = onFinish;
    }

    public override bool IsBannerShowing() => BannerShowing;

    /// <summary>
    /// Only counts the call; BannerShowing keeps the value the test gave it.
    /// </summary>
    public override void HideBanner() => HideBannerCalls++;
}

/// <summary>Records the callback's reports in order.</summary>
internal sealed class Reports
{
    public List<bool> Values { get; } = [];
    public Action<bool> Callback => Values.Add;
}

/// <summary>A scene with an ads controller over scripted providers; the controller starts on the first step.</summary>
internal sealed class ControllerFixture
{
    public ControllerFixture(params (string Name, float Chance, bool Odd, bool Even)[] providers)
    {
        Scene = TestScene.Create(out var log);
        Log = log;
        Systems = Scene.CreateNode("Systems");
        Controller = Systems.AddComponent<AdsController>();
        Controller.Random = Random;
        foreach (var p in providers) Providers.Add(ScriptedProvider.On(Systems, p.Name, p.Chance, p.Odd, p.Even));
        // The controller gets its own copy of the list. Tests can insert, remove or replace
        // entries there while the indexes of Providers stay the same.
        Controller.Providers = [.. Providers];
    }

    public Scene Scene { get; }
    public TestLog Log { get; }
    public Node Systems { get; }
    public AdsController Controller { get; }
    public ScriptedRandom Random { get; } = new();
    public List<ScriptedProvider> Providers { get; } = [];

    public ControllerFixture Started()
    {
        // Call it once, after the test's changes: it loads the scene and uses up the start frame.
        // It fails for a controller that needs longer, such as one waiting for settings.
        Scene.Load();
        Scene.Step(TestScene.Frame);
        Assert.True(Controller.Ready);
        return this;
    }

    public void Step(int frames = 1)
    {
        for (int i = 0; i < frames; i++) Scene.Step(TestScene.Frame);
    }
}
