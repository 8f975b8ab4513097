using System.Numerics;
using Kalmora.CellSystem;
using Kalmora.Content;
using Kalmora.LevelSystem;
using Kalmora.ModifySystem;
using Kalmora.Platform;
using Kalmora.PoolSystem;
using Kalmora.RuleSystem;
using Kalmora.ScenarioSystem;
using Kalmora.SpecialCells;
using Kalmora.TutorialSystem;

namespace Kalmora;

/// <summary>The parts of the game scene the tutorial is wired to.</summary>
internal sealed record GameSceneTutorialParts(
    Node Board,
    Node DragArea,
    PoolManager Pool,
    CellManager CellManager,
    CellGenerator CellGenerator,
    CellSpeedController SpeedController,
    ModifierManager ModifierManager,
    LevelManager LevelManager,
    LevelGenerator LevelGenerator,
    GameManager GameManager,
    ScenarioDatabase Scenarios,
    ISettingsStore Settings);

/// <summary>
/// Builds the tutorial of the game scene: the completion flags, one step controller per step kind (the special cells' from the list of kinds),
/// the step manager, the scenario manager, and the drag hint's shade and pointer. The shade covers
/// the board and lies right above the layer of the dragged cell, below the screens.
/// </summary>
internal static class GameSceneTutorial
{
    /// <summary>Side of the pointer's hand, in canvas units.</summary>
    public const float PointerSide = 150f;

    private static readonly Color ShadeColor = new(0.03f, 0.05f, 0.08f, 0.74f);
    private static readonly Color HintColor = Color.FromRgb(0xFFF3D6);
    private static readonly Color HintOutline = Color.FromRgb(0x10161E);

    public static ScenarioManager Create(Scene scene, GameSceneTutorialParts parts)
    {
        ArgumentNullException.ThrowIfNull(scene);
        ArgumentNullException.ThrowIfNull(parts);

        var layer = CreateLayer(parts.Board, parts.DragArea);
        var node = scene.CreateNode("Tutorial");

        var actualizer = node.AddComponent<ScenarioActualizer>();
        actualizer.Database = parts.Scenarios;
        actualizer.SettingsStore = parts.Settings;

        var wiring = new StepWiring(parts.CellManager, parts.LevelManager, parts.LevelGenerator, parts.GameManager, parts.ModifierManager);
        var cells = node.AddComponent<SetGeneratedCellsScenarioStepController>();
        wiring.Wire(cells);
        cells.CellGenerator = parts.CellGenerator;
        var controllers = new List<ScenarioStepController> { cells };
        // The special cells' steps, in the order of the list of kinds.
        foreach (var kind in SpecialCellKinds.All)
        {
            if (kind.Step != null) controllers.Add(kind.Step.AddController(node, wiring));
        }

        var levelCompleted = node.AddComponent<LevelCompletedScenarioStepController>();
        levelCompleted.LevelManager = parts.LevelManager;
        levelCompleted.LevelGenerator = parts.LevelGenerator;

        var hint = node.AddComponent<VisualDragScenarioStepController>();
        hint.CellManager = parts.CellManager;
        hint.SpeedController = parts.SpeedController;
        hint.Pool = parts.Pool;
        hint.UiContainer = layer;
        hint.BlackScreenColor = ShadeColor;
        hint.BlackScreenPrototype = CreateShadePrototype();
        hint.PointerPrototype = CreatePointerPrototype();
        hint.PointerCurve = CreatePointerCurve();
        hint.DragScaleCurve = CreateDragScaleCurve();
        hint.TargetScaleCurve = CreateTargetScaleCurve();

        var steps = node.AddComponent<ScenarioStepManager>();
        controllers.Add(levelCompleted);
        controllers.Add(hint);
        steps.Controllers = [.. controllers];

        var manager = node.AddComponent<ScenarioManager>();
        manager.Actualizer = actualizer;
        manager.StepManager = steps;
        return manager;
    }

    /// <summary>The pointer's progress over a sweep: it rests on the cell to drag, glides over, and rests on the target.</summary>
    public static AnimationCurve CreatePointerCurve() => new(
        new Keyframe(0f, 0f), new Keyframe(0.15f, 0f), new Keyframe(0.8f, 1f), new Keyframe(1f, 1f));

    /// <summary>The cell to drag swells as the pointer presses it, then settles.</summary>
    public static AnimationCurve CreateDragScaleCurve() => new(
        new Keyframe(0f, 1f), new Keyframe(0.12f, 1.14f), new Keyframe(0.35f, 1f), new Keyframe(1f, 1f));

    /// <summary>The target swells as the pointer arrives, then settles.</summary>
    public static AnimationCurve CreateTargetScaleCurve() => new(
        new Keyframe(0f, 1f), new Keyframe(0.72f, 1f), new Keyframe(0.86f, 1.16f), new Keyframe(1f, 1f));

    /// <summary>A layer over the board, right above the dragged cell's layer, that holds the shade.</summary>
    private static Node CreateLayer(Node board, Node dragArea)
    {
        var parent = dragArea.Parent ?? board.Parent!;
        var layer = parent.CreateChild("Tutorial");
        layer.AnchorMin = board.AnchorMin;
        layer.AnchorMax = board.AnchorMax;
        layer.SizeDelta = board.SizeDelta;
        layer.AnchoredPosition = board.AnchoredPosition;
        layer.Pivot = board.Pivot;
        if (dragArea.Parent == parent) layer.SetSiblingIndex(dragArea.SiblingIndex + 1);
        return layer;
    }

    internal static Image CreateShadePrototype()
    {
        var node = new Node("Shade");
        node.Stretch();
        var shade = node.AddComponent<Image>();
        shade.Color = ShadeColor;
        // The shade takes the presses meant for the cells under it: only the lifted cells are in reach.
        shade.RaycastTarget = true;

        var hintNode = node.CreateChild("Hint");
        var text = hintNode.AddComponent<Text>();
        text.FontSize = 58f;
        text.ShrinkToFit = true;
        text.MinFontSize = 24f;
        text.Color = HintColor;
        text.OutlineColor = HintOutline;
        return shade;
    }

    internal static Node CreatePointerPrototype()
    {
        var node = new Node("Pointer") { SizeDelta = new Vector2(PointerSide, PointerSide), Pivot = IconPainter.HandTip };
        var image = node.AddComponent<Image>();
        image.Sprite = IconPainter.Get(Icon.Hand, 160, outline: 6f);
        image.PreserveAspect = true;
        image.RaycastTarget = false;
        return node;
    }
}
