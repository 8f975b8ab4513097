using System.Globalization;
using System.Numerics;
using Kalmora.CellSystem;
using Kalmora.Content;
using Kalmora.Platform;
using Kalmora.PoolSystem;
using Kalmora.Shaders;
using Kalmora.SpecialCells;

namespace Kalmora;

/// <summary>
/// A look at every cell face: ranks 0 to 19 in a grid, made by the real generator from the content
/// catalogue, then a cell beyond the catalogue, the drag placeholder and each special-cell kind's sample. The
/// 2048 cell shines once on real time as the gallery appears.
/// </summary>
public sealed class CellGalleryScene
{
    /// <summary>--gallery cells.</summary>
    public static readonly DevTool Tool = new(DevTools.GalleryOption, "cells", NeedsContent: true, (scene, start) => Build(scene, start.ContentDirectory));

    public const int Columns = 4;
    public const int ShownRanks = 20;

    /// <summary>The rank of the cell that gets the shine: 2048.</summary>
    public const int HighlightedRank = 10;

    /// <summary>Route cell size of the shown cells (before the board's CellScale).</summary>
    public const float CellSize = 210f;

    private const float Pitch = 232f;
    private const float RowPitch = Pitch + 12f;
    private const float GridTop = 640f;

    private static readonly Color BackgroundColor = Color.FromRgb(0x1F2A36);
    private static readonly Color TitleColor = Color.FromRgb(0xF4EBDD);
    private static readonly Color CaptionColor = Color.FromRgb(0x9FB3C8);

    private static readonly AnimationCurve ShineSweep = new(
        new Keyframe(0f, -0.3f), new Keyframe(0.5f, -0.3f), new Keyframe(1.5f, 1.3f));

    private CellGalleryScene(CellGenerator generator, List<Cell> cells, EmptyCell placeholder, List<Cell> specials, ShineAnimation highlightShine)
    {
        Generator = generator;
        Cells = cells;
        Placeholder = placeholder;
        Specials = specials;
        HighlightShine = highlightShine;
    }

    public CellGenerator Generator { get; }

    /// <summary>The shown numbered cells: ranks 0 to 19, then the one beyond the catalogue.</summary>
    public IReadOnlyList<Cell> Cells { get; }

    public EmptyCell Placeholder { get; }

    /// <summary>The special cells, after the placeholder: a blocked cell, a frozen cell (holding a 16) with its ring part run down, the wild cell, a 16 bomb counting down over and over, a chained 8 that turns into a 16.</summary>
    public IReadOnlyList<Cell> Specials { get; }

    /// <summary>Sweeps the shine over the face of the highlighted cell.</summary>
    public ShineAnimation HighlightShine { get; }

    /// <summary>Composes the gallery from the cell catalogue in the content folder; the caller loads the scene.</summary>
    public static CellGalleryScene Build(Scene scene, string? contentDirectory)
    {
        if (contentDirectory == null) throw new ContentException(CellContent.FileName, "", "no content folder found");
        var content = CellContent.Load(contentDirectory);
        var look = CellLook.Create(content.Palette);

        var canvas = Canvas.Create(scene, "Canvas");
        var background = canvas.Node.CreateChild("Background");
        background.Stretch();
        background.AddComponent<Image>().Color = BackgroundColor;
        SceneKit.AddText(canvas.Node, "Title", new Vector2(0f, 820f), new Vector2(1000f, 140f), "Cells", 110f, TitleColor);

        var board = canvas.Node.CreateChild("Board");
        board.SizeDelta = Vector2.Zero;
        var pool = scene.CreateNode("Pool").AddComponent<PoolManager>();
        var generator = board.AddComponent<CellGenerator>();
        generator.CellCanvas = canvas;
        generator.CellContainer = board;
        generator.CellDatabase = look.CreateDatabase();
        generator.Info = content.GeneratorInfo;
        generator.PoolManager = pool;

        var cells = new List<Cell>(ShownRanks + 1);
        for (int rank = 0; rank < ShownRanks; rank++)
            cells.Add(Show(generator, board, rank, SlotPosition(rank), "rank " + rank.ToString(CultureInfo.InvariantCulture)));

        int next = ShownRanks;
        int beyond = generator.CellDatabase.RankCount + 1;
        cells.Add(Show(generator, board, beyond, SlotPosition(next), "beyond the list"));

        var placeholder = generator.GetEmptyCell(CellSize);
        placeholder.Node.AnchoredPosition = SlotPosition(next + 1);
        AddCaption(board, SlotPosition(next + 1), "placeholder");

        // Each special-cell kind's sample, in the order of their gallery places.
        int slot = next + 2;
        var stage = new GalleryStage(generator, board, CellSize, content.Palette, content.Looks);
        var specials = new List<Cell>();
        foreach (var kind in SpecialCellKinds.ByGalleryPlace(SpecialCellKinds.All))
        {
            var cell = kind.Gallery.Show(stage);
            var position = SlotPosition(slot++);
            cell.Node.AnchoredPosition = position;
            AddCaption(board, position, kind.Gallery.Caption);
            specials.Add(cell);
        }

        return new CellGalleryScene(generator, cells, placeholder, specials, AddShine(scene, cells[HighlightedRank].Image!.Node));
    }

    private static ShineAnimation AddShine(Scene scene, Node face)
    {
        var shine = face.AddComponent<UIColorShine>();
        shine.m_Shader = scene.Shaders.Find(UIColorShine.ShaderName);
        shine.shinePosition = -0.3f;
        shine.shineWidth = 0.16f;
        shine.shineEmission = 0.3f;
        var sweep = face.AddComponent<ShineAnimation>();
        sweep.animCurve = ShineSweep;
        return sweep;
    }

    private static Cell Show(CellGenerator generator, Node board, int rank, Vector2 position, string caption)
    {
        var cell = generator.Generate(CellSize, rank);
        cell.Node.AnchoredPosition = position;
        AddCaption(board, position, caption);
        return cell;
    }

    private static Vector2 SlotPosition(int slot)
    {
        int column = slot % Columns, row = slot / Columns;
        return new Vector2((column - (Columns - 1) * 0.5f) * Pitch, GridTop - row * RowPitch);
    }

    private static void AddCaption(Node board, Vector2 cellPosition, string caption) =>
        SceneKit.AddText(board, "Caption", cellPosition - new Vector2(0f, Pitch * 0.5f + 6f), new Vector2(Pitch, 34f), caption, 26f, CaptionColor);
}
