using Kalmora.Platform;
using Kalmora.Tests.Platform;

namespace Kalmora.Tests.Analytics;

/// <summary>An attribution service that keeps the names it was sent, in order.</summary>
internal sealed class RecordingAttributionSdk : IAttributionSdk
{
    public List<string> Events { get; } = [];

    public void SendEvent(string name, IReadOnlyDictionary<string, string> parameters)
    {
        Assert.Empty(parameters);
        Events.Add(name);
    }
}

/// <summary>
/// One launch of the game: a fresh scene with the attribution manager over a settings store that
/// outlives launches, and a clock the test sets.
/// </summary>
internal sealed class Launch
{
    public Launch(ISettingsStore store, DateTime utcNow)
    {
        Scene = TestScene.Create(out var log);
        Log = log;
        Manager = Scene.CreateNode("Analytics").AddComponent<AttributionStatisticManager>();
        Manager.Settings = store;
        Manager.Sdk = Sdk;
        Manager.UtcNow = () => Now;
        Now = utcNow;
        Scene.Load();
    }

    public Scene Scene { get; }
    public TestLog Log { get; }
    public AttributionStatisticManager Manager { get; }
    public RecordingAttributionSdk Sdk { get; } = new();
    public DateTime Now { get; set; }

    public void Step(int frames = 1)
    {
        for (int i = 0; i < frames; i++) Scene.Step(TestScene.Frame);
    }

    public void Seconds(float seconds) => Step((int)Math.Round(seconds * 64f));

    /// <summary>A launch that runs until the app-opened step is done (0.5 s of game time and a frame).</summary>
    public static Launch Opened(MemorySettingsStore store, DateTime utcNow)
    {
        var launch = new Launch(store, utcNow);
        launch.Step(34);
        Assert.Contains("af_app_opened", launch.Sdk.Events);
        return launch;
    }
}
