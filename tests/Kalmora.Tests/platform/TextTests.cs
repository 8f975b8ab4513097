/*
 * Checks that Text.SetNumber writes a number again once the text was set directly.
 */
using Kalmora.Platform;

namespace Kalmora.Tests.Platform;

public sealed class TextTests
{
    [Fact]
    public void SetNumber_shows_the_number_again_after_the_text_was_changed_by_hand()
    {
        var text = new Node("score").AddComponent<Text>();

        text.SetNumber(1024);
        Assert.Equal("1024", text.Value);
        var shown = text.Value;
        text.SetNumber(1024);
        // The same string object must remain, so repeating a number does not build a new one.
        Assert.Same(shown, text.Value);

        text.Value = "Done";
        text.SetNumber(1024);
        Assert.Equal("1024", text.Value);
        text.SetNumber(-5);
        Assert.Equal("-5", text.Value);
        Assert.False(text.RaycastTarget);
    }
}
