using System.Numerics;

namespace Kalmora.Platform;

/// <summary>Small builders the scene compositions share: a text or an image as a new child node.</summary>
internal static class SceneKit
{
    /// <summary>A text of the given size, centred on a position in its parent.</summary>
    public static Text AddText(Node parent, string name, Vector2 position, Vector2 size, string value, float fontSize, Color color)
    {
        var node = parent.CreateChild(name);
        node.AnchoredPosition = position;
        node.SizeDelta = size;
        var text = node.AddComponent<Text>();
        text.Value = value;
        text.FontSize = fontSize;
        text.Color = color;
        return text;
    }

    /// <summary>A text that shrinks its font until it fits its rectangle.</summary>
    public static Text AddFittedText(Node parent, string name, Vector2 position, Vector2 size, string value, float fontSize, Color color)
    {
        var text = AddText(parent, name, position, size, value, fontSize, color);
        text.ShrinkToFit = true;
        return text;
    }

    /// <summary>An image: nine-sliced over its rectangle when it has a sprite, a plain rectangle otherwise.</summary>
    public static Image AddImage(Node parent, string name, Vector2 position, Vector2 size, Sprite? sprite, Color color)
    {
        var node = parent.CreateChild(name);
        node.AnchoredPosition = position;
        node.SizeDelta = size;
        var image = node.AddComponent<Image>();
        image.Sprite = sprite;
        image.Type = sprite == null ? ImageType.Simple : ImageType.Sliced;
        image.Color = color;
        return image;
    }
}
