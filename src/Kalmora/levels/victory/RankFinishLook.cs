using System.Numerics;
using Kalmora.EffectSystem;
using Kalmora.Platform;

namespace Kalmora.LevelSystem.VictoryConditionSystem;

/// <summary>
/// The look of the rank goal's finishing sequence, as authored in the effect content: how the
/// winning cell turns, grows and lifts while it is selected, how it turns and travels on its flight
/// into the finish cell, and the frames of the burst there. Also builds the goal picture with its tick.
/// </summary>
public sealed class RankFinishLook
{
    private const int TickPixels = 64;
    private const float TickOutline = 5f;

    private static readonly Color TickColor = Color.FromRgb(0x6FD36F);

    /// <summary>Turn of the selected cell in degrees over the select phase (time 0 to 1).</summary>
    public required AnimationCurve SelectAngle { get; init; }

    /// <summary>Scale of the selected cell over the select phase, as a share of its hover size.</summary>
    public required AnimationCurve SelectScale { get; init; }

    /// <summary>Share of the lift covered over the select phase.</summary>
    public required AnimationCurve SelectDistance { get; init; }

    /// <summary>Turn in degrees over the flight into the finish cell.</summary>
    public required AnimationCurve MoveRotation { get; init; }

    /// <summary>Share of the way to the finish cell covered over the flight.</summary>
    public required AnimationCurve MoveDistance { get; init; }

    /// <summary>The burst at the finish cell.</summary>
    public required EffectFrame[] BlowFrames { get; init; }

    /// <summary>Sets the five curves and the burst frames of a controller.</summary>
    public void Apply(RankVictoryConditionController controller)
    {
        ArgumentNullException.ThrowIfNull(controller);
        controller.SelectAngleCurve = SelectAngle;
        controller.SelectScaleCurve = SelectScale;
        controller.SelectDistanceCurve = SelectDistance;
        controller.MoveRotationCurve = MoveRotation;
        controller.MoveDistanceCurve = MoveDistance;
        controller.FinishBlowEffectFrames = BlowFrames;
    }

    /// <summary>A goal picture prototype of the given side, with a tick in its lower right corner as the finish mark; kept inactive.</summary>
    public static VictoryCellContainer CreatePicturePrototype(float side)
    {
        var node = new Node("Goal picture") { SizeDelta = new Vector2(side, side) };
        node.SetActive(false);
        var tick = node.CreateChild("Tick");
        tick.AnchorMin = tick.AnchorMax = new Vector2(1f, 0f);
        tick.SizeDelta = new Vector2(side * 0.6f, side * 0.6f);
        var image = tick.AddComponent<Image>();
        // A dark rim keeps the tick readable over the goal cell's face.
        image.Sprite = IconPainter.Get(Icon.Tick, TickPixels, TickOutline);
        image.Color = TickColor;
        image.RaycastTarget = false;
        var picture = node.AddComponent<VictoryCellContainer>();
        picture.FinishIndicator = tick;
        return picture;
    }
}
