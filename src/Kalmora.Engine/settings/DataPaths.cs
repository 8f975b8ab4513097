namespace Kalmora.Platform;

/// <summary>Where the game keeps its files (settings and the like) on this machine.</summary>
public static class DataPaths
{
    public const string DataDirVariable = "KALMORA_DATA_DIR";

    /// <summary>
    /// Picks the data folder: the <c>--data-dir</c> option, else <c>KALMORA_DATA_DIR</c>, else
    /// <c>%APPDATA%\Kalmora</c> on Windows and <c>$XDG_CONFIG_HOME/kalmora</c> or
    /// <c>~/.config/kalmora</c> elsewhere. Empty values count as unset. Without HOME (or APPDATA)
    /// the account's own home folder, as the system knows it, stands in; with none at all the
    /// answer is null: the game then writes nowhere (never beside its executable, whose folder an
    /// installed copy may not own) and keeps everything in memory.
    /// </summary>
    public static string? Resolve(string? dataDirOption, Func<string, string?> getEnv) =>
        Resolve(dataDirOption, getEnv, OperatingSystem.IsWindows(), AccountHome);

    internal static string? Resolve(string? dataDirOption, Func<string, string?> getEnv, bool isWindows, Func<bool, string?> accountHome)
    {
        ArgumentNullException.ThrowIfNull(getEnv);
        ArgumentNullException.ThrowIfNull(accountHome);
        if (NonEmpty(dataDirOption) is { } option) return option;
        if (NonEmpty(getEnv(DataDirVariable)) is { } fromEnv) return fromEnv;

        if (isWindows)
        {
            var appData = NonEmpty(getEnv("APPDATA")) ?? NonEmpty(accountHome(true));
            return appData != null ? Path.Combine(appData, "Kalmora") : null;
        }

        // The XDG base directory rules say a relative XDG_CONFIG_HOME is invalid and must be ignored.
        var configHome = NonEmpty(getEnv("XDG_CONFIG_HOME"));
        if (configHome != null && Path.IsPathRooted(configHome)) return Path.Combine(configHome, "kalmora");

        var home = NonEmpty(getEnv("HOME")) ?? NonEmpty(accountHome(false));
        return home != null ? Path.Combine(home, ".config", "kalmora") : null;
    }

    /// <summary>
    /// One line for the player when the usual variable that names the home folder (HOME, or
    /// APPDATA on Windows) is not set: where the game writes instead, or that it writes nowhere.
    /// Null when the folder was chosen the ordinary way.
    /// </summary>
    public static string? Notice(string? dataDirOption, Func<string, string?> getEnv, string? resolved) =>
        Notice(dataDirOption, getEnv, OperatingSystem.IsWindows(), resolved);

    internal static string? Notice(string? dataDirOption, Func<string, string?> getEnv, bool isWindows, string? resolved)
    {
        ArgumentNullException.ThrowIfNull(getEnv);
        if (NonEmpty(dataDirOption) != null || NonEmpty(getEnv(DataDirVariable)) != null) return null;
        string variable = isWindows ? "APPDATA" : "HOME";
        if (NonEmpty(getEnv(variable)) != null) return null;
        if (!isWindows && NonEmpty(getEnv("XDG_CONFIG_HOME")) is { } xdg && Path.IsPathRooted(xdg)) return null;
        return resolved != null
            ? $"{variable} is not set; settings, progress and the log go to {resolved} (from the account's home folder)"
            : $"{variable} is not set and the account has no home folder: settings and progress are kept in memory for this run only " +
              $"(give the game a folder with --data-dir or {DataDirVariable})";
    }

    public static string SettingsFile(string dataDir) => Path.Combine(dataDir, "settings.json");

    private static string? NonEmpty(string? value) => string.IsNullOrWhiteSpace(value) ? null : value;

    /// <summary>The system's own idea of the account's folder (from the user database when HOME is unset); null when it has none.</summary>
    private static string? AccountHome(bool roaming)
    {
        try
        {
            var folder = Environment.GetFolderPath(roaming ? Environment.SpecialFolder.ApplicationData : Environment.SpecialFolder.UserProfile);
            // For an account the system does not know the runtime answers "/", which is no home.
            return string.IsNullOrWhiteSpace(folder) || Path.TrimEndingDirectorySeparator(folder) == "/" ? null : folder;
        }
        catch (PlatformNotSupportedException)
        {
            return null;
        }
    }
}
