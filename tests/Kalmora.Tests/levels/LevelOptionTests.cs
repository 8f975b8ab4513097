/*
 * Checks how the command line's level option is parsed, splitting a text at spaces to get the
 * arguments. A good parse gives Options and a null Error, a bad one the reverse, so the tests
 * check both sides.
 */
using Kalmora.Platform;

namespace Kalmora.Tests.Levels;

public sealed class LevelOptionTests
{
    [Theory]
    [InlineData("--level 0", 0)]
    [InlineData("--level=12 --frames 3", 12)]
    public void TheLevelOptionTakesALevelIndex(string commandLine, int level)
    {
        var result = CommandLine.Parse(commandLine.Split(' '));

        Assert.Null(result.Error);
        Assert.Equal(level, result.Options!.Level);
    }

    /// <summary>
    /// Covers values that are no whole number from 0 up, a missing value, and clashes with other
    /// modes, including one where the other option comes first.
    /// </summary>
    [Theory]
    [InlineData("--level -1", "expects a level index")]
    [InlineData("--level two", "expects a level index")]
    [InlineData("--level 1.5", "expects a level index")]
    [InlineData("--level", "needs a value")]
    [InlineData("--level 1 --demo sounds", "cannot be used with")]
    [InlineData("--level 1 --gallery cells", "cannot be used with")]
    [InlineData("--preview-route r.json --level 1", "cannot be used with")]
    public void ABadLevelOptionIsRefused(string commandLine, string error)
    {
        var result = CommandLine.Parse(commandLine.Split(' '));

        Assert.Null(result.Options);
        Assert.Contains(error, result.Error);
    }

    [Fact]
    public void TheGameRunsWithoutALevelToShowByDefault()
    {
        // Null means that no level was asked for, which must stay distinct from 0, the first
        // level.
        Assert.Null(CommandLine.Parse([]).Options!.Level);
        Assert.Contains("--level N", CommandLine.Usage);
    }
}
