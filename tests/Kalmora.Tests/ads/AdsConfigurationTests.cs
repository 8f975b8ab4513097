/*
 * Checks how the ad settings are read from ads.json and environment variables, what the log says
 * about them, and that the SDK key stays out of logs, data files and text forms. Plain loading
 * cases go through Load, which runs the real loader on a temporary folder with a dictionary in
 * place of the environment. Tests of the composed services build a ServicesFixture, step it with
 * Seconds or UntilRewardedReady, and then look at callbacks and log lines. Several log texts are
 * compared word for word, so rewording a message breaks tests here.
 */
using Kalmora.Platform;
using Kalmora.Tests.Platform;
using Kalmora.Tests.Platform.Settings;
using static AdsProvider;

namespace Kalmora.Tests.Ads;

public sealed class AdsConfigurationTests
{
    // 86 characters of the allowed alphabet; made up for the tests.
    private static readonly string GoodKey = string.Concat(Enumerable.Repeat("Ab3-_xYz9Q", 9))[..86];

    /// <summary>
    /// A null adsJson leaves the folder without the file, and a null env means that no variable is
    /// set.
    /// </summary>
    private static (AdsConfiguration Config, TestLog Log) Load(string? adsJson, Dictionary<string, string>? env = null)
    {
        using var folder = new TempFolder();
        if (adsJson != null) File.WriteAllText(folder.File("ads.json"), adsJson);
        var log = new TestLog();
        var environment = env ?? new Dictionary<string, string>();
        // A name missing from the dictionary gives null, as an unset variable would, so variables
        // set on the machine running the tests don't reach the loader through this lookup.
        return (AdsConfiguration.Load(folder.Path, n => environment.GetValueOrDefault(n), log), log);
    }

    [Theory]
    [InlineData(86, "", true)]
    [InlineData(85, "", false)]
    [InlineData(87, "", false)]
    [InlineData(0, "", false)]
    [InlineData(86, "+", false)]
    [InlineData(86, " ", false)]
    [InlineData(86, "é", false)]
    public void A_well_formed_key_is_86_letters_digits_dashes_or_underscores(int length, string intruder, bool wellFormed)
    {
        string key = string.Concat(Enumerable.Repeat("a1-_Z", 20))[..length];
        // The intruder takes the place of the first character, so the length stays 86 and the
        // alphabet alone decides. The é row is a letter in Unicode, which a check with
        // char.IsLetter would let through.
        if (intruder.Length > 0) key = intruder + key[1..];

        Assert.Equal(wellFormed, AdsConfiguration.IsWellFormedKey(key));
    }

    [Fact]
    public void The_file_gives_the_key_units_and_service_values_and_the_environment_wins_over_it()
    {
        // With two dollar signs, single braces are literal JSON and double braces insert the key.
        string json = $$"""
            { "sdkKey": "{{GoodKey}}", "rewardedAdUnitId": "file-rv", "interstitialAdUnitId": "file-int",
              "loadFailurePercent": 35, "minLoadSeconds": 1, "maxLoadSeconds": 3, "videoSeconds": 8 }
            """;
        // Overrides one text field and one number. The interstitial unit is left to the file, and
        // the banner unit is set by neither, so it must stay null.
        var env = new Dictionary<string, string> { ["KALMORA_ADS_REWARDED_UNIT_ID"] = "env-rv", ["KALMORA_ADS_LOAD_FAILURE_PERCENT"] = "10" };

        var (config, log) = Load(json, env);

        Assert.Equal(GoodKey, config.SdkKey);
        Assert.Equal("env-rv", config.RewardedAdUnitId);
        Assert.Equal("file-int", config.InterstitialAdUnitId);
        Assert.Null(config.BannerAdUnitId);
        Assert.Equal(10f, config.LoadFailurePercent);
        Assert.Equal((1f, 3f, 8f), (config.MinLoadSeconds, config.MaxLoadSeconds, config.VideoSeconds));
        Assert.Empty(log.Lines);
    }

    [Fact]
    public void Without_any_configuration_the_defaults_hold_and_one_info_line_says_there_is_no_key()
    {
        var (config, log) = Load(null);

        // Compares by value, so a default that the loader changes on the way shows here whichever
        // compared field it is in.
        Assert.Equal(new AdsConfiguration(), config);
        Assert.Equal(["ads: no SDK key set (sdkKey in ads.json or KALMORA_ADS_SDK_KEY); the desktop ad service runs without one"], log.Lines);
    }

    [Theory]
    [InlineData("short-key")]
    [InlineData("this key has spaces in it and is otherwise long enough to reach eighty-six characters")]
    public void A_malformed_key_gives_a_warning_that_never_repeats_it(string key)
    {
        var (config, log) = Load(null, new() { ["KALMORA_ADS_SDK_KEY"] = key });

        // A malformed key is still kept as given; the check leads to a warning, not to a
        // rejection.
        Assert.Equal(key, config.SdkKey);
        var warning = Assert.Single(log.Lines);
        Assert.StartsWith("warning: ads: the SDK key from KALMORA_ADS_SDK_KEY is malformed: ", warning);
        Assert.DoesNotContain(key, warning);
    }

    [Theory]
    [InlineData("{ not json", "ads.json: is not valid JSON")]
    [InlineData("[1, 2]", "ads.json: must be a JSON object")]
    [InlineData("""{ "loadFailurePercent": 140 }""", "loadFailurePercent: must be between 0 and 100")]
    [InlineData("""{ "rewardedAdUnitId": 5 }""", "rewardedAdUnitId: must be text")]
    [InlineData("""{ "minLoadSeconds": 5, "maxLoadSeconds": 1 }""", "minLoadSeconds is above maxLoadSeconds")]
    public void A_bad_file_or_field_is_a_warning_naming_it_and_the_defaults_stay(string json, string expected)
    {
        var (config, log) = Load(json);

        // Looks for one matching line rather than a single line, because other messages, such as
        // the one about the missing key, may stand beside it.
        Assert.Contains(log.Lines, l => l.StartsWith("warning: ", StringComparison.Ordinal) && l.Contains(expected));
        Assert.Equal(AdsConfiguration.DefaultLoadFailurePercent, config.LoadFailurePercent);
        Assert.Null(config.RewardedAdUnitId);
        // In the last row 5 and 1 would each pass alone, but their order is wrong, so both fall
        // back together to 0.5 and 2.
        Assert.Equal((0.5f, 2f), (config.MinLoadSeconds, config.MaxLoadSeconds));
    }

    [Fact]
    public void A_key_field_that_is_not_text_is_reported_without_its_value()
    {
        var (_, log) = Load("""{ "sdkKey": 123456789 }""");

        Assert.Contains(log.Lines, l => l.Contains("sdkKey: must be text"));
        Assert.DoesNotContain(log.Lines, l => l.Contains("123456789"));
    }

    [Fact]
    public void The_composition_hands_the_units_and_key_to_the_provider_and_keeps_the_placeholders_otherwise()
    {
        using var configured = new ServicesFixture(new() { ["KALMORA_ADS_SDK_KEY"] = GoodKey, ["KALMORA_ADS_INTERSTITIAL_UNIT_ID"] = "int-77" });
        using var plain = new ServicesFixture();

        Assert.Equal(GoodKey, configured.Services.AdsProvider.SdkKey);
        Assert.Equal("int-77", configured.Services.AdsProvider.InterstitialAdUnitIdAndroid);
        // The rewarded unit is not configured even here, which shows that each unit falls back by
        // itself while its neighbour is set.
        Assert.Equal(MediationAdsProvider.DefaultRewardedAdUnitId, configured.Services.AdsProvider.RewardedAdUnitIdAndroid);
        Assert.Equal("", plain.Services.AdsProvider.SdkKey);
        Assert.Equal(MediationAdsProvider.DefaultInterstitialAdUnitId, plain.Services.AdsProvider.InterstitialAdUnitIdAndroid);
    }

    [Fact]
    public void Without_a_key_the_desktop_service_still_serves_a_rewarded_video()
    {
        // With a failure chance of 0, waiting for the video doesn't hang on luck.
        using var f = new ServicesFixture(new() { ["KALMORA_ADS_LOAD_FAILURE_PERCENT"] = "0" });
        var reports = new Reports();

        f.UntilRewardedReady();
        f.Controller.ShowAd(AdType.unskipablevideo, reports.Callback, null);
        f.Seconds(7f);

        Assert.False(f.Service.HasSdkKey);
        // The whole list is compared, so a callback that is missing, extra or out of order fails
        // the test.
        Assert.Equal([true, false], reports.Values);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void The_key_appears_in_no_log_line_of_a_whole_run(bool fromFile)
    {
        string? json = fromFile ? $$"""{ "sdkKey": "{{GoodKey}}", "loadFailurePercent": 50 }""" : null;
        // The key comes in by one route per row, file or environment. At 50 % the run is meant to
        // meet failed loads as well as a successful one, so that the messages of both are in the
        // log that is searched.
        var env = fromFile ? new Dictionary<string, string>() : new() { ["KALMORA_ADS_SDK_KEY"] = GoodKey, ["KALMORA_ADS_LOAD_FAILURE_PERCENT"] = "50" };
        using var f = new ServicesFixture(env, json);

        f.Seconds(15f);
        f.UntilRewardedReady();
        f.Controller.ShowAd(AdType.unskipablevideo, null, null);
        f.Seconds(7f);
        f.Service.ShowMediationDebugger();

        Assert.True(f.Service.HasSdkKey);
        Assert.Contains("ad service: initialised, SDK key set, age-restricted yes, load failure chance 50 %", f.Log.Lines);
        Assert.Contains(f.Log.Lines, l => l.Contains("FailedEvent 204"));
        // The first 20 characters are searched for as well, which catches a key that was cut short
        // before being logged.
        Assert.DoesNotContain(f.Log.Lines, l => l.Contains(GoodKey) || l.Contains(GoodKey[..20]));
        foreach (var file in Directory.GetFiles(f.DataDir, "*.jsonl"))
            Assert.DoesNotContain(GoodKey, File.ReadAllText(file));
    }

    [Fact]
    public void No_text_form_of_the_settings_shows_the_key()
    {
        var config = new AdsConfiguration { SdkKey = GoodKey, RewardedAdUnitId = "rv-unit", LoadFailurePercent = 35f };

        // The order matters: forms[0] and forms[4] are picked by index below. The first four end
        // in the settings' own ToString, while the serializer reads properties and so needs the
        // key hidden separately.
        string[] forms =
        [
            config.ToString(), $"{config}", string.Join(";", new object[] { config }),
            new { Ads = config }.ToString()!, System.Text.Json.JsonSerializer.Serialize(config),
        ];

        foreach (string text in forms)
        {
            // Both ends are checked, since a shortened key would still give part of it away.
            Assert.DoesNotContain(GoodKey[..12], text);
            Assert.DoesNotContain(GoodKey[^12..], text);
        }
        // The rest stays readable, and whether a key is set still shows.
        Assert.Contains("rv-unit", forms[0]);
        Assert.Contains("LoadFailurePercent = 35", forms[0]);
        Assert.Contains("SdkKey = (set, hidden)", forms[0]);
        Assert.Contains("SdkKey = (none)", new AdsConfiguration().ToString());
        Assert.Contains("\"RewardedAdUnitId\":\"rv-unit\"", forms[4]);
        // Two settings that differ only in their key are still different settings.
        Assert.NotEqual(config, config with { SdkKey = "" });
    }

    [SpecialFilesTheory]
    [InlineData("fifo", "a named pipe")]
    [InlineData("device", "a device")]
    [InlineData("too big", "larger than 64 KB")]
    public void An_ads_json_that_is_no_settings_file_is_told_in_one_warning_and_the_defaults_are_used(string kind, string told)
    {
        using var folder = new TempFolder();
        string path = folder.File(AdsConfiguration.FileName);
        // The spaces alone fill the limit, and the 20 characters of JSON around them push the file
        // over it. The text is still valid JSON, so a loader that ignored the size would come back
        // with 9 seconds.
        if (kind == "too big") File.WriteAllText(path, "{ \"videoSeconds\": 9" + new string(' ', AdsConfiguration.MaxFileBytes) + "}");
        else SpecialFiles.Make(path, kind);
        var log = new RecordingLog();

        // Opening a named pipe that has no writer can block, so a loader that simply read the path
        // might not return from this call.
        var config = SpecialFiles.Within(() => AdsConfiguration.Load(folder.Path, _ => null, log));

        Assert.Equal(AdsConfiguration.DefaultVideoSeconds, config.VideoSeconds);
        var warning = Assert.Single(log.Warnings);
        Assert.Contains(path, warning);
        Assert.Contains(told, warning);
        Assert.Empty(log.Errors);
    }
}
