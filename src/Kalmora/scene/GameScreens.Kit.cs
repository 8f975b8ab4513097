using System.Numerics;
using Kalmora.PanelSystem;
using Kalmora.Platform;
using Kalmora.Shaders;
using Kalmora.SoundSystem;
using Kalmora.VibrationSystem;

namespace Kalmora;

public sealed partial class GameScreens
{
    private const float ShadowDrop = 14f;
    private const float RimWidth = 5f;

    // The game font's average advance of a letter, as a share of the font size.
    private const float LabelAdvance = 0.6f;

    /// <summary>A screen's node over the whole canvas, with the canvas group its fades and animations drive.</summary>
    private static T AddScreen<T>(Node parent, string name, PanelType type) where T : Panel, new()
    {
        var node = parent.CreateChild(name);
        node.Stretch();
        var group = node.AddComponent<CanvasGroup>();
        var panel = node.AddComponent<T>();
        panel.PanelType = type;
        if (panel is AlphaChangingPanel fading) fading.CanvasGroup = group;
        return panel;
    }

    /// <summary>A full-screen veil that darkens what lies beneath and takes the presses meant for it.</summary>
    private static void AddDim(Node screen, Color color)
    {
        var dim = SceneKit.AddImage(screen, "Dim", Vector2.Zero, Vector2.Zero, null, color);
        dim.Node.Stretch();
    }

    /// <summary>A rounded card with a soft drop shadow and a thin lighter rim; returns the card's node, where its contents go.</summary>
    private static Node AddCard(Node screen, Vector2 position, Vector2 size)
    {
        var card = screen.CreateChild(CardName);
        card.AnchoredPosition = position;
        card.SizeDelta = size;
        Decor(SceneKit.AddImage(card, "Shadow", new Vector2(0f, -ShadowDrop), size + new Vector2(20f, 20f), ScreenSprites.Card, ScreenColors.Shadow));
        Decor(SceneKit.AddImage(card, "Rim", Vector2.Zero, size + new Vector2(RimWidth * 2f, RimWidth * 2f), ScreenSprites.Card, ScreenColors.CardRim));
        Decor(SceneKit.AddImage(card, "Face", Vector2.Zero, size, ScreenSprites.Card, ScreenColors.Card));
        return card;
    }

    /// <summary>The card of a card screen.</summary>
    private static Node CardOf(Node screen)
    {
        for (int i = 0; i < screen.ChildCount; i++)
            if (screen.GetChild(i).Name == CardName) return screen.GetChild(i);
        throw new InvalidOperationException($"The screen '{screen.Name}' has no card.");
    }

    private static Text AddLabel(Node parent, string name, Vector2 position, float width, string value, float fontSize, Color color)
    {
        var text = SceneKit.AddFittedText(parent, name, position, new Vector2(width, fontSize * 1.5f), value, fontSize, color);
        return text;
    }

    private static Image AddIcon(Node parent, string name, Vector2 position, float side, Icon icon, Color color)
    {
        var image = SceneKit.AddImage(parent, name, position, new Vector2(side, side), IconPainter.Get(icon, IconPixels(side)), color);
        image.Type = ImageType.Simple;
        image.RaycastTarget = false;
        return image;
    }

    /// <summary>
    /// A pill button: a coloured face over a darker drop, an optional icon near its left end and a
    /// label in the rest. Clicks sound and give a pop of vibration.
    /// </summary>
    private Button AddPillButton(Node parent, string name, Vector2 position, Vector2 size, Color face, Color ink, string label, Icon? icon, Sprite? shape = null)
    {
        shape ??= ScreenSprites.Pill;
        var drop = SceneKit.AddImage(parent, name + "Drop", position + new Vector2(0f, -10f), size, shape, Shade(face, 0.55f));
        Decor(drop);
        var image = SceneKit.AddImage(parent, name, position, size, shape, face);
        var node = image.Node;
        float fontSize = size.Y * 0.36f;
        float inset = size.Y * 0.3f;
        float room = size.X - inset * 2f;
        if (icon is not Icon shown)
        {
            AddLabel(node, "Label", Vector2.Zero, room, label, fontSize, ink).MinFontSize = 24f;
            return Wire(image, drop);
        }
        // The icon and the label are centred together, from the label's estimated width.
        float side = size.Y * 0.42f;
        float gap = size.Y * 0.14f;
        float group = Math.Min(room, side + gap + label.Length * fontSize * LabelAdvance);
        float left = -group * 0.5f;
        AddIcon(node, "Icon", new Vector2(left + side * 0.5f, 0f), side, shown, ink);
        float labelLeft = left + side + gap;
        float labelWidth = size.X * 0.5f - inset * 0.5f - labelLeft;
        var text = AddLabel(node, "Label", new Vector2(labelLeft + labelWidth * 0.5f, 0f), labelWidth, label, fontSize, ink);
        text.Alignment = HorizontalAlign.Left;
        text.MinFontSize = 24f;
        return Wire(image, drop);
    }

    // Held off the face for a moment, then one sweep from corner to corner; repeated by ShineRepeat.
    private static readonly AnimationCurve ShineSweep = new(
        new Keyframe(0f, -0.25f), new Keyframe(0.5f, -0.25f), new Keyframe(1.3f, 1.25f));

    /// <summary>A bright band sweeping over a button's face every few seconds, on real time.</summary>
    private static void AddShine(Button button)
    {
        var node = button.Node;
        var shine = node.AddComponent<UIColorShine>();
        shine.m_Shader = node.Scene!.Shaders.Find(UIColorShine.ShaderName);
        shine.shinePosition = -0.25f;
        shine.shineWidth = 0.12f;
        shine.shineEmission = 0.35f;
        var sweep = node.AddComponent<ShineAnimation>();
        sweep.animCurve = ShineSweep;
        node.AddComponent<ShineRepeat>().Animation = sweep;
    }

    /// <summary>A round button with an icon.</summary>
    private Button AddRoundButton(Node parent, string name, Vector2 position, float diameter, Color face, Icon icon, Color ink)
    {
        var drop = SceneKit.AddImage(parent, name + "Drop", position + new Vector2(0f, -7f), new Vector2(diameter, diameter), ScreenSprites.Disc, Shade(face, 0.55f));
        drop.Type = ImageType.Simple;
        Decor(drop);
        var image = SceneKit.AddImage(parent, name, position, new Vector2(diameter, diameter), ScreenSprites.Disc, face);
        image.Type = ImageType.Simple;
        AddIcon(image.Node, "Icon", Vector2.Zero, diameter * 0.46f, icon, ink);
        return Wire(image, drop);
    }

    private Button Wire(Image face, Image drop)
    {
        var node = face.Node;
        var button = node.AddComponent<Button>();
        button.TargetGraphic = face;
        var group = node.AddComponent<CanvasGroup>();
        var look = node.AddComponent<ButtonFace>();
        look.Button = button;
        look.Group = group;
        // The drop fades with the face: it sits beside the button, so it takes the same group.
        var dropLook = drop.Node.AddComponent<ButtonFace>();
        dropLook.Button = button;
        dropLook.Group = drop.Node.AddComponent<CanvasGroup>();
        clickSounds.Add(node.AddComponent<ButtonClickSound>());
        vibratedButtons.Add(node.AddComponent<VibratedButton>());
        buttons.Add(button);
        return button;
    }

    private static void Decor(Image image) => image.RaycastTarget = false;

    private static Color Shade(Color color, float amount) =>
        new(color.R * amount, color.G * amount, color.B * amount, color.A);

    // Icons are painted at a power-of-two-ish size a little above what they are drawn at, then shared.
    private static int IconPixels(float side) => side <= 48f ? 64 : side <= 96f ? 128 : 192;
}
