/*
 * Checks how the command line accepts or refuses the demo option, by parsing argument arrays and
 * reading either the options or the error text.
 */
using Kalmora.Platform;

namespace Kalmora.Tests.Sound;

public sealed class SoundDemoOptionTests
{
    [Theory]
    [InlineData("--demo sounds")]
    [InlineData("--demo=sounds --frames 10")]
    public void The_sound_demo_is_asked_for_by_name(string line)
    {
        // Splitting at spaces turns the rows into a separate value and a value joined with "=",
        // and both forms must work.
        var result = CommandLine.Parse(line.Split(' '));

        Assert.Null(result.Error);
        Assert.Equal(SoundDemoScene.DemoName, result.Options!.Demo);
    }

    [Fact]
    public void A_demo_name_that_is_not_known_or_missing_or_mixed_with_a_gallery_is_refused()
    {
        string unknown = CommandLine.Parse(["--demo", "music"]).Error!;

        // Only the start, one name and the end are pinned, so adding another demo does not break
        // this test.
        Assert.StartsWith("option --demo expects one of: ", unknown);
        Assert.Contains("sounds", unknown);
        Assert.EndsWith("got 'music'", unknown);
        Assert.Equal("option --demo needs a value", CommandLine.Parse(["--demo"]).Error);
        Assert.Equal("option --demo cannot be used with --gallery or --preview-route", CommandLine.Parse(["--demo", "sounds", "--gallery", "cells"]).Error);
        Assert.Contains("--demo NAME", CommandLine.Usage);
    }
}
