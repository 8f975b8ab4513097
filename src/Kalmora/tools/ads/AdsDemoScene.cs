/*
 * Puts together an advertisement test screen and keeps it up to date while it runs. Build lays out
 * the texts and two buttons, creates the game's services and hands both to a watcher component on
 * the canvas node. A tap goes through the watcher to the ad controller, whose answer comes back to
 * a result callback that logs it and informs the attribution steps. Separately, events of the ad
 * service append lines to the log, and a check on each frame compares the polled ad state with
 * what the status text last showed.
 */
using System.Globalization;
using System.Numerics;
using Kalmora.Platform;
using static AdsProvider;

namespace Kalmora;

/// <summary>
/// A look at the advertisements: the game's ad controller on the desktop ad service, with a
/// button for a rewarded video and one for an interstitial, the state of both ad units, and the
/// last events and callback reports in a list. The first rewarded video plays by itself as soon
/// as one has loaded. Results go to the attribution steps as the game's second chance sends them.
/// </summary>
public sealed class AdsDemoScene
{
    public const string DemoName = "ads";

    /// <summary>--demo ads: the ad service keeps its files in the data folder.</summary>
    public static readonly DevTool Tool = new(DevTools.DemoOption, DemoName, NeedsContent: false, (scene, start) => Build(scene, start.DataDirectory));
    /// <summary>
    /// Upper limit of the event log: adding a tenth line drops the oldest, so nine remain.
    /// </summary>
    public const int ShownEvents = 9;

    private static readonly Color BackgroundColor = Color.FromRgb(0x1F2A36);
    private static readonly Color TitleColor = Color.FromRgb(0xF4EBDD);
    private static readonly Color MutedColor = Color.FromRgb(0x9FB3C8);
    private static readonly Color ButtonColor = Color.FromRgb(0xF2B84B);
    private static readonly Color SecondButtonColor = Color.FromRgb(0x6FB7E0);
    private static readonly Color ButtonLabelColor = Color.FromRgb(0x3A2810);

    /// <summary>
    /// Private, so instances come from Build, whose initialiser fills the properties declared with
    /// null! below.
    /// </summary>
    private AdsDemoScene() { }

    public GameSceneServices Services { get; private init; } = null!;
    public Button RewardedButton { get; private init; } = null!;
    public Button InterstitialButton { get; private init; } = null!;
    public Text Status { get; private init; } = null!;
    public Text Events { get; private init; } = null!;
    internal AdsDemoWatcher Watcher { get; private init; } = null!;

    /// <summary>Composes the demo into the scene; the caller loads the scene afterwards.</summary>
    public static AdsDemoScene Build(Scene scene, string? dataDir, Func<string, string?>? getEnv = null)
    {
        ArgumentNullException.ThrowIfNull(scene);
        var canvas = Canvas.Create(scene, "Canvas");
        var root = canvas.Node;
        var background = root.CreateChild("Background");
        background.Stretch();
        background.AddComponent<Image>().Color = BackgroundColor;
        // Both buttons share this one sprite and differ only in the colour passed with it.
        var pill = SpriteFactory.RoundedRect("pill", 180, 180, 80f);

        SceneKit.AddText(root, "Title", new Vector2(0f, 760f), new Vector2(1000f, 160f), "Advertisements", 110f, TitleColor);
        SceneKit.AddText(root, "Subtitle", new Vector2(0f, 650f), new Vector2(1000f, 70f), "the desktop ad service", 48f, MutedColor);
        var status = SceneKit.AddFittedText(root, "Status", new Vector2(0f, 470f), new Vector2(1000f, 200f), "", 46f, TitleColor);
        var rewarded = AddButton(root, "Rewarded", new Vector2(0f, 220f), "Watch rewarded ad", pill, ButtonColor);
        var interstitial = AddButton(root, "Interstitial", new Vector2(0f, 10f), "Show interstitial", pill, SecondButtonColor);
        var events = SceneKit.AddFittedText(root, "Events", new Vector2(0f, -480f), new Vector2(1000f, 720f), "", 40f, MutedColor);
        // Top alignment keeps the oldest shown line at a fixed height, so a short log grows
        // downwards instead of shifting as lines arrive.
        events.VerticalAlignment = VerticalAlign.Top;

        // The demo's milestones stay out of the player's own settings.
        var services = GameSceneServices.Build(scene, new MemorySettingsStore(), dataDir, scene.Random, scene.Log, getEnv);
        var watcher = root.AddComponent<AdsDemoWatcher>();
        // Setup has to come before the first frame and the first tap: OnFrame and both Show
        // methods use the services without a null check.
        watcher.Setup(services, status, events);
        rewarded.OnClick.AddListener(watcher.ShowRewarded);
        interstitial.OnClick.AddListener(watcher.ShowInterstitial);

        return new AdsDemoScene
        {
            Services = services,
            RewardedButton = rewarded,
            InterstitialButton = interstitial,
            Status = status,
            Events = events,
            Watcher = watcher,
        };
    }

    private static Button AddButton(Node parent, string name, Vector2 position, string label, Sprite sprite, Color color)
    {
        var face = SceneKit.AddImage(parent, name, position, new Vector2(680f, 160f), sprite, color);
        var button = face.Node.AddComponent<Button>();
        button.TargetGraphic = face;
        SceneKit.AddFittedText(face.Node, "Label", Vector2.Zero, new Vector2(620f, 130f), label, 60f, ButtonLabelColor);
        return button;
    }
}

/// <summary>Shows the ad units' state and the latest events, rewriting its texts only when something changed.</summary>
internal sealed class AdsDemoWatcher : Component
{
    private readonly List<string> lines = new();
    /// <summary>
    /// Both callbacks are turned into delegates once, in the constructor, and reused, so showing an
    /// ad does not allocate a new one each time.
    /// </summary>
    private readonly Action<bool> rewardedResult;
    private readonly Action<bool> interstitialResult;
    private GameSceneServices services = null!;
    private Text status = null!;
    private Text events = null!;
    /// <summary>
    /// Cast from -1 instead of naming a state. The first status write does not depend on it,
    /// because dirty starts as true.
    /// </summary>
    private AdUnitState shownRewarded = (AdUnitState)(-1);
    private AdUnitState shownInterstitial = (AdUnitState)(-1);
    private bool shownReady;
    private bool shownShowing;
    private bool autoPlayed;
    /// <summary>
    /// Forces the next OnFrame to rewrite the status even if the polled values are unchanged. The
    /// reward count needs this, as it is printed but not compared.
    /// </summary>
    private bool dirty = true;

    public AdsDemoWatcher()
    {
        rewardedResult = RewardedResult;
        interstitialResult = InterstitialResult;
    }

    public int Rewards { get; private set; }

    public IReadOnlyList<string> Lines => lines;

    /// <summary>
    /// Call once per watcher: the handlers are added as lambdas and never removed, so a second call
    /// with the same services would log each event twice.
    /// </summary>
    public void Setup(GameSceneServices services, Text status, Text events)
    {
        this.services = services;
        this.status = status;
        this.events = events;
        var sdk = services.AdService;
        sdk.SdkInitialized += () => Add("service initialised");
        sdk.RewardedAdLoaded += _ => Add("rewarded ad loaded");
        // The attempt count is read when the event fires, not when the handler is added; a count
        // of 2 at that moment prints "retry in 3 s".
        sdk.RewardedAdLoadFailed += (_, code) => Add($"rewarded load failed ({code}), retry in {services.AdsProvider.RewardedRetryAttempt + 1} s");
        sdk.RewardedAdDisplayed += _ => Add("rewarded ad on screen");
        sdk.RewardedAdReceivedReward += (_, reward) => Add($"reward received: {reward.Amount} {reward.Label}");
        sdk.RewardedAdHidden += _ => Add("rewarded ad closed");
        sdk.InterstitialLoaded += _ => Add("interstitial loaded");
        sdk.InterstitialLoadFailed += (_, code) => Add($"interstitial load failed ({code}), retry in {services.AdsProvider.InterstitialRetryAttempt + 1} s");
        sdk.InterstitialHidden += _ => Add("interstitial closed");
    }

    /// <summary>
    /// Returns without a result; the outcome reaches RewardedResult through the delegate.
    /// </summary>
    public void ShowRewarded() => services.AdsController.ShowAd(AdType.unskipablevideo, rewardedResult, null);

    public void ShowInterstitial() => services.AdsController.ShowAd(AdType.interstitial, interstitialResult, null);

    protected internal override void OnFrame()
    {
        var controller = services.AdsController;
        if (!autoPlayed && controller.IsAdReady(AdType.unskipablevideo))
        {
            // Set before the call, so the automatic showing is requested once, however it ends;
            // later ones need the button.
            autoPlayed = true;
            ShowRewarded();
        }

        var provider = services.AdsProvider;
        var service = services.AdService;
        // A unit the service does not find counts as Empty, which Describe prints as "none".
        var rewarded = service.FindUnit(AdKind.Rewarded, provider.RewardedAdUnitId)?.State ?? AdUnitState.Empty;
        var interstitial = service.FindUnit(AdKind.Interstitial, provider.InterstitialAdUnitId)?.State ?? AdUnitState.Empty;
        // Everything the status text prints has to be covered here, either by a comparison or by
        // dirty. A new value added to the text without one of these would stay stale on screen.
        if (!dirty && rewarded == shownRewarded && interstitial == shownInterstitial && controller.Ready == shownReady && service.IsShowing == shownShowing) return;
        dirty = false;
        shownRewarded = rewarded;
        shownInterstitial = interstitial;
        shownReady = controller.Ready;
        shownShowing = service.IsShowing;
        // Built from the shown fields just stored, so the text and the next frame's comparison
        // rest on the same values.
        status.Value = $"controller {(shownReady ? "ready" : "starting")}{(shownShowing ? " \u00B7 ad on screen" : "")}\n" +
            $"rewarded: {Describe(rewarded)} \u00B7 interstitial: {Describe(interstitial)}\nrewards earned: {Rewards}";
    }

    private static string Describe(AdUnitState state) => state switch
    {
        AdUnitState.Ready => "ready",
        AdUnitState.Loading => "loading\u2026",
        _ => "none",
    };

    // The game's second chance reports every result to the attribution steps in this order.
    private void RewardedResult(bool completed)
    {
        // Logs the outcome first, then counts it: one completed and one uncompleted video leave
        // two log lines but Rewards at 1.
        Add("callback: " + (completed ? "true" : "false"));
        if (completed) Rewards++;
        var attribution = services.AttributionStatisticManager;
        attribution.AdsAllWatched();
        attribution.AdsSuccessReward();
        // Only this step depends on completion; the two before it are sent for an uncompleted
        // video as well.
        if (completed) attribution.AdsSuccessComplete();
        dirty = true;
    }

    /// <summary>
    /// Leaves dirty alone because Rewards does not change here; OnFrame notices changes in the
    /// interstitial's state by polling.
    /// </summary>
    private void InterstitialResult(bool completed)
    {
        Add("callback: " + (completed ? "true" : "false"));
        var attribution = services.AttributionStatisticManager;
        attribution.AdsAllWatched();
        attribution.AdsSuccessInt();
        if (completed) attribution.AdsSuccessComplete();
    }

    private void Add(string line)
    {
        // Unscaled time keeps the stamps independent of the game's time scale. Padding to five
        // characters turns 3.24 into "  3.2", which keeps stamps below 1000 seconds equally long,
        // and the invariant culture fixes the decimal point.
        string stamp = Clock.UnscaledTime.ToString("0.0", CultureInfo.InvariantCulture).PadLeft(5);
        lines.Add(stamp + " s  " + line);
        // Removing a single line is enough, since each call adds exactly one.
        if (lines.Count > AdsDemoScene.ShownEvents) lines.RemoveAt(0);
        events.Value = string.Join("\n", lines);
    }
}
