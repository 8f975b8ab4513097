namespace Kalmora.Platform;

public enum HorizontalAlign { Left, Center, Right }

public enum VerticalAlign { Top, Middle, Bottom }

/// <summary>A line (or lines) of text inside the node's rectangle.</summary>
public sealed class Text : Graphic
{
    [Authored] public string Value = "";
    [Authored] public float FontSize = 48f;
    [Authored] public HorizontalAlign Alignment = HorizontalAlign.Center;
    [Authored] public VerticalAlign VerticalAlignment = VerticalAlign.Middle;

    /// <summary>Shrink the font (down to MinFontSize) until the text fits the rectangle.</summary>
    [Authored] public bool ShrinkToFit;
    [Authored] public float MinFontSize = 12f;

    /// <summary>An outline drawn around the glyphs; its alpha 0 means none.</summary>
    [Authored] public Color OutlineColor = Color.Clear;

    public Text() => RaycastTarget = false;

    private int shownNumber;
    private string? shownNumberText;

    /// <summary>Shows a number; the string is only made again when the number or the text changes.</summary>
    public void SetNumber(int number)
    {
        if (number == shownNumber && ReferenceEquals(Value, shownNumberText)) return;
        shownNumber = number;
        Value = shownNumberText = number.ToString(System.Globalization.CultureInfo.InvariantCulture);
    }
}
