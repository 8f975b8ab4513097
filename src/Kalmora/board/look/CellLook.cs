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

    // Every face (plain and marked) to the look it belongs to, for swapping faces already shown.
    private readonly Dictionary<Sprite, CellInfo> faces = new(ReferenceEqualityComparer.Instance);

    private CellLook(CellPalette palette, CellInfo[] rankInfos, CellInfo invalidInfo, Sprite placeholderSprite)
    {
        Palette = palette;
        this.rankInfos = rankInfos;
        InvalidInfo = invalidInfo;
        PlaceholderSprite = placeholderSprite;
        foreach (var info in rankInfos)
        {
            faces[info.PlainSprite] = info;
            if (info.MarkedSprite != null) faces[info.MarkedSprite] = info;
        }
        faces[invalidInfo.PlainSprite] = invalidInfo;
    }

    public CellPalette Palette { get; }

    /// <summary>The look of each rank of the palette, index = rank.</summary>
    public IReadOnlyList<CellInfo> RankInfos => rankInfos;

    /// <summary>The look of ranks beyond the palette.</summary>
    public CellInfo InvalidInfo { get; }

    /// <summary>The placeholder's white mask, tinted by the palette's placeholder colour.</summary>
    public Sprite PlaceholderSprite { get; }

    /// <summary>Whether the faces wear their ranks' marks (the colour-blind mode).</summary>
    public bool ShowsMarks { get; private set; }

    public static CellLook Create(CellPalette palette)
    {
        var infos = new CellInfo[palette.Count];
        for (int rank = 0; rank < infos.Length; rank++)
        {
            string name = "cell " + rank.ToString(CultureInfo.InvariantCulture);
            var marked = palette.TryGetMark(rank, out var mark)
                ? CellSprites.MarkedFace(name + " marked", palette.FaceColor(rank), mark, palette.TextColor(rank))
                : null;
            infos[rank] = Paint(name, palette.FaceColor(rank), marked);
        }
        return new CellLook(palette, infos, Paint("cell invalid", palette.InvalidFace, null), CellSprites.Placeholder("cell placeholder"));
    }

    /// <summary>Makes every rank's Sprite its marked face (or its plain one again).</summary>
    public void ShowMarks(bool marks)
    {
        ShowsMarks = marks;
        foreach (var info in rankInfos) info.ShowsMark = marks;
    }

    /// <summary>When sprite is one of this look's faces (plain or marked), the face its rank wears now.</summary>
    public bool TryGetCurrentFace(Sprite sprite, out Sprite current)
    {
        if (faces.TryGetValue(sprite, out var info))
        {
            current = info.Sprite;
            return true;
        }
        current = sprite;
        return false;
    }

    /// <summary>A database with fresh prototypes of the ordinary cell and the placeholder.</summary>
    public CellDatabase CreateDatabase() =>
        new(CellPrototypes.CreateEmptyCell(this), CellPrototypes.CreateCell(this), InvalidInfo, rankInfos);

    private static CellInfo Paint(string name, Color face, Sprite? marked)
    {
        var frames = new EffectFrame[BlowFrameCount];
        for (int i = 0; i < frames.Length; i++)
        {
            float progress = (i + 1f) / (BlowFrameCount + 1f);
            frames[i] = new EffectFrame(BlowFrameDuration, CellSprites.BlowFrame(name + " blow " + i.ToString(CultureInfo.InvariantCulture), face, progress));
        }
        return new CellInfo(CellSprites.Face(name, face), frames, marked);
    }
}
