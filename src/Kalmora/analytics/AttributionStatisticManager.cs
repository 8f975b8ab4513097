using System.Globalization;
using Kalmora.Platform;

/// <summary>
/// Reports the player's milestones to the install-attribution service: the app opened, launch
/// counts, retention days, play time, levels reached, level completion and watched ads. Most
/// events fire once per installation, so the counters and milestone positions live in the
/// settings store. It opens the app 0.5 s of game time after start and counts play time every frame.
/// </summary>
public sealed partial class AttributionStatisticManager : Component
{
    public const float WaitTime = 0.5f;
    public const string PlaySessionMessage = "af_playsession_{0}";
    public const string RetentionMessage = "af_retention_d{0}";
    public const string LevelCompleteMessage = "level_complete";
    public const string OpenAppMessage = "af_app_opened";
    public const string AdsSuccessMessage = "af_ads_success";
    public const string UptimeMessage = "af_uptime_{0}";
    public const string AdsSuccessRewardMessage = "ads_success_rv";
    public const string AdsSuccessRewardCountMessage = "ads_success_rv_{0}";
    public const string AdsSuccessInterstitialMessage = "af_ads_success_int";
    public const string AdsSuccessInterstitialCountMessage = "af_ads_success_int_{0}";
    public const string LevelProgressMessage = "af_lvl_{0}";
    public const string AdsWatchedMessage = "af_ads_watched_{0}_times";

    /// <summary>The tag that starts the log line of every event sent.</summary>
    public const string LogTag = "[attribution] ";

    public const string PlaySessionKey = "AfPlaysession";
    public const string PlaySessionCountKey = "PlaysessionCount";
    public const string RetentionTrackerKey = "RetentionTracker";
    public const string TrackedDayKey = "TrackedDay";
    public const string UptimeKey = "AfUptime";
    public const string UptimeTimeKey = "AfUptimeTime";
    public const string LevelProgressKey = "AfLevelProgress";
    public const string AdsSuccessRewardKey = "AfAdsSuccessRv";
    public const string AdsSuccessRewardCountKey = "AfAdsSuccessRvCount";
    public const string AdsSuccessIntKey = "AfAdsSuccessInt";
    public const string AdsSuccessIntCountKey = "AfAdsSuccessIntCount";
    public const string AdsWatchedKey = "AfAdsWatched1Times";
    public const string AdsWatchedCountKey = "AfAdsWatchedAllTimes";

    public static readonly int[] UptimeArray = [5, 6, 7, 8, 9, 10, 12, 15, 17, 20, 25, 30, 40, 50, 70];
    public static readonly int[] PlaySessionArray = [2, 3, 4, 5, 6, 7, 8, 9, 10, 11, 12, 13, 14, 15, 20];
    public static readonly int[] AdsSuccessRewardArray = [2, 3, 4, 5, 6, 7, 8, 9, 10];
    public static readonly int[] AdsSuccessIntArray = [4, 6, 8, 10, 12, 14, 16];
    public static readonly int[] AdsWatchedAllArray = [1, 2, 3, 4, 5, 6, 7, 8, 9, 10, 11, 12, 15, 17, 20, 25, 30, 35, 40];
    public static readonly int[] LevelsArray = [5, 10, 15, 20, 25, 30, 40, 50, 60, 70];

    private static readonly IReadOnlyDictionary<string, string> NoParameters = new Dictionary<string, string>();

    private readonly Action openApp;
    private float _inGameTime;

    public AttributionStatisticManager() => openApp = OpenApp;

    /// <summary>Where the counters live; set when the scene is composed.</summary>
    public ISettingsStore? Settings { get; set; }

    /// <summary>The install-attribution service; set when the scene is composed.</summary>
    public IAttributionSdk? Sdk { get; set; }

    /// <summary>The clock of the retention count, in UTC; the system clock when not set.</summary>
    public Func<DateTime>? UtcNow { get; set; }

    /// <summary>Play time counted in this run, in seconds of game time.</summary>
    public float InGameTime => _inGameTime;

    protected internal override void OnStarted() => Invoke(openApp, WaitTime);

    protected internal override void OnFrame() => AfUptime();

    /// <summary>Logs the event with the tag and sends it, without parameters, to the service.</summary>
    public static void SendFlMessage(IAttributionSdk? sdk, ILog log, string name)
    {
        ArgumentNullException.ThrowIfNull(log);
        ArgumentNullException.ThrowIfNull(name);
        log.Info(LogTag + name);
        sdk?.SendEvent(name, NoParameters);
    }

    private void Send(string name) => SendFlMessage(Sdk, Scene!.Log, name);

    private void Send(string template, int value) => Send(string.Format(CultureInfo.InvariantCulture, template, value));

    private ISettingsStore Store => Settings ??= new MemorySettingsStore();

    public void OpenApp()
    {
        Send(OpenAppMessage);
        PlaySession();
        TrackRetention();
    }

    public void PlaySession() => MilestoneStep(PlaySessionArray, PlaySessionKey, PlaySessionCountKey, PlaySessionMessage, countPastEnd: true);

    public void AdsSuccessReward()
    {
        Send(AdsSuccessRewardMessage);
        MilestoneStep(AdsSuccessRewardArray, AdsSuccessRewardKey, AdsSuccessRewardCountKey, AdsSuccessRewardCountMessage, countPastEnd: false);
    }

    public void AdsSuccessInt()
    {
        Send(AdsSuccessInterstitialMessage);
        MilestoneStep(AdsSuccessIntArray, AdsSuccessIntKey, AdsSuccessIntCountKey, AdsSuccessInterstitialCountMessage, countPastEnd: false);
    }

    public void AdsAllWatched() => MilestoneStep(AdsWatchedAllArray, AdsWatchedKey, AdsWatchedCountKey, AdsWatchedMessage, countPastEnd: false);

    public void AdsSuccessComplete() => Send(AdsSuccessMessage);

    public void LevelComplete() => Send(LevelCompleteMessage);

    /// <summary>Sends "af_lvl_{level}" when the level is the next milestone exactly.</summary>
    public void LevelProgress(int level)
    {
        var store = Store;
        int index = store.GetInt(LevelProgressKey);
        if (index < 0 || index >= LevelsArray.Length) return;
        if (level != LevelsArray[index]) return;
        Send(LevelProgressMessage, level);
        store.SetInt(LevelProgressKey, index + 1);
        store.Save();
    }

    /// <summary>Sets the play time counted from the stored total. Nothing in the game calls it.</summary>
    public void LoadInGameTimeAndLvlChecker() => _inGameTime = Store.GetFloat(UptimeTimeKey, 0f);

    /// <summary>
    /// Counts play time (scaled, so a paused game does not count), sends the next play-time
    /// milestone and writes the play time to the store every frame; the store keeps floats unboxed,
    /// so the write allocates nothing. Writing a key is not saving the file: the milestone saves.
    /// </summary>
    public void AfUptime()
    {
        var store = Store;
        int index = store.GetInt(UptimeKey);
        if (index < 0 || index >= UptimeArray.Length) return;
        _inGameTime += Clock.DeltaTime;
        bool milestone = _inGameTime >= UptimeArray[index] * 60f;
        if (milestone)
        {
            Send(UptimeMessage, UptimeArray[index]);
            store.SetInt(UptimeKey, index + 1);
        }
        store.SetFloat(UptimeTimeKey, _inGameTime);
        if (milestone) store.Save();
    }

    // Reads index i and count c; when list[i] is the next count, sends the milestone and moves the
    // index on; then counts. Past the end of the list the count stops unless told otherwise.
    private void MilestoneStep(int[] list, string indexKey, string countKey, string template, bool countPastEnd)
    {
        var store = Store;
        int index = store.GetInt(indexKey);
        int count = store.GetInt(countKey);
        bool within = index >= 0 && index < list.Length;
        if (!within && !countPastEnd) return;
        if (within && list[index] == count + 1)
        {
            Send(template, list[index]);
            store.SetInt(indexKey, index + 1);
        }
        store.SetInt(countKey, count + 1);
        store.Save();
    }
}
