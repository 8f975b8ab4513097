using Kalmora.Platform;

namespace Kalmora.Tests.Platform.Settings;

public sealed class DataPathsTests
{
    private const string Option = "/games/portable-data";
    private const string EnvDir = "/srv/kalmora";

    /// <summary>Case name, --data-dir value, environment as "NAME=value" pairs, Windows?, expected folder.</summary>
    public static TheoryData<string, string?, string[], bool, string> Cases => new()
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
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void ResolvesInPriorityOrder(string name, string? option, string[] env, bool isWindows, string expected)
    {
        _ = name; // shown in the test name only
        Assert.Equal(expected, DataPaths.Resolve(option, FakeEnv(env), isWindows));
    }

    [Fact]
    public void PublicResolveHonoursOptionThenEnvironment()
    {
        var env = FakeEnv([$"KALMORA_DATA_DIR={EnvDir}"]);

        Assert.Equal(Option, DataPaths.Resolve(Option, env));
        Assert.Equal(EnvDir, DataPaths.Resolve(null, env));
    }

    [Fact]
    public void SettingsFileIsSettingsJsonInTheDataFolder()
    {
        Assert.Equal(Path.Combine(EnvDir, "settings.json"), DataPaths.SettingsFile(EnvDir));
    }

    private static Func<string, string?> FakeEnv(string[] pairs)
    {
        var values = pairs.Select(p => p.Split('=', 2)).ToDictionary(p => p[0], p => p[1]);
        return name => values.GetValueOrDefault(name);
    }
}
