using System.Numerics;
using Kalmora.CellSystem;
using Kalmora.Platform;

namespace Kalmora.ModifySystem.Bomb;

/// <summary>
/// Builds the bomb prototype: a hit area with, from back to front, the warning glow, the body (the
/// state sprite), the ring that burns down, the value, the twinkling spark on the fuse and the badge
/// with the seconds left; and the clip that the countdown samples. Every part is anchored to the
/// cell's rectangle, so it follows the cell's size; the body stands a little larger than a cell
/// (BodyScale) and the badge overhangs it at the lower right, so the value and the seconds read at
/// the small cells of a phone-sized window. The prototype stays outside the scene.
/// </summary>
public static class BombPrototype
{
    private const float PrototypeSide = 100f;

    /// <summary>How much larger than the cell the body's picture stands, about the cell's centre.</summary>
    public const float BodyScale = 1.28f;

    /// <summary>The spark's rectangle (anchors), centred on the fuse's end.</summary>
    public static readonly Vector2 SparkMin = Scaled(new Vector2(0.72f, 0.73f));
    public static readonly Vector2 SparkMax = Scaled(new Vector2(1.0f, 1.01f));

    /// <summary>The seconds badge and the value's box, as anchors of the cell.</summary>
    public static readonly Vector2 BadgeMin = new(0.5f, -0.24f);
    public static readonly Vector2 BadgeMax = new(1.22f, 0.48f);
    public static readonly Vector2 ValueMin = new(0.06f, 0.36f);
    public static readonly Vector2 ValueMax = new(0.7f, 0.84f);

    public static BombCell Create(BombLook look)
    {
        ArgumentNullException.ThrowIfNull(look);
        var states = look.CreateStateSprites();

        var node = new Node("BombCell") { SizeDelta = new Vector2(PrototypeSide, PrototypeSide) };
        // The cell's own element is what presses and the visibility test find: an invisible hit area.
        node.AddComponent<Image>().Color = Color.Clear;

        var glow = Part(node, "Glow", Scaled(new Vector2(-0.12f, -0.15f)), Scaled(new Vector2(1.12f, 1.09f)));
        Picture(glow, EffectSprites.Glow("bomb glow", 96), look.Warning.WithAlpha(0f));

        var body = Part(node, "Body", Scaled(Vector2.Zero), Scaled(Vector2.One));
        var bodyImage = Picture(body, states[0], Color.White);

        // Around the body; turned so that it burns down from the top, clockwise.
        var ring = Part(node, "Ring", Scaled(new Vector2(0.085f, 0.055f)), Scaled(new Vector2(0.915f, 0.885f)));
        ring.LocalAngle = 180f;
        var ringImage = Picture(ring, EffectSprites.Ring("bomb ring", 128, 0.16f), look.Ring);
        ringImage.Type = ImageType.Filled;
        ringImage.FillMethod = FillMethod.Radial360;

        var value = Part(node, "Value", ValueMin, ValueMax);
        var valueText = value.AddComponent<Text>();
        valueText.FontSize = PrototypeSide * CellPrototypes.FontSizeFactor;
        valueText.ShrinkToFit = true;
        valueText.MinFontSize = 1f;
        valueText.Color = look.Value;
        valueText.OutlineColor = Color.Black.WithAlpha(0.55f);

        var spark = Part(node, "Spark", SparkMin, SparkMax);
        Picture(spark, EffectSprites.Sparkle("bomb spark", 64), look.Spark);

        var badge = Part(node, "Badge", BadgeMin, BadgeMax);
        Picture(badge, SpriteFactory.Circle("bomb badge", 64), look.Badge);
        var seconds = Part(badge, "Seconds", new Vector2(0.12f, 0.14f), new Vector2(0.88f, 0.86f));
        var secondsText = seconds.AddComponent<Text>();
        secondsText.FontSize = PrototypeSide;
        secondsText.ShrinkToFit = true;
        secondsText.MinFontSize = 1f;
        secondsText.Color = look.BadgeText;

        var cell = node.AddComponent<BombCell>();
        cell.Image = bodyImage;
        cell.RankField = valueText;
        cell.FontSizeFactor = CellPrototypes.FontSizeFactor;
        cell.StateSprites = states;
        cell.TwinkleElement = spark;
        cell.TwinklePeriod = look.TwinklePeriod;
        cell.TwinkleFactor = look.TwinkleFactor;
        cell.TwinkleAngle = look.TwinkleAngle;
        cell.SecondsField = secondsText;
        cell.BombAnimation = CreateClip(look);
        return cell;
    }

    /// <summary>
    /// The countdown's clip over a length of 1 (sampled at the share of the countdown run): the ring
    /// burns from full to nothing; from the warning share on, the glow flares and the body swells
    /// in ever quicker beats; the spark's rectangle and turn are set afresh at every sample.
    /// </summary>
    public static MotionClip CreateClip(BombLook look)
    {
        float w = look.WarningFrom;
        float span = 1f - w;
        // Beats at shrinking intervals: 40 %, 25 %, 17 %, 11 %, 7 % of the warning span.
        float[] beats = [0.4f, 0.65f, 0.82f, 0.93f, 1f];
        var glow = new List<Keyframe> { new(0f, 0f), new(w, 0f) };
        var swell = new List<Keyframe> { new(0f, 1f), new(w, 1f) };
        float previous = w;
        foreach (float beat in beats)
        {
            float at = w + span * beat;
            float mid = (previous + at) * 0.5f;
            glow.Add(new Keyframe(mid, 0.2f + 0.3f * beat));
            glow.Add(new Keyframe(at, 0.55f + 0.4f * beat));
            swell.Add(new Keyframe(mid, 1f));
            swell.Add(new Keyframe(at, 1.04f + 0.05f * beat));
            previous = at;
        }

        var tracks = new List<ClipTrack>
        {
            new("Ring", ClipProperty.ImageFillAmount, AnimationCurve.Linear(0f, 1f, 1f, 0f)),
            new("Glow", ClipProperty.ImageAlpha, new AnimationCurve(glow.ToArray())),
            new("Body", ClipProperty.LocalScaleX, new AnimationCurve(swell.ToArray())),
            new("Body", ClipProperty.LocalScaleY, new AnimationCurve(swell.ToArray())),
            new("Spark", ClipProperty.AnchorMinX, AnimationCurve.Constant(SparkMin.X)),
            new("Spark", ClipProperty.AnchorMinY, AnimationCurve.Constant(SparkMin.Y)),
            new("Spark", ClipProperty.AnchorMaxX, AnimationCurve.Constant(SparkMax.X)),
            new("Spark", ClipProperty.AnchorMaxY, AnimationCurve.Constant(SparkMax.Y)),
            new("Spark", ClipProperty.LocalAngle, AnimationCurve.Constant(0f)),
        };
        return new MotionClip("bomb countdown", tracks, 1f);
    }

    /// <summary>An anchor of the unscaled body's framing, moved out from the cell's centre by BodyScale.</summary>
    private static Vector2 Scaled(Vector2 anchor) => new Vector2(0.5f) + (anchor - new Vector2(0.5f)) * BodyScale;

    private static Node Part(Node parent, string name, Vector2 anchorMin, Vector2 anchorMax)
    {
        var part = parent.CreateChild(name);
        part.AnchorMin = anchorMin;
        part.AnchorMax = anchorMax;
        part.SizeDelta = Vector2.Zero;
        part.AnchoredPosition = Vector2.Zero;
        return part;
    }

    private static Image Picture(Node node, Sprite sprite, Color color)
    {
        var image = node.AddComponent<Image>();
        image.Sprite = sprite;
        image.Color = color;
        // Presses and the visibility test must find the cell itself, not its parts.
        image.RaycastTarget = false;
        return image;
    }
}
