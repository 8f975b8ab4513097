using System.Numerics;
using Kalmora.EffectSystem;
using Kalmora.Platform;

namespace Kalmora.LevelSystem.VictoryConditionSystem;

/// <summary>
/// The look of the rank goal's finishing sequence: the winning cell lifts and grows with a small
/// overshoot while it makes one full turn, hovers, then darts into the finish cell with half a turn
/// and bursts. Also the goal picture with its tick.
/// </summary>
public static class RankFinishLook
{
    public const int BlowFrameCount = 10;
    public const float BlowFrameDuration = 0.05f;
    public const int BlowFramePixels = 128;

    private static readonly Color TickColor = Color.FromRgb(0x6FD36F);

    /// <summary>Sets the five curves and the burst frames of a controller.</summary>
    public static void Apply(RankVictoryConditionController controller)
    {
        ArgumentNullException.ThrowIfNull(controller);
        // One full turn, slow at both ends.
        controller.SelectAngleCurve = new AnimationCurve(new Keyframe(0f, 0f, 0f, 0f), new Keyframe(1f, 360f, 0f, 0f));
        // Grows past its hover size at 60 % and settles back.
        controller.SelectScaleCurve = new AnimationCurve(new Keyframe(0f, 0f, 0f, 3f), new Keyframe(0.6f, 1.25f, 0f, 0f), new Keyframe(1f, 1f, 0f, 0f));
        // Lifts off quickly and eases into the hover point.
        controller.SelectDistanceCurve = new AnimationCurve(new Keyframe(0f, 0f, 0f, 2f), new Keyframe(1f, 1f, 0f, 0f));
        controller.MoveRotationCurve = new AnimationCurve(new Keyframe(0f, 0f, 0f, 0f), new Keyframe(1f, -180f, -360f, 0f));
        // Starts slowly and accelerates into the finish cell.
        controller.MoveDistanceCurve = new AnimationCurve(new Keyframe(0f, 0f, 0f, 0f), new Keyframe(1f, 1f, 2f, 0f));
        controller.FinishBlowEffectFrames = BurstFrames.Create("Finish blow", BlowFrameCount, BlowFrameDuration, BlowFramePixels);
    }

    /// <summary>A goal picture prototype of the given side, with a tick in its lower right corner as the finish mark; kept inactive.</summary>
    public static VictoryCellContainer CreatePicturePrototype(float side)
    {
        var node = new Node("Goal picture") { SizeDelta = new Vector2(side, side) };
        node.SetActive(false);
        var tick = node.CreateChild("Tick");
        tick.AnchorMin = tick.AnchorMax = new Vector2(1f, 0f);
        tick.SizeDelta = new Vector2(side * 0.45f, side * 0.45f);
        var image = tick.AddComponent<Image>();
        image.Color = TickColor;
        image.RaycastTarget = false;
        var picture = node.AddComponent<VictoryCellContainer>();
        picture.FinishIndicator = tick;
        return picture;
    }
}
