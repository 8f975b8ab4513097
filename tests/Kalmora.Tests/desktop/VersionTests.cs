/*
 * Checks how the version text is split into number and commit, that the build carries a number of
 * its own, and that a run with --version prints the same line that opens a played game's log. The
 * played run writes into a temporary folder owned by the test instance, so Dispose removes the
 * log.
 */
using Kalmora.Platform;
using Kalmora.Tests.Platform.Settings;

namespace Kalmora.Tests.Desktop;

public sealed class VersionTests : IDisposable
{
    private readonly TempFolder folder = new();

    public void Dispose() => folder.Dispose();

    [Theory]
    [InlineData("0.1.0", "0.1.0", "")]
    [InlineData("0.1.0+63f63f2a1b2c3d4e5f", "0.1.0", "63f63f2")]
    [InlineData("1.2.3-beta+abc", "1.2.3-beta", "abc")]
    public void The_version_number_and_the_commit_are_read_apart(string informational, string number, string commit)
    {
        Assert.Equal((number, commit), GameVersion.Split(informational));
    }

    [Fact]
    public void The_version_is_the_builds_own_and_not_the_compilers_default()
    {
        // The pattern is anchored at the start alone, so a suffix such as -beta after the three
        // numbers still passes.
        Assert.Matches(@"^\d+\.\d+\.\d+", GameVersion.Number);
        Assert.NotEqual("1.0.0", GameVersion.Number);
        Assert.NotEqual("0.0.0", GameVersion.Number);
    }

    [Fact]
    public void Version_prints_one_line_and_the_log_of_a_game_begins_with_the_same_line()
    {
        string data = folder.File("data");

        var version = GameRun.Run(["--version"]);
        var game = GameRun.Run(["--autoplay", "--headless", "--frames", "30", "--seed", "1", "--data-dir", data]);

        Assert.Equal(0, version.ExitCode);
        Assert.Equal([GameVersion.Line], version.Out);
        Assert.StartsWith($"Kalmora {GameVersion.Number}", GameVersion.Line, StringComparison.Ordinal);
        Assert.Equal(0, game.ExitCode);
        // What stands before "info: " on the log's first line is left unchecked.
        Assert.EndsWith("info: " + GameVersion.Line, File.ReadLines(Path.Combine(data, LogFile.FileName)).First(), StringComparison.Ordinal);
    }
}
