using System.Globalization;
using System.Numerics;
using Kalmora.CellSystem;
using Kalmora.Platform;
using Kalmora.UI;

namespace Kalmora.PanelSystem;

/// <summary>
/// One line of a goal display: texts, goal-cell pictures and ticks side by side, centred on the
/// strip's rectangle, each in a box of its own so that nothing is drawn over anything else. A line
/// wider than the strip is scaled down as a whole. The line is rebuilt only when asked (Clear, the
/// Add calls, Layout); between rebuilds it costs nothing. Its nodes are made on first need and reused.
/// </summary>
public sealed class GoalStrip : Component
{
    /// <summary>Space between two items, as a share of the font size.</summary>
    public const float GapShare = 0.3f;

    /// <summary>A text may shrink to this share of its size before it would leave its box.</summary>
    public const float MinFontShare = 0.6f;

    [Authored] public float FontSize = 54f;
    [Authored, Required] public CellDatabase Cells = null!;
    [Authored, Required] public CellPalette Palette = null!;

    private readonly List<Text> texts = new();
    private readonly List<Image> pictures = new();
    private readonly List<Text> pictureValues = new();
    private readonly List<Image> ticks = new();
    private readonly List<Item> items = new();
    private int usedTexts, usedPictures, usedTicks;

    private enum Kind { Text, Picture, Tick }

    private readonly record struct Item(Kind Kind, int Index, float Width);

    /// <summary>Side of a picture and of a tick, as a share of the font size.</summary>
    public static float PictureShare => 1.6f;

    /// <summary>The items shown, in order: texts, pictures and ticks with the rectangles they are drawn in.</summary>
    public int ItemCount => items.Count;

    /// <summary>The node of the item at an index (the text's, the picture's or the tick's own).</summary>
    public Node ItemNode(int index)
    {
        var item = items[index];
        return item.Kind switch
        {
            Kind.Text => texts[item.Index].Node,
            Kind.Picture => pictures[item.Index].Node,
            _ => ticks[item.Index].Node,
        };
    }

    /// <summary>The text of the item at an index, or null for a picture or a tick.</summary>
    public Text? ItemText(int index) => items[index].Kind == Kind.Text ? texts[items[index].Index] : null;

    /// <summary>The goal rank a picture item shows, or -1.</summary>
    public int ItemRank(int index) => items[index].Kind == Kind.Picture ? pictureRanks[items[index].Index] : -1;

    /// <summary>True when a goal picture was added since Clear.</summary>
    public bool HasPicture => usedPictures > 0;

    /// <summary>True for a tick item.</summary>
    public bool ItemIsTick(int index) => items[index].Kind == Kind.Tick;

    private readonly List<int> pictureRanks = new();

    /// <summary>The line in words, for logs and tests: texts as they are, a picture as its value in brackets ("[64]"), a tick as "✓".</summary>
    public string Describe()
    {
        var words = new string[items.Count];
        for (int i = 0; i < items.Count; i++)
        {
            words[i] = items[i].Kind switch
            {
                Kind.Text => texts[items[i].Index].Value,
                Kind.Picture => "[" + RankConverter.RankToValue(pictureRanks[items[i].Index]).ToString(CultureInfo.InvariantCulture) + "]",
                _ => "✓",
            };
        }
        return string.Join(' ', words);
    }

    public void Clear()
    {
        items.Clear();
        usedTexts = usedPictures = usedTicks = 0;
    }

    public void AddText(string value, Color color)
    {
        if (usedTexts == texts.Count)
        {
            var made = SceneKit.AddFittedText(Node, "Text" + texts.Count.ToString(CultureInfo.InvariantCulture), Vector2.Zero, Vector2.One, "", FontSize, color);
            texts.Add(made);
        }
        var text = texts[usedTexts];
        text.Value = value;
        text.Color = color;
        items.Add(new Item(Kind.Text, usedTexts, TextWidth(value, 1f)));
        usedTexts++;
    }

    /// <summary>A goal cell's picture: the cell's face with its value, faint when the goal is not the one being played.</summary>
    public void AddPicture(int rank, bool faint)
    {
        if (usedPictures == pictures.Count)
        {
            var face = SceneKit.AddImage(Node, "Picture" + pictures.Count.ToString(CultureInfo.InvariantCulture), Vector2.Zero, Vector2.One, null, Color.White);
            face.Type = ImageType.Simple;
            face.RaycastTarget = false;
            var value = SceneKit.AddFittedText(face.Node, "Value", Vector2.Zero, Vector2.One, "", FontSize, Color.White);
            value.Node.Stretch();
            value.Node.SizeDelta = Vector2.Zero;
            pictures.Add(face);
            pictureValues.Add(value);
            pictureRanks.Add(-1);
        }
        var picture = pictures[usedPictures];
        picture.Sprite = Cells.GetDataWithRank(rank).Sprite;
        float alpha = faint ? 0.7f : 1f;
        picture.Color = new Color(1f, 1f, 1f, alpha);
        var label = pictureValues[usedPictures];
        // The same rank in the same place keeps its text: a redraw after a merge makes no new string.
        if (pictureRanks[usedPictures] != rank) label.Value = RankConverter.RankToValue(rank).ToString(CultureInfo.InvariantCulture);
        var ink = Palette.TextColor(rank);
        label.Color = new Color(ink.R, ink.G, ink.B, alpha);
        pictureRanks[usedPictures] = rank;
        items.Add(new Item(Kind.Picture, usedPictures, PictureShare * FontSize));
        usedPictures++;
    }

    public void AddTick(Color color)
    {
        if (usedTicks == ticks.Count)
        {
            var tick = SceneKit.AddImage(Node, "Tick" + ticks.Count.ToString(CultureInfo.InvariantCulture), Vector2.Zero, Vector2.One, IconPainter.Get(Icon.Tick, 128), color);
            tick.Type = ImageType.Simple;
            tick.RaycastTarget = false;
            ticks.Add(tick);
        }
        ticks[usedTicks].Color = color;
        items.Add(new Item(Kind.Tick, usedTicks, PictureShare * 0.8f * FontSize));
        usedTicks++;
    }

    /// <summary>The width the items added since Clear take side by side at full size.</summary>
    public float NaturalWidth
    {
        get
        {
            float gap = GapShare * FontSize;
            float total = 0f;
            for (int i = 0; i < items.Count; i++) total += items[i].Width + (i > 0 ? gap : 0f);
            return total;
        }
    }

    /// <summary>The share of full size at which the items fit the strip's width (1 when they fit as they are).</summary>
    public float FitScale
    {
        get
        {
            float total = NaturalWidth;
            float room = Node.Size.X;
            return total > room && total > 0f ? room / total : 1f;
        }
    }

    /// <summary>Places the items added since Clear side by side, centred, and hides the nodes not used.</summary>
    public void Layout() => Layout(1f);

    /// <summary>As Layout, at most at the given share of full size (lines laid out together share the smallest).</summary>
    public void Layout(float maxScale)
    {
        float gap = GapShare * FontSize;
        float total = NaturalWidth;
        float scale = Math.Min(FitScale, maxScale);

        float x = -total * scale * 0.5f;
        for (int i = 0; i < items.Count; i++)
        {
            var item = items[i];
            float width = item.Width * scale;
            var node = ItemNode(i);
            node.SetActive(true);
            node.AnchoredPosition = new Vector2(x + width * 0.5f, 0f);
            switch (item.Kind)
            {
                case Kind.Text:
                    var text = texts[item.Index];
                    text.FontSize = FontSize * scale;
                    text.MinFontSize = text.FontSize * MinFontShare;
                    node.SizeDelta = new Vector2(width, FontSize * scale * 1.3f);
                    break;
                case Kind.Picture:
                    node.SizeDelta = new Vector2(width, width);
                    pictureValues[item.Index].FontSize = width * 0.42f;
                    break;
                default:
                    node.SizeDelta = new Vector2(width, width);
                    break;
            }
            x += width + gap * scale;
        }
        for (int i = usedTexts; i < texts.Count; i++) texts[i].Node.SetActive(false);
        for (int i = usedPictures; i < pictures.Count; i++) pictures[i].Node.SetActive(false);
        for (int i = usedTicks; i < ticks.Count; i++) ticks[i].Node.SetActive(false);
    }

    /// <summary>
    /// A little more than the width the game's font gives a text at this size (its box); the layout
    /// test measures the real glyphs against it.
    /// </summary>
    public float TextWidth(string value, float scale)
    {
        float width = 0f;
        foreach (char c in value)
        {
            width += c switch
            {
                ' ' or '·' or '/' or ':' or '.' or ',' or 'i' or 'l' or 'I' or 'j' => 0.42f,
                'f' or 't' or 'r' => 0.52f,
                'm' or 'w' or 'M' or 'W' => 1.1f,
                _ => 0.74f,
            };
        }
        return width * FontSize * scale;
    }
}
