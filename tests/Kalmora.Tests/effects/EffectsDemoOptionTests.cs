/*
 * Checks that the command line accepts the effects demo in both spellings, "--demo effects" and
 * "--demo=effects", and that help and error texts mention it.
 */
using Kalmora.Platform;

namespace Kalmora.Tests.Effects;

public sealed class EffectsDemoOptionTests
{
    [Theory]
    [InlineData("--demo effects")]
    [InlineData("--demo=effects --frames 90 --screenshot /tmp/fx.png")]
    public void The_effects_demo_is_asked_for_by_name(string line)
    {
        var result = CommandLine.Parse(line.Split(' '));

        Assert.Null(result.Error);
        Assert.Equal(EffectsDemoScene.Tool.Name, result.Options!.Demo);
    }

    [Fact]
    public void The_help_names_it_and_a_wrong_name_lists_it()
    {
        Assert.Contains("effects (every effect in turn)", CommandLine.Usage);
        // "effect" is one letter short, so it must be refused.
        Assert.Contains(EffectsDemoScene.Tool.Name!, CommandLine.Parse(["--demo", "effect"]).Error!);
    }
}
