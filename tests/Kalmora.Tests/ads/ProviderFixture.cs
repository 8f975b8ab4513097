/*
 * Puts a MediationAdsProvider in a test scene with a scripted ad service and settings held in
 * memory. The constructor fills in the service, key and unit ids, loads the scene and steps one
 * frame, but does not call Init. A test then calls Init itself or uses Initialised, and drives the
 * provider by raising events on Sdk and stepping frames.
 */
using Kalmora.Platform;
using Kalmora.Tests.Platform;

namespace Kalmora.Tests.Ads;

/// <summary>A mediation provider on a scripted service, in a loaded scene; <see cref="Initialised"/> plays the service's set-up report.</summary>
internal sealed class ProviderFixture
{
    public const string Interstitial = "int-unit";
    public const string Rewarded = "rv-unit";

    public ProviderFixture(Action<MediationAdsProvider>? setup = null)
    {
        Scene = TestScene.Create(out var log);
        Log = log;
        Provider = Scene.CreateNode("Ads").AddComponent<MediationAdsProvider>();
        Provider.Sdk = Sdk;
        Provider.Settings = Settings;
        Provider.SdkKey = "test-key";
        Provider.InterstitialAdUnitIdAndroid = Interstitial;
        Provider.RewardedAdUnitIdAndroid = Rewarded;
        // Runs after the defaults and before the scene loads, so a test can replace an id, or
        // blank it, before the provider's first frame.
        setup?.Invoke(Provider);
        Scene.Load();
        Scene.Step(TestScene.Frame);
    }

    public Scene Scene { get; }
    public TestLog Log { get; }
    public MediationAdsProvider Provider { get; }
    public ScriptedAdSdk Sdk { get; } = new();
    public MemorySettingsStore Settings { get; } = new();

    public ProviderFixture Initialised()
    {
        Provider.Init();
        Sdk.RaiseInitialized();
        Assert.True(Provider.Inited);
        // Drops the calls of the set-up, so later counts start from zero.
        Sdk.Calls.Clear();
        return this;
    }

    public void Step(int frames = 1)
    {
        for (int i = 0; i < frames; i++) Scene.Step(TestScene.Frame);
    }

    /// <summary>Steps whole seconds of frames (64 frames a second).</summary>
    public void Seconds(float seconds) => Step((int)Math.Round(seconds * 64f));

    /// <summary>
    /// Matches the whole recorded line, unit id included; a prefix alone counts nothing.
    /// </summary>
    public int CountOf(string call) => Sdk.Calls.Count(c => c == call);
}
