using System.Numerics;

namespace Kalmora.Platform;

/// <summary>
/// Two cells on the ad's card that merge again and again: the left one slides onto its twin, the
/// twin pops up as the next value with a ring of light, and a new twin grows beside it; after 64
/// the row starts again from 2. Texts change only when a value does.
/// </summary>
public sealed class AdCardCells : IAdCardArt
{
    public const float SlideSeconds = 0.55f;
    public const float PopSeconds = 0.3f;
    public const float RegrowSeconds = 0.45f;
    public const float CycleSeconds = SlideSeconds + PopSeconds + RegrowSeconds;
    public const int TopRank = 5;
    public const float CellSide = 200f;
    public const float Spacing = 220f;

    // The first faces of the game's cell colours, with a value colour readable on each.
    private static readonly Color[] Faces =
    [
        Color.FromRgb(0xF6D776), Color.FromRgb(0x1F6F78), Color.FromRgb(0xF29A5C),
        Color.FromRgb(0x2B4F9E), Color.FromRgb(0x9BE3B0), Color.FromRgb(0xC0304F),
    ];
    private static readonly Color DarkValue = Color.FromRgb(0x1B1F2B);
    private static readonly Color LightValue = Color.FromRgb(0xFFFFFF);

    private readonly Image left;
    private readonly Image right;
    private readonly Text leftValue;
    private readonly Text rightValue;
    private readonly Image ring;
    private float time;
    private int rank;

    private AdCardCells(Image left, Image right, Image ring)
    {
        this.left = left;
        this.right = right;
        this.ring = ring;
        leftValue = left.Node.GetComponentInChildren<Text>()!;
        rightValue = right.Node.GetComponentInChildren<Text>()!;
    }

    /// <summary>Rank of the pair about to merge (0 shows 2).</summary>
    public int Rank => rank;

    public Image Left => left;
    public Image Right => right;

    internal static AdCardCells Create(Node parent, Sprite face, Sprite disc)
    {
        var ring = SceneKit.AddImage(parent, "Ring", new Vector2(Spacing, 0f), new Vector2(CellSide, CellSide), disc, Color.White);
        ring.RaycastTarget = false;
        var right = AddCell(parent, "Twin", Spacing, face);
        var left = AddCell(parent, "Dragged", -Spacing, face);
        var cells = new AdCardCells(left, right, ring);
        cells.Restart();
        return cells;
    }

    private static Image AddCell(Node parent, string name, float x, Sprite face)
    {
        var image = SceneKit.AddImage(parent, name, new Vector2(x, 0f), new Vector2(CellSide, CellSide), face, Faces[0]);
        image.RaycastTarget = false;
        var value = SceneKit.AddFittedText(image.Node, "Value", Vector2.Zero, new Vector2(CellSide * 0.86f, CellSide * 0.7f), "", 96f, DarkValue);
        value.RaycastTarget = false;
        return image;
    }

    public void Restart()
    {
        time = 0f;
        rank = 0;
        ShowRank(left, leftValue, 0);
        ShowRank(right, rightValue, 0);
        Place(0f);
    }

    public void Advance(float delta)
    {
        time += delta;
        while (time >= CycleSeconds)
        {
            time -= CycleSeconds;
            rank = rank >= TopRank - 1 ? 0 : rank + 1;
            ShowRank(left, leftValue, rank);
            ShowRank(right, rightValue, rank);
        }
        Place(time);
    }

    private void Place(float t)
    {
        var leftNode = left.Node;
        var rightNode = right.Node;
        if (t < SlideSeconds)
        {
            // The dragged cell, lifted a little, eases over onto its twin.
            float k = t / SlideSeconds;
            float eased = k * k * (3f - 2f * k);
            leftNode.SetActive(true);
            leftNode.AnchoredPosition = new Vector2(-Spacing + 2f * Spacing * eased, 18f * MathF.Sin(MathF.PI * k));
            leftNode.LocalScale = Scale(1.08f);
            rightNode.LocalScale = Scale(1f);
            ring.Node.SetActive(false);
            return;
        }
        if (t < SlideSeconds + PopSeconds)
        {
            float k = (t - SlideSeconds) / PopSeconds;
            leftNode.SetActive(false);
            ShowRank(right, rightValue, rank + 1);
            rightNode.LocalScale = Scale(1f + 0.28f * MathF.Sin(MathF.PI * k));
            ring.Node.SetActive(true);
            ring.Node.LocalScale = Scale(1f + 0.9f * k);
            ring.Color = new Color(1f, 1f, 1f, 0.45f * (1f - k));
            return;
        }
        // A new twin of the merged value grows in the dragged cell's place.
        float g = (t - SlideSeconds - PopSeconds) / RegrowSeconds;
        ring.Node.SetActive(false);
        rightNode.LocalScale = Scale(1f);
        leftNode.SetActive(true);
        ShowRank(left, leftValue, rank + 1);
        leftNode.AnchoredPosition = new Vector2(-Spacing, 0f);
        leftNode.LocalScale = Scale(g);
    }

    private static Vector3 Scale(float s) => new(s, s, 1f);

    private static void ShowRank(Image cell, Text value, int cellRank)
    {
        value.SetNumber(2 << cellRank);
        cell.Color = Faces[cellRank];
        value.Color = cellRank % 2 == 0 ? DarkValue : LightValue;
    }
}
