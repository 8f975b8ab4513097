using System.Numerics;
using Kalmora.Platform;

namespace Kalmora.ModifySystem.Universal;

/// <summary>Builds the wild cell's prototype: its rainbow face, no number. It stays outside the scene; the pool clones it.</summary>
public static class UniversalPrototypes
{
    private const float PrototypeSide = 100f;

    public static UniversalCell Create(UniversalLook look)
    {
        var node = new Node("UniversalCell") { SizeDelta = new Vector2(PrototypeSide, PrototypeSide) };
        var image = node.AddComponent<Image>();
        image.Sprite = UniversalSprites.Face("universal cell", look);
        var cell = node.AddComponent<UniversalCell>();
        cell.Image = image;
        return cell;
    }
}
