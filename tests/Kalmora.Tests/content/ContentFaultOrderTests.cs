using Kalmora.Content;

namespace Kalmora.Tests.Content;

/// <summary>The content files are read side by side, yet with several bad ones the fault told is the one of the first file in reading order.</summary>
public sealed class ContentFaultOrderTests
{
    public static TheoryData<string, string> Pairs => new()
    {
        { CellContent.FileName, SoundContent.FileName },
        { LevelContent.FileName, EffectContent.FileName },
        { EffectContent.FileName, SoundContent.FileName },
    };

    [Theory]
    [MemberData(nameof(Pairs))]
    public void The_first_bad_file_is_the_one_told(string first, string second)
    {
        using var copy = new ContentCopy(Kalmora.Tests.Board.CellFixture.ShippedContentDirectory);
        copy.Replace(second, "{ not json"u8.ToArray());
        copy.Replace(first, "{ not json"u8.ToArray());
        for (int run = 0; run < 5; run++)
        {
            var fault = Assert.Throws<ContentException>(() => GameSceneContent.Load(copy.Root));
            Assert.Contains(first, fault.Message, StringComparison.Ordinal);
        }
    }
}
