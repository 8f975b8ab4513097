/*
 * Checks how DataPaths picks the data folder and what it tells the player about the choice.
 * Resolve tries the option, then KALMORA_DATA_DIR, then the platform's own variables, then the
 * account's home, and gives null when none of them helps. Notice takes the folder already resolved
 * and returns one line, or null when there is nothing to tell. FakeEnv and the home callbacks
 * stand in for the machine, so both the Windows and the other rules run on any system.
 */
using Kalmora.Platform;

namespace Kalmora.Tests.Platform.Settings;

public sealed class DataPathsTests
{
    private const string Option = "/games/portable-data";
    private const string EnvDir = "/srv/kalmora";

    /// <summary>Case name, --data-dir value, environment as "NAME=value" pairs, Windows?, expected folder.</summary>
    public static TheoryData<string, string?, string[], bool, string?> Cases => new()
    {
        { "option beats everything", Option, [$"KALMORA_DATA_DIR={EnvDir}", "XDG_CONFIG_HOME=/xdg", "HOME=/home/p"], false, Option },
        { "option beats everything on Windows", Option, [$"KALMORA_DATA_DIR={EnvDir}", @"APPDATA=C:\Roaming"], true, Option },
        { "env beats XDG", null, [$"KALMORA_DATA_DIR={EnvDir}", "XDG_CONFIG_HOME=/xdg", "HOME=/home/p"], false, EnvDir },
        { "env beats APPDATA", null, [$"KALMORA_DATA_DIR={EnvDir}", @"APPDATA=C:\Roaming"], true, EnvDir },
        { "blank option falls through", "  ", [$"KALMORA_DATA_DIR={EnvDir}"], false, EnvDir },
        { "empty env falls through", null, ["KALMORA_DATA_DIR=", "XDG_CONFIG_HOME=/xdg", "HOME=/home/p"], false, Path.Combine("/xdg", "kalmora") },
        { "XDG beats HOME", null, ["XDG_CONFIG_HOME=/xdg", "HOME=/home/p"], false, Path.Combine("/xdg", "kalmora") },
        { "no XDG uses ~/.config", null, ["HOME=/home/p"], false, Path.Combine("/home/p", ".config", "kalmora") },
        { "relative XDG is ignored", null, ["XDG_CONFIG_HOME=cfg", "HOME=/home/p"], false, Path.Combine("/home/p", ".config", "kalmora") },
        { "Windows uses APPDATA, not XDG", null, [@"APPDATA=C:\Roaming", "XDG_CONFIG_HOME=/xdg", "HOME=/home/p"], true, Path.Combine(@"C:\Roaming", "Kalmora") },
        { "no HOME uses the account's home", null, [], false, Path.Combine(AccountHome, ".config", "kalmora") },
        { "no HOME but XDG needs no home", null, ["XDG_CONFIG_HOME=/xdg"], false, Path.Combine("/xdg", "kalmora") },
        { "no APPDATA uses the account's roaming folder", null, [], true, Path.Combine(AccountHome, "Kalmora") },
    };

    /// <summary>
    /// Returned whether or not the roaming folder is asked for, so the Windows and the other cases
    /// in the table start from the same home.
    /// </summary>
    private const string AccountHome = "/home/account";

    [Theory]
    [MemberData(nameof(Cases))]
    public void ResolvesInPriorityOrder(string name, string? option, string[] env, bool isWindows, string? expected)
    {
        _ = name; // shown in the test name only
        // The home callback comes last in the order: the rows with no usable variable are the ones
        // that show its path.
        Assert.Equal(expected, DataPaths.Resolve(option, FakeEnv(env), isWindows, _ => AccountHome));
    }

    [Theory]
    [InlineData(true, "/roaming/Kalmora")]
    [InlineData(false, "/home/ann/.config/kalmora")]
    public void Without_the_variables_the_account_home_stands_in_roaming_on_windows_and_the_plain_home_elsewhere(bool isWindows, string expected)
    {
        // The flag is the platform's choice: true on Windows, where the roaming folder is wanted,
        // and false elsewhere. Two different answers show which one was asked for.
        string Home(bool roaming) => roaming ? "/roaming" : "/home/ann";

        Assert.Equal(expected, DataPaths.Resolve(null, FakeEnv([]), isWindows, Home));
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Without_any_home_folder_there_is_no_data_folder_at_all_and_never_one_beside_the_executable(bool isWindows)
    {
        Assert.Null(DataPaths.Resolve(null, FakeEnv([]), isWindows, _ => null));
        // Blank counts as missing, both in the variables and in the home callback's answer. Taken
        // as a real path, an empty home would leave a relative folder that depends on where the
        // game was started.
        Assert.Null(DataPaths.Resolve(null, FakeEnv(["HOME= ", "APPDATA="]), isWindows, _ => ""));
    }

    /// <summary>Environment, Windows?, the folder chosen, a piece of the one line (null: nothing to say).</summary>
    public static TheoryData<string[], bool, string?, string?> Notices => new()
    {
        { ["HOME=/home/p"], false, "/home/p/.config/kalmora", null },
        { [$"KALMORA_DATA_DIR={EnvDir}"], false, EnvDir, null },
        { ["XDG_CONFIG_HOME=/xdg"], false, "/xdg/kalmora", null },
        { [@"APPDATA=C:\Roaming"], true, @"C:\Roaming\Kalmora", null },
        { [], false, "/home/account/.config/kalmora", "HOME is not set; settings, progress and the log go to /home/account/.config/kalmora" },
        { ["XDG_CONFIG_HOME=relative"], false, "/home/account/.config/kalmora", "HOME is not set; settings, progress and the log go to" },
        { [], true, @"C:\Users\a\Kalmora", @"APPDATA is not set; settings, progress and the log go to C:\Users\a\Kalmora" },
        { [], false, null, "HOME is not set and the account has no home folder: settings and progress are kept in memory for this run only (give the game a folder with --data-dir or KALMORA_DATA_DIR)" },
    };

    [Theory]
    [MemberData(nameof(Notices))]
    public void Without_HOME_one_line_says_where_the_game_writes_or_that_it_keeps_everything_in_memory(string[] env, bool isWindows, string? resolved, string? expected)
    {
        // The resolved folder is handed in, not worked out again, so a row can pair an environment
        // with any outcome, even null for a run kept in memory.
        string? notice = DataPaths.Notice(null, FakeEnv(env), isWindows, resolved);

        // A null in the row means strict silence. Otherwise the row holds only the beginning of
        // the line, as in the relative XDG case, which stops before the folder's name.
        if (expected == null) Assert.Null(notice);
        else
        {
            Assert.NotNull(notice);
            Assert.StartsWith(expected, notice, StringComparison.Ordinal);
            Assert.DoesNotContain('\n', notice);
        }
        // A folder given on purpose needs no word, whatever the environment.
        Assert.Null(DataPaths.Notice(Option, FakeEnv(env), isWindows, Option));
    }

    [Fact]
    public void PublicResolveHonoursOptionThenEnvironment()
    {
        // The two-argument form takes no platform flag. The option and KALMORA_DATA_DIR are
        // settled before the platform matters, so both results are the same on every system.
        var env = FakeEnv([$"KALMORA_DATA_DIR={EnvDir}"]);

        Assert.Equal(Option, DataPaths.Resolve(Option, env));
        Assert.Equal(EnvDir, DataPaths.Resolve(null, env));
    }

    [Fact]
    public void SettingsFileIsSettingsJsonInTheDataFolder()
    {
        Assert.Equal(Path.Combine(EnvDir, "settings.json"), DataPaths.SettingsFile(EnvDir));
    }

    /// <summary>
    /// Builds an environment lookup from "NAME=value" pairs. Each name may be given once, and each
    /// pair needs its equals sign, or building the lookup throws.
    /// </summary>
    private static Func<string, string?> FakeEnv(string[] pairs)
    {
        // Splits at the first equals sign only, so a value may contain more of them.
        // "KALMORA_DATA_DIR=" gives an empty value, which is a different case from a name left
        // out.
        var values = pairs.Select(p => p.Split('=', 2)).ToDictionary(p => p[0], p => p[1]);
        // A name that was not given yields null, as a real environment lookup does for an unset
        // variable.
        return name => values.GetValueOrDefault(name);
    }
}
