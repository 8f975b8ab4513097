/*
 * Builds the desktop services over a test scene, with settings in memory and files in a temporary
 * folder. The order in the constructor matters: ads.json is written and the before hook run ahead
 * of GameSceneServices.Build, and the scene is loaded after it. Tests then step frames until an ad
 * is ready and click nodes at their place on the screen. The fixture owns the folder, so a test
 * has to dispose it.
 */
using System.Numerics;
using Kalmora.Platform;
using Kalmora.Tests.Platform;
using Kalmora.Tests.Platform.Settings;
using static AdsProvider;

namespace Kalmora.Tests.Ads;

/// <summary>
/// The game's services as composed for the desktop, in a temporary data folder with the
/// environment the test gives, and the camera on a 540 x 960 window.
/// </summary>
internal sealed class ServicesFixture : IDisposable
{
    private readonly TempFolder folder = new();

    /// <summary>
    /// With adsJson null no file is written at all, which is a different case from an empty file.
    /// </summary>
    public ServicesFixture(Dictionary<string, string>? env = null, string? adsJson = null, int seed = 3, Action<Scene>? before = null)
    {
        if (adsJson != null) File.WriteAllText(folder.File("ads.json"), adsJson);
        Scene = TestScene.Create(out var log);
        Log = log;
        before?.Invoke(Scene);
        var environment = env ?? new Dictionary<string, string>();
        // Variables are looked up in the test's dictionary and not in the process; a name that is
        // missing gives null.
        Services = GameSceneServices.Build(Scene, Settings, folder.Path, new SeededRandom(seed), log, name => environment.GetValueOrDefault(name));
        Scene.Load();
        Scene.Camera.SetScreenSize(new Vector2(540f, 960f));
    }

    public Scene Scene { get; }
    public TestLog Log { get; }
    public MemorySettingsStore Settings { get; } = new();
    public GameSceneServices Services { get; }
    public string DataDir => folder.Path;

    public AdsController Controller => Services.AdsController;
    public DesktopAdService Service => Services.AdService;
    public AdVideoPanel Panel => Services.AdPanel;

    public void Step(int frames = 1)
    {
        for (int i = 0; i < frames; i++) Scene.Step(TestScene.Frame);
    }

    public void Seconds(float seconds) => Step((int)Math.Round(seconds * 64f));

    /// <summary>Steps until a rewarded ad is ready (at most a minute of frames).</summary>
    public void UntilRewardedReady()
    {
        // The limit is 64 * 60 = 3840 frames, so an ad that never loads fails the assert below and
        // does not hang the run. If one is ready already, no frame is stepped.
        for (int i = 0; i < 64 * 60 && !Controller.IsAdReady(AdType.unskipablevideo); i++) Step();
        Assert.True(Controller.IsAdReady(AdType.unskipablevideo), "no rewarded ad loaded within a minute");
    }

    public void UntilInterstitialReady()
    {
        for (int i = 0; i < 64 * 60 && !Controller.IsAdReady(AdType.interstitial); i++) Step();
        Assert.True(Controller.IsAdReady(AdType.interstitial), "no interstitial loaded within a minute");
    }

    public void Click(Node node)
    {
        // The point is worked out once, before the press. Press and release take a frame each, so
        // a node that moves in between is still released at the old point.
        var at = Scene.ScreenPointOf(node);
        Scene.Step(Pointer.Press(at));
        Scene.Step(Pointer.Release(at));
    }

    public void Dispose() => folder.Dispose();
}
