using System.Reflection;

namespace Kalmora.Platform;

/// <summary>
/// The game's version, set once in the build (Directory.Build.props) and read from the assembly:
/// the number players see, and the commit it was built from for bug reports.
/// </summary>
public static class GameVersion
{
    /// <summary>The version number, such as 0.1.0.</summary>
    public static string Number { get; }

    /// <summary>The commit the build came from (its first 7 characters), or empty when the build did not know it.</summary>
    public static string Commit { get; }

    /// <summary>One line naming the game, its version and its commit, as --version prints it and the log begins.</summary>
    public static string Line => Commit.Length > 0 ? $"Kalmora {Number} ({Commit})" : $"Kalmora {Number}";

    static GameVersion()
    {
        var informational = typeof(GameVersion).Assembly.GetCustomAttribute<AssemblyInformationalVersionAttribute>()?.InformationalVersion;
        (Number, Commit) = Split(informational ?? typeof(GameVersion).Assembly.GetName().Version?.ToString(3) ?? "0.0.0");
    }

    /// <summary>Splits an informational version, "0.1.0+0123abcd…", into its number and a short commit.</summary>
    internal static (string Number, string Commit) Split(string informational)
    {
        int plus = informational.IndexOf('+');
        if (plus < 0) return (informational, "");
        string commit = informational[(plus + 1)..];
        return (informational[..plus], commit.Length > 7 ? commit[..7] : commit);
    }
}
