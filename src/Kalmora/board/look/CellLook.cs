using System.Globalization;
using Kalmora.EffectSystem;
using Kalmora.Platform;

namespace Kalmora.CellSystem;

/// <summary>The painted look of every rank, made once at start from the palette, and the cell database built on it.</summary>
public sealed class CellLook
{
    public const int BlowFrameCount = 6;
    public const float BlowFrameDuration = 0.045f;

    private readonly CellInfo[] rankInfos;

    private CellLook(CellPalette palette, CellInfo[] rankInfos, CellInfo invalidInfo, Sprite placeholderSprite)
    {
        Palette = palette;
        this.rankInfos = rankInfos;
        InvalidInfo = invalidInfo;
        PlaceholderSprite = placeholderSprite;
    }

    public CellPalette Palette { get; }

    /// <summary>The look of each rank of the palette, index = rank.</summary>
    public IReadOnlyList<CellInfo> RankInfos => rankInfos;

    /// <summary>The look of ranks beyond the palette.</summary>
    public CellInfo InvalidInfo { get; }

    /// <summary>The placeholder's white mask, tinted by the palette's placeholder colour.</summary>
    public Sprite PlaceholderSprite { get; }

    public static CellLook Create(CellPalette palette)
    {
        var infos = new CellInfo[palette.Count];
        for (int rank = 0; rank < infos.Length; rank++)
            infos[rank] = Paint("cell " + rank.ToString(CultureInfo.InvariantCulture), palette.FaceColor(rank));
        return new CellLook(palette, infos, Paint("cell invalid", palette.InvalidFace), CellSprites.Placeholder("cell placeholder"));
    }

    /// <summary>A database with fresh prototypes of the ordinary cell and the placeholder.</summary>
    public CellDatabase CreateDatabase() =>
        new(CellPrototypes.CreateEmptyCell(this), CellPrototypes.CreateCell(this), InvalidInfo, rankInfos);

    private static CellInfo Paint(string name, Color face)
    {
        var frames = new EffectFrame[BlowFrameCount];
        for (int i = 0; i < frames.Length; i++)
        {
            float progress = (i + 1f) / (BlowFrameCount + 1f);
            frames[i] = new EffectFrame(BlowFrameDuration, CellSprites.BlowFrame(name + " blow " + i.ToString(CultureInfo.InvariantCulture), face, progress));
        }
        return new CellInfo(CellSprites.Face(name, face), frames);
    }
}
