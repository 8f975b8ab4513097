/*
 * Checks how SocialStartup brings up a social SDK, reports the app as activated and pauses the
 * game while the service covers it. Make attaches the component to a scene, gives it the SDK and
 * loads the scene; that alone starts the set-up, with no frame run. ScriptedSocialSdk keeps the
 * callbacks it receives so that a test decides when they fire, while the last test runs the same
 * path with DesktopSocialSdk.
 */
using Kalmora.Platform;
using Kalmora.Tests.Platform;
using Kalmora.Tests.Platform.Settings;

namespace Kalmora.Tests.Analytics;

public sealed class SocialStartupTests
{
    private sealed class ScriptedSocialSdk : ISocialSdk
    {
        public List<string> Calls { get; } = [];
        public bool IsInitialized { get; set; }
        public bool InitSucceeds { get; set; } = true;
        public Action? Complete { get; private set; }
        /// <summary>
        /// The argument tells whether the game is visible, the reverse of what the name suggests:
        /// false stops game time and true restores it.
        /// </summary>
        public Action<bool>? HideGame { get; private set; }

        public void Init(Action onInitComplete, Action<bool> onHideGame)
        {
            Calls.Add("init");
            Complete = onInitComplete;
            HideGame = onHideGame;
        }

        /// <summary>
        /// Works after Init has stored the callback and throws before that. IsInitialized is set
        /// first because the callback has to see the outcome to choose between activating and
        /// logging the failure.
        /// </summary>
        public void FinishInit()
        {
            IsInitialized = InitSucceeds;
            Complete!();
        }

        public void ActivateApp() => Calls.Add("activate");
    }

    private static (Scene Scene, TestLog Log) Make(ISocialSdk sdk)
    {
        var scene = TestScene.Create(out var log);
        // The SDK is assigned before Load, since loading is what makes the component use it.
        scene.CreateNode("Social").AddComponent<SocialStartup>().Sdk = sdk;
        scene.Load();
        return (scene, log);
    }

    [Fact]
    public void Creation_starts_the_set_up_and_its_completion_reports_the_app_activated()
    {
        var sdk = new ScriptedSocialSdk();
        Make(sdk);
        Assert.Equal(["init"], sdk.Calls);

        sdk.FinishInit();

        Assert.Equal(["init", "activate"], sdk.Calls);
    }

    [Fact]
    public void An_already_set_up_service_is_only_told_the_app_is_activated()
    {
        var sdk = new ScriptedSocialSdk { IsInitialized = true };

        Make(sdk);

        Assert.Equal(["activate"], sdk.Calls);
    }

    [Fact]
    public void A_set_up_that_fails_logs_an_info_line_and_activates_nothing()
    {
        var sdk = new ScriptedSocialSdk { InitSucceeds = false };
        var (_, log) = Make(sdk);

        sdk.FinishInit();

        Assert.Equal(["init"], sdk.Calls);
        Assert.Equal([SocialStartup.InitFailedLine], log.Lines);
    }

    [Fact]
    public void The_service_covering_the_game_pauses_it_and_giving_it_back_resumes_it()
    {
        var sdk = new ScriptedSocialSdk();
        var (scene, _) = Make(sdk);

        sdk.HideGame!(false);
        Assert.Equal(0f, scene.Clock.TimeScale);
        sdk.HideGame!(true);
        Assert.Equal(1f, scene.Clock.TimeScale);
    }

    [Fact]
    public void The_desktop_service_sets_up_at_once_records_activations_and_plays_its_overlay()
    {
        using var folder = new TempFolder();
        var sdk = new DesktopSocialSdk(folder.Path, new TestLog());
        var (scene, _) = Make(sdk);

        Assert.True(sdk.IsInitialized);
        Assert.Equal(1, sdk.ActivationCount);
        sdk.ShowOverlay(covering: true);
        Assert.Equal(0f, scene.Clock.TimeScale);
        sdk.ShowOverlay(covering: false);
        Assert.Equal(1f, scene.Clock.TimeScale);

        var failing = new DesktopSocialSdk(folder.Path, new TestLog()) { FailInit = true };
        // The log returned here belongs to the scene and is separate from the one given to the
        // SDK, so the line found in it does not come from the SDK's own logging.
        var (_, log) = Make(failing);
        Assert.Equal(0, failing.ActivationCount);
        Assert.Contains(SocialStartup.InitFailedLine, log.Lines);
    }
}
