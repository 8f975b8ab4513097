/*
 * Turns the current document into what the canvas and level card show. Refresh is the full path:
 * it clamps the selection, rebuilds the drawn route if the document holds a different route
 * object, then updates the handles and texts from that state. Pressing a point, choosing a part or
 * toggling the card skips the rebuild and calls only the lighter steps. The cells on show are
 * borrowed from the editor's pool and handed back at the next rebuild, while handle images are
 * kept and reused.
 */
using System.Globalization;
using System.Numerics;
using Kalmora.CellSystem;
using Kalmora.LevelSystem;
using Kalmora.ModifySystem.Blocked;
using Kalmora.ModifySystem.Bomb;
using Kalmora.ModifySystem.Chain;
using Kalmora.PanelSystem;
using Kalmora.Platform;
using Kalmora.UI;

namespace Kalmora.Editor;

// What the canvas and the card show: the route drawn as the game draws it, with its cells, the
// handles of its points, and the texts. Made again after every edit, never while nothing changes.
public sealed partial class EditorPanel
{
    public const float HandleSide = 44f;

    private static readonly Color HandleColor = ScreenColors.Cream;
    private static readonly Color SelectedColor = ScreenColors.Gold;
    private static readonly Color BridgeColor = ScreenColors.Sky;
    private static readonly Color StartColor = Color.FromRgb(0x57D6C4);
    private static readonly Color FinishColor = Color.FromRgb(0xF5A63A);

    private readonly List<Image> handleImages = new();

    // The start and finish rings of the first route drawn, given to every route built after it: each
    // build paints rings of its own, and the small pictures go into the renderer's atlas for good.
    private Sprite? startRing;
    private Sprite? finishRing;
    /// <summary>
    /// Filled only by RebuildRoute, which returns these cells to the pool before it places new
    /// ones.
    /// </summary>
    private readonly List<Cell> standing = new();
    private Route? shown;
    /// <summary>
    /// The document route RebuildRoute last handled, set even when that route could not be drawn
    /// and shown is null.
    /// </summary>
    private EditorRoute? shownRoute;

    /// <summary>The route drawn on the canvas now; null while the points make no route yet.</summary>
    public Route? ShownRoute => shown;

    /// <summary>The cells standing along the drawn route.</summary>
    public IReadOnlyList<Cell> StandingCells => standing;

    /// <summary>The handle of each point, in the points' order.</summary>
    public IReadOnlyList<Image> HandleImages => handleImages;

    public EditorCardTexts Texts { get; set; } = new();

    /// <summary>Everything shown follows the document.</summary>
    public void Refresh()
    {
        // An undo or an opened level can leave fewer points than the selected index. With no
        // points left this gives -1, which means nothing is selected.
        if (SelectedPoint >= Route.Points.Length) SelectedPoint = Route.Points.Length - 1;
        if (SelectedPart >= Document.Parts.Length) SelectedPart = Document.Parts.Length - 1;
        // Compared by reference: an edit of the parts alone carries the same route object over, so
        // the track and its cells are not built again.
        if (!ReferenceEquals(shownRoute, Route)) RebuildRoute();
        RefreshHandles();
        RefreshTexts();
    }

    private void RebuildRoute()
    {
        // Recorded before the problem check, so a route that cannot be drawn is not tried again on
        // every refresh, only once the document holds another route object.
        shownRoute = Route;
        for (int i = 0; i < standing.Count; i++) pool.ReturnToPool(standing[i]);
        standing.Clear();
        if (shown != null) Scene!.DestroyImmediate(shown.Node);
        shown = null;
        // Stopping here leaves no track and no cells, but Refresh goes on to draw the handles, so
        // the author can keep placing points.
        if (Route.Problem() != null) return;

        var prototype = BuildRoute(Route);
        var route = Scene!.Instantiate(prototype, routeArea);
        route.Setup(false, false, false);
        route.SetPoint(routeArea.Position, 0);
        route.CalculateWorkedPoints();
        RouteStanding.LayOut(route.Node);
        float spacing = route.CellSize * cellGenerator.ContainerScale;
        standing.AddRange(RouteStanding.PlaceCells(route, cellGenerator, spacing));
        for (int i = 0; i < standing.Count; i++) NoPresses(standing[i].Node);
        shown = route;
    }

    /// <summary>The route prototype of a drawn route, with the rings of the first one built.</summary>
    public Route BuildRoute(EditorRoute drawn)
    {
        ArgumentNullException.ThrowIfNull(drawn);
        var prototype = drawn.Build();
        if (prototype.PathContainer is not { } path) return prototype;
        // The first build finds both fields null and keeps its own rings; later builds have theirs
        // replaced by the kept ones. PrototypeOf also comes through here, so routes built for play
        // share them.
        startRing = Reuse(path, "Start", startRing);
        finishRing = Reuse(path, "Finish", finishRing);
        return prototype;
    }

    /// <summary>
    /// Returns the sprite to keep from now on: the first matching image's own when none is kept
    /// yet, otherwise the kept one, after putting it on that image. Without a match the kept value
    /// comes back unchanged, null included.
    /// </summary>
    private static Sprite? Reuse(Node path, string name, Sprite? kept)
    {
        for (int i = 0; i < path.ChildCount; i++)
        {
            var child = path.GetChild(i);
            if (child.Name != name || child.GetComponent<Image>() is not { } image) continue;
            if (kept == null) return image.Sprite;
            image.Sprite = kept;
            return kept;
        }
        return kept;
    }

    // The cells stand to be looked at: the canvas over them takes every press.
    private static void NoPresses(Node node)
    {
        var components = node.Components;
        for (int i = 0; i < components.Count; i++)
            if (components[i] is Graphic graphic) graphic.RaycastTarget = false;
        for (int i = 0; i < node.ChildCount; i++) NoPresses(node.GetChild(i));
    }

    private void RefreshHandles()
    {
        var points = Route.Points;
        // Images are added but never removed. Going from five points to three leaves images 3 and
        // 4 inactive, ready for the next added point.
        while (handleImages.Count < points.Length)
        {
            var image = SceneKit.AddImage(handles, "Point", Vector2.Zero, new Vector2(HandleSide, HandleSide), ScreenSprites.Disc, HandleColor);
            image.Type = ImageType.Simple;
            image.RaycastTarget = false;
            handleImages.Add(image);
        }
        for (int i = 0; i < handleImages.Count; i++)
        {
            var image = handleImages[i];
            bool used = i < points.Length;
            image.Node.SetActive(used);
            if (!used) continue;
            // During a drag the document still holds the old position, so the dragged handle takes
            // dragAt; otherwise a refresh would snap it back.
            MoveHandle(i, i == dragged ? dragAt : points[i]);
            // The first match wins: selection hides the bridge colour, and a bridge hides the
            // start or finish colour. A lone point is index 0, so it shows as the start.
            image.Color = i == SelectedPoint ? SelectedColor
                : RouteEdits.BridgeAt(Route, i) >= 0 ? BridgeColor
                : i == 0 ? StartColor
                : i == points.Length - 1 ? FinishColor
                : HandleColor;
            float side = i == SelectedPoint ? HandleSide * 1.3f : HandleSide;
            image.Node.SizeDelta = new Vector2(side, side);
        }
    }

    /// <summary>
    /// Goes from box to route area units to world position, so the handle lands correctly whatever
    /// node it hangs under. DragTo calls this directly, moving the handle without touching the
    /// document.
    /// </summary>
    private void MoveHandle(int index, Vector2 box)
    {
        if (index >= handleImages.Count) return;
        var local = BoxToLocal(box);
        var world = routeArea.TransformPoint(new Vector3(local, 0f));
        handleImages[index].Node.Position = world;
    }

    /// <summary>The line over the canvas, as shown: points, cells, bridges and the route's name.</summary>
    public string StatusLine()
    {
        // The cell count comes from the last rebuild, so a route that cannot be drawn reads "0
        // cells".
        var route = Route;
        var text = string.Format(CultureInfo.InvariantCulture, "{0} · {1} points · {2} cells · {3} {4}",
            route.Name, route.Points.Length, standing.Count, route.Bridges.Length, route.Bridges.Length == 1 ? "bridge" : "bridges");
        return text;
    }

    private void RefreshTexts()
    {
        status.Value = StatusLine();
        var t = Texts;
        Set(t.CellSize, "Cell " + Whole(Route.CellSize));
        Set(t.StartRange, "Start " + Whole(Route.StartRange * 100f) + " %");
        if (t.Undo != null) t.Undo.Interactable = history.CanUndo;
        if (t.Redo != null) t.Redo.Interactable = history.CanRedo;

        var parts = Document.Parts;
        // Hides the button's parent where it has one, so whatever shares that parent disappears
        // with it.
        for (int i = 0; i < t.Parts.Length; i++)
        {
            (t.Parts[i].Node.Parent ?? t.Parts[i].Node).SetActive(i < parts.Length);
            SettingsPanel.Paint(t.Parts[i], i == SelectedPart);
        }
        // Needs at least one part, since Math.Clamp throws when its upper bound is -1; RemovePart
        // refuses to take the last one.
        var part = parts[Math.Clamp(SelectedPart, 0, parts.Length - 1)];
        Set(t.Route, part.Route == Route.Name ? part.Route + " (drawn)" : part.Route);
        Switch(t.FlipHorizontally, part.FlipHorizontally);
        Switch(t.FlipVertically, part.FlipVertically);
        Switch(t.InverseMoving, part.InverseMoving);
        Set(t.BaseSpeed, Whole(part.BaseSpeed));
        Set(t.MaxSpeed, Whole(part.MaxSpeed));
        Set(t.MaxSpeedMoves, part.MaxSpeedMoves.ToString(CultureInfo.InvariantCulture));
        Set(t.MoveLimits, part.MoveLimits == 0 ? "none" : part.MoveLimits.ToString(CultureInfo.InvariantCulture));
        Set(t.GoalKind, part.Goal is RankVictoryCondition ? "Cell" : "Score");
        Set(t.Goal, part.Goal switch
        {
            RankVictoryCondition rank => RankConverter.RankToValue(rank.DesiredRank).ToString(CultureInfo.InvariantCulture),
            ScoreVictoryCondition score => score.DesiredScore.ToString(CultureInfo.InvariantCulture),
            _ => "",
        });
        // Button i stands for kind i, so both lists must keep the same order.
        for (int i = 0; i < t.Specials.Length && i < LevelEdits.Kinds.Count; i++)
        {
            var special = LevelEdits.Special(part, LevelEdits.Kinds[i]);
            Switch(t.Specials[i], special != null);
            if (t.Specials[i].Node.GetComponentInChildren<Text>() is { } onOff) Set(onOff, special != null ? SettingsPanel.OnLabel : SettingsPanel.OffLabel);
            // A special that is not set gives two empty strings, which clear the values left by
            // the part shown before.
            var (first, second) = special switch
            {
                BombLevelModifier bomb => (Whole(bomb.Probability) + " %", Whole(bomb.BombTime) + " s"),
                ChainLevelModifier chain => (Whole(chain.Probability) + " %", ""),
                BlockedUntilEventModifier blocked => (Whole(blocked.Probability) + " %", ""),
                TemporarilyBlockedModifier frozen => (Whole(frozen.DeactivateTime) + " s", "every " + Whole(frozen.NormalDelay) + " s"),
                _ => ("", ""),
            };
            if (i < t.SpecialValues.Length) Set(t.SpecialValues[i], first);
            if (i < t.SpecialSecondValues.Length) Set(t.SpecialSecondValues[i], second);
        }
    }

    private static void Set(Text? text, string value)
    {
        // Skips a missing text, and leaves one alone when it already reads the same.
        if (text != null && text.Value != value) text.Value = value;
    }

    private static void Switch(SwitchButton? button, bool on)
    {
        if (button == null) return;
        button.State = on;
        SettingsPanel.Paint(button, on);
    }

    /// <summary>
    /// MathF.Round takes halves to the even neighbour: 2.5 shows as 2 and 3.5 as 4. Only the label
    /// is rounded, not the document's value.
    /// </summary>
    private static string Whole(float value) => MathF.Round(value).ToString(CultureInfo.InvariantCulture);
}
