/*
 * Checks the scripted keys of the command line: parsing turns each --key into a frame and a key,
 * and ScriptedKey.On gathers what belongs to one frame into a set of flags, with the back key
 * reported apart. Bad values and a combination with --replay must end in an error and no options.
 */
using Kalmora.PanelSystem;
using Kalmora.Platform;

namespace Kalmora.Tests.Screens;

/// <summary>The scripted keys of the command line (--key FRAME:NAME): how they are read and the keys of a frame they make.</summary>
public sealed class ScriptedKeyTests
{
    [Fact]
    public void Keys_are_read_by_name_and_the_keys_of_one_frame_go_together()
    {
        // Names are read in any case (Enter, m, F5), and frames may repeat.
        var result = CommandLine.Parse(["--key", "10:Enter", "--key=10:m", "--key", "11:esc", "--key", "12:p", "--key", "12:space", "--key", "13:pagedown", "--key", "15:F5",
            "--key", "16:undo", "--key", "16:delete", "--key", "17:Redo", "--editor"]);

        Assert.Null(result.Error);
        var keys = result.Options!.Keys;
        // Two entries for frame 10 come back as one combined value.
        Assert.Equal(GameKeys.Confirm | GameKeys.Mute, ScriptedKey.On(keys, 10, out bool back10));
        Assert.False(back10);
        // Esc has no flag of its own: the keys stay None and only the out value tells of it.
        Assert.Equal(GameKeys.None, ScriptedKey.On(keys, 11, out bool back11));
        Assert.True(back11);
        // The names p and space both mean Pause, so giving both on one frame adds nothing.
        Assert.Equal(GameKeys.Pause, ScriptedKey.On(keys, 12, out _));
        Assert.Equal(GameKeys.PageDown, ScriptedKey.On(keys, 13, out _));
        // A frame without entries, between frames that have some, gives no keys and no back.
        Assert.Equal(GameKeys.None, ScriptedKey.On(keys, 14, out bool back14));
        Assert.False(back14);
        Assert.Equal(GameKeys.Reload, ScriptedKey.On(keys, 15, out _));
        Assert.Equal(GameKeys.Undo | GameKeys.Delete, ScriptedKey.On(keys, 16, out _));
        Assert.Equal(GameKeys.Redo, ScriptedKey.On(keys, 17, out _));
        Assert.True(result.Options.Editor);
    }

    [Theory]
    [InlineData("0:enter")]
    [InlineData("5:f11")]
    [InlineData("enter")]
    [InlineData("5:")]
    [InlineData("-1:m")]
    public void A_bad_key_is_one_error_line_naming_the_option_and_the_names(string value)
    {
        // The rows cover frame 0, an unknown name, a missing frame, a missing name and a negative
        // frame.
        var result = CommandLine.Parse(["--key", value]);

        Assert.Null(result.Options);
        Assert.Contains("--key expects FRAME:NAME", result.Error);
        Assert.Contains(ScriptedKey.Names, result.Error);
    }

    [Fact]
    public void A_replay_takes_no_scripted_keys()
    {
        // The key itself is well formed, so the error can only come from its use together with
        // --replay.
        var result = CommandLine.Parse(["--replay", "game.json", "--key", "5:enter"]);

        Assert.Null(result.Options);
        Assert.Contains("--key", result.Error);
    }
}
