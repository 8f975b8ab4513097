using System.Globalization;
using System.Text;
using System.Text.Json.Serialization;
using Kalmora.Content;

namespace Kalmora.Platform;

/// <summary>
/// The advertisement settings of this machine: the mediation SDK key, the ad unit ids and how the
/// desktop ad service behaves. They come from <c>ads.json</c> in the data folder and from
/// environment variables, which win over the file. The key is handed to the service only: it is
/// never logged, and a message about it never repeats it.
/// </summary>
public sealed record AdsConfiguration
{
    public const string FileName = "ads.json";

    public const string SdkKeyVariable = "KALMORA_ADS_SDK_KEY";
    public const string BannerUnitVariable = "KALMORA_ADS_BANNER_UNIT_ID";
    public const string InterstitialUnitVariable = "KALMORA_ADS_INTERSTITIAL_UNIT_ID";
    public const string RewardedUnitVariable = "KALMORA_ADS_REWARDED_UNIT_ID";
    public const string LoadFailureVariable = "KALMORA_ADS_LOAD_FAILURE_PERCENT";

    /// <summary>The largest ads.json read: a few ids and numbers take well under a kilobyte.</summary>
    public const int MaxFileBytes = 64 << 10;

    /// <summary>Length of a well-formed SDK key.</summary>
    public const int SdkKeyLength = 86;

    public const float DefaultLoadFailurePercent = 20f;
    public const float DefaultMinLoadSeconds = 0.5f;
    public const float DefaultMaxLoadSeconds = 2f;
    public const float DefaultVideoSeconds = 5f;

    /// <summary>The SDK key; empty when none is configured. No text form of the settings shows it.</summary>
    [JsonIgnore]
    public string SdkKey { get; init; } = "";

    /// <summary>Unit ids; null keeps the provider's own defaults.</summary>
    public string? BannerAdUnitId { get; init; }
    public string? InterstitialAdUnitId { get; init; }
    public string? RewardedAdUnitId { get; init; }

    /// <summary>Percent chance (0..100) that a load of the desktop ad service fails.</summary>
    public float LoadFailurePercent { get; init; } = DefaultLoadFailurePercent;

    /// <summary>How long a load of the desktop ad service takes, in real seconds, drawn in this range.</summary>
    public float MinLoadSeconds { get; init; } = DefaultMinLoadSeconds;
    public float MaxLoadSeconds { get; init; } = DefaultMaxLoadSeconds;

    /// <summary>Length of the desktop service's "video", in real seconds.</summary>
    public float VideoSeconds { get; init; } = DefaultVideoSeconds;

    /// <summary>What <see cref="ToString"/> shows in place of a key that is set.</summary>
    public const string HiddenKey = "(set, hidden)";

    // The record's generated text form would print the key; this one says only whether there is one.
    private bool PrintMembers(StringBuilder builder)
    {
        builder.Append(CultureInfo.InvariantCulture,
            $"SdkKey = {(SdkKey.Length == 0 ? "(none)" : HiddenKey)}, BannerAdUnitId = {BannerAdUnitId}, InterstitialAdUnitId = {InterstitialAdUnitId}, ");
        builder.Append(CultureInfo.InvariantCulture,
            $"RewardedAdUnitId = {RewardedAdUnitId}, LoadFailurePercent = {LoadFailurePercent}, MinLoadSeconds = {MinLoadSeconds}, MaxLoadSeconds = {MaxLoadSeconds}, VideoSeconds = {VideoSeconds}");
        return true;
    }

    /// <summary>True for 86 characters of letters, digits, '-' and '_'.</summary>
    public static bool IsWellFormedKey(string key)
    {
        ArgumentNullException.ThrowIfNull(key);
        if (key.Length != SdkKeyLength) return false;
        foreach (char c in key)
            if (!(char.IsAsciiLetterOrDigit(c) || c == '-' || c == '_')) return false;
        return true;
    }

    /// <summary>
    /// Reads <c>ads.json</c> in the data folder (when there is one), then the environment. A bad file
    /// or value is reported as a warning naming it and leaves the default in place; the game runs on.
    /// </summary>
    public static AdsConfiguration Load(string? dataDir, Func<string, string?> getEnv, ILog log)
    {
        ArgumentNullException.ThrowIfNull(getEnv);
        ArgumentNullException.ThrowIfNull(log);
        var config = new AdsConfiguration();
        string keySource = "";

        if (!string.IsNullOrWhiteSpace(dataDir))
        {
            string path = Path.Combine(dataDir, FileName);
            if (ReadFile(path, log) is { } text) config = FromFile(config, text, path, log, ref keySource);
        }

        config = FromEnvironment(config, getEnv, log, ref keySource);

        if (config.MinLoadSeconds > config.MaxLoadSeconds)
        {
            log.Warning($"{FileName}: minLoadSeconds is above maxLoadSeconds; using {DefaultMinLoadSeconds} to {DefaultMaxLoadSeconds} s");
            config = config with { MinLoadSeconds = DefaultMinLoadSeconds, MaxLoadSeconds = DefaultMaxLoadSeconds };
        }

        if (config.SdkKey.Length == 0)
            log.Info($"ads: no SDK key set (sdkKey in {FileName} or {SdkKeyVariable}); the desktop ad service runs without one");
        else if (!IsWellFormedKey(config.SdkKey))
            log.Warning($"ads: the SDK key from {keySource} is malformed: {KeyFault(config.SdkKey)}; it is passed on unchanged and not shown here");
        return config;
    }

    private static string KeyFault(string key) =>
        key.Length != SdkKeyLength
            ? $"it has {key.Length.ToString(CultureInfo.InvariantCulture)} characters where {SdkKeyLength} are expected"
            : "it holds characters other than letters, digits, '-' and '_'";

    private static string? ReadFile(string path, ILog log)
    {
        try
        {
            return BoundedFile.ReadAllText(path, MaxFileBytes, "an ads settings file");
        }
        catch (Exception e) when (e is FileNotFoundException or DirectoryNotFoundException)
        {
            return null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            log.Warning($"ads: cannot read {path} ({e.Message}); using the default ads settings");
            return null;
        }
    }

    private static AdsConfiguration FromFile(AdsConfiguration config, string text, string path, ILog log, ref string keySource)
    {
        ContentNode root;
        try
        {
            root = ContentFile.Parse(path, text);
            if (root.Kind != System.Text.Json.JsonValueKind.Object) throw root.Fault("must be a JSON object");
        }
        catch (ContentException e)
        {
            log.Warning($"ads: {e.Message}; using the default ads settings");
            return config;
        }

        config = config with
        {
            BannerAdUnitId = ReadText(root, "bannerAdUnitId", log) ?? config.BannerAdUnitId,
            InterstitialAdUnitId = ReadText(root, "interstitialAdUnitId", log) ?? config.InterstitialAdUnitId,
            RewardedAdUnitId = ReadText(root, "rewardedAdUnitId", log) ?? config.RewardedAdUnitId,
            LoadFailurePercent = ReadNumber(root, "loadFailurePercent", 0f, 100f, log) ?? config.LoadFailurePercent,
            MinLoadSeconds = ReadNumber(root, "minLoadSeconds", 0f, 60f, log) ?? config.MinLoadSeconds,
            MaxLoadSeconds = ReadNumber(root, "maxLoadSeconds", 0f, 60f, log) ?? config.MaxLoadSeconds,
            VideoSeconds = ReadNumber(root, "videoSeconds", 1f, 60f, log) ?? config.VideoSeconds,
        };
        if (ReadText(root, "sdkKey", log, secret: true) is { } key)
        {
            config = config with { SdkKey = key };
            keySource = path;
        }
        return config;
    }

    private static string? ReadText(ContentNode root, string name, ILog log, bool secret = false)
    {
        if (!root.TryGet(name, out var node)) return null;
        try
        {
            return node.AsString().Trim();
        }
        catch (ContentException e)
        {
            // A fault about the key names the field only, never what it holds.
            log.Warning($"ads: {e.File}: {name}: {(secret ? "must be text" : e.Fault)}; the setting is ignored");
            return null;
        }
    }

    private static float? ReadNumber(ContentNode root, string name, float min, float max, ILog log)
    {
        if (!root.TryGet(name, out var node)) return null;
        try
        {
            return node.AsFloatInRange(min, max);
        }
        catch (ContentException e)
        {
            log.Warning($"ads: {e.Message}; the setting is ignored");
            return null;
        }
    }

    private static AdsConfiguration FromEnvironment(AdsConfiguration config, Func<string, string?> getEnv, ILog log, ref string keySource)
    {
        if (NonEmpty(getEnv(SdkKeyVariable)) is { } key)
        {
            config = config with { SdkKey = key };
            keySource = SdkKeyVariable;
        }
        if (NonEmpty(getEnv(BannerUnitVariable)) is { } banner) config = config with { BannerAdUnitId = banner };
        if (NonEmpty(getEnv(InterstitialUnitVariable)) is { } interstitial) config = config with { InterstitialAdUnitId = interstitial };
        if (NonEmpty(getEnv(RewardedUnitVariable)) is { } rewarded) config = config with { RewardedAdUnitId = rewarded };
        if (NonEmpty(getEnv(LoadFailureVariable)) is { } failure)
        {
            if (float.TryParse(failure, NumberStyles.Float, CultureInfo.InvariantCulture, out float percent) && percent is >= 0f and <= 100f)
                config = config with { LoadFailurePercent = percent };
            else
                log.Warning($"ads: {LoadFailureVariable} expects a percentage from 0 to 100, got '{failure}'; the setting is ignored");
        }
        return config;
    }

    private static string? NonEmpty(string? value) => string.IsNullOrWhiteSpace(value) ? null : value.Trim();
}
