namespace Kalmora.Platform;

/// <summary>Where the game keeps its files (settings and the like) on this machine.</summary>
public static class DataPaths
{
    public const string DataDirVariable = "KALMORA_DATA_DIR";

    /// <summary>
    /// Picks the data folder: the <c>--data-dir</c> option, else <c>KALMORA_DATA_DIR</c>, else
    /// <c>%APPDATA%\Kalmora</c> on Windows and <c>$XDG_CONFIG_HOME/kalmora</c> or
    /// <c>~/.config/kalmora</c> elsewhere. Empty values count as unset. If no home folder can be
    /// found at all, a <c>data</c> folder beside the executable is used.
    /// </summary>
    public static string Resolve(string? dataDirOption, Func<string, string?> getEnv) =>
        Resolve(dataDirOption, getEnv, OperatingSystem.IsWindows());

    internal static string Resolve(string? dataDirOption, Func<string, string?> getEnv, bool isWindows)
    {
        ArgumentNullException.ThrowIfNull(getEnv);
        if (NonEmpty(dataDirOption) is { } option) return option;
        if (NonEmpty(getEnv(DataDirVariable)) is { } fromEnv) return fromEnv;

        if (isWindows)
        {
            var appData = NonEmpty(getEnv("APPDATA"))
                ?? NonEmpty(Environment.GetFolderPath(Environment.SpecialFolder.ApplicationData));
            return appData != null ? Path.Combine(appData, "Kalmora") : BesideExecutable();
        }

        // The XDG base directory rules say a relative XDG_CONFIG_HOME is invalid and must be ignored.
        var configHome = NonEmpty(getEnv("XDG_CONFIG_HOME"));
        if (configHome != null && Path.IsPathRooted(configHome)) return Path.Combine(configHome, "kalmora");

        var home = NonEmpty(getEnv("HOME"))
            ?? NonEmpty(Environment.GetFolderPath(Environment.SpecialFolder.UserProfile));
        return home != null ? Path.Combine(home, ".config", "kalmora") : BesideExecutable();
    }

    public static string SettingsFile(string dataDir) => Path.Combine(dataDir, "settings.json");

    private static string? NonEmpty(string? value) => string.IsNullOrWhiteSpace(value) ? null : value;

    private static string BesideExecutable() => Path.Combine(AppContext.BaseDirectory, "data");
}
