using Kalmora.Platform;

namespace Kalmora;

/// <summary>
/// The game's outside services and the components that use them: the ad controller with its one
/// mediation provider on the desktop ad service (whose panel sits on its own canvas, drawn above
/// everything), the two analytics senders writing JSON-lines files in the data folder, and the
/// social-network start-up. The ads settings come from <c>ads.json</c> in the data folder and the
/// environment (see <see cref="AdsConfiguration"/>).
/// </summary>
public sealed class GameSceneServices
{
    public const string ProviderName = "Mediation";

    private GameSceneServices() { }

    public AdsController AdsController { get; private init; } = null!;
    public MediationAdsProvider AdsProvider { get; private init; } = null!;
    public DesktopAdService AdService { get; private init; } = null!;
    public AdVideoPanel AdPanel { get; private init; } = null!;
    public RemoteAdsSettings AdsSettings { get; private init; } = null!;
    public AdsConfiguration AdsConfiguration { get; private init; } = null!;
    public MetricsManager MetricsManager { get; private init; } = null!;
    public AttributionStatisticManager AttributionStatisticManager { get; private init; } = null!;
    public SocialStartup SocialStartup { get; private init; } = null!;
    public DesktopAttributionSdk AttributionSdk { get; private init; } = null!;
    public DesktopAppAnalyticsSdk AppAnalyticsSdk { get; private init; } = null!;
    public DesktopSocialSdk SocialSdk { get; private init; } = null!;
    public DeviceScreen DeviceScreen { get; private init; } = null!;

    /// <summary>Closes an ad on the screen early, as Esc does; false when none shows.</summary>
    public bool CloseShownAd() => AdService.CloseShownAd();

    /// <summary>
    /// Composes the services into the scene (before it is loaded). The ad service draws its load
    /// times and failures from a generator seeded by one draw of the game's random source, so a
    /// seeded run repeats; the ad controller's own chance draws come from the game's source. With no
    /// data folder (null) the events are written nowhere and ads.json is not read; with ad numbers
    /// given, neither ads.json nor the environment is read.
    /// </summary>
    public static GameSceneServices Build(Scene scene, ISettingsStore settings, string? dataDir, IRandomSource random, ILog log,
        Func<string, string?>? getEnv = null, AdsConfiguration? ads = null)
    {
        ArgumentNullException.ThrowIfNull(scene);
        ArgumentNullException.ThrowIfNull(settings);
        if (dataDir != null) ArgumentException.ThrowIfNullOrWhiteSpace(dataDir);
        ArgumentNullException.ThrowIfNull(random);
        ArgumentNullException.ThrowIfNull(log);
        var config = ads ?? AdsConfiguration.Load(dataDir, getEnv ?? Environment.GetEnvironmentVariable, log);

        var canvas = Canvas.Create(scene, "AdCanvas");
        var panel = AdVideoPanelLook.Create(canvas.Node, AdCardCells.Create);
        panel.VideoSeconds = config.VideoSeconds;

        var services = scene.CreateNode("Services");
        var adsNode = services.CreateChild("Ads");
        var service = adsNode.AddComponent<DesktopAdService>();
        service.Random = new SeededRandom(random.Range(0, int.MaxValue));
        service.Panel = panel;
        service.LoadFailurePercent = config.LoadFailurePercent;
        service.MinLoadSeconds = config.MinLoadSeconds;
        service.MaxLoadSeconds = config.MaxLoadSeconds;

        var adsSettings = adsNode.AddComponent<RemoteAdsSettings>();

        var provider = adsNode.AddComponent<MediationAdsProvider>();
        provider.Provider = ProviderName;
        provider.Chance = 100f;
        provider.OnOdd = true;
        provider.OnEven = true;
        provider.Sdk = service;
        provider.Settings = settings;
        provider.SdkKey = config.SdkKey;
        if (config.BannerAdUnitId != null) provider.BannerAdUnitIdAndroid = provider.BannerAdUnitIdIOS = config.BannerAdUnitId;
        if (config.InterstitialAdUnitId != null) provider.InterstitialAdUnitIdAndroid = provider.InterstitialAdUnitIdIOS = config.InterstitialAdUnitId;
        if (config.RewardedAdUnitId != null) provider.RewardedAdUnitIdAndroid = provider.RewardedAdUnitIdIOS = config.RewardedAdUnitId;

        var screen = new DeviceScreen();
        var controller = adsNode.AddComponent<AdsController>();
        controller.Providers = [provider];
        controller.AdsSettings = adsSettings;
        controller.Random = random;
        controller.DeviceScreen = screen;

        var analyticsNode = services.CreateChild("Analytics");
        var attributionSdk = new DesktopAttributionSdk(dataDir, log);
        var attribution = analyticsNode.AddComponent<AttributionStatisticManager>();
        attribution.Settings = settings;
        attribution.Sdk = attributionSdk;
        var appSdk = new DesktopAppAnalyticsSdk(dataDir, log);
        var metrics = analyticsNode.AddComponent<MetricsManager>();
        metrics.Sdk = appSdk;

        var socialSdk = new DesktopSocialSdk(dataDir, log);
        var social = services.CreateChild("Social").AddComponent<SocialStartup>();
        social.Sdk = socialSdk;

        return new GameSceneServices
        {
            AdsController = controller,
            AdsProvider = provider,
            AdService = service,
            AdPanel = panel,
            AdsSettings = adsSettings,
            AdsConfiguration = config,
            MetricsManager = metrics,
            AttributionStatisticManager = attribution,
            SocialStartup = social,
            AttributionSdk = attributionSdk,
            AppAnalyticsSdk = appSdk,
            SocialSdk = socialSdk,
            DeviceScreen = screen,
        };
    }
}
