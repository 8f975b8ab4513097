using System.Numerics;
using Kalmora.CellSystem;
using Kalmora.Platform;

namespace Kalmora.Editor;

// The canvas: a press on a point selects it and a drag moves it; a click on the curve between two
// points inserts one there, a click elsewhere places one after the last.
public sealed partial class EditorPanel
{
    /// <summary>Canvas units from a point's handle within which a press takes it.</summary>
    public const float HandleReach = 46f;

    /// <summary>Canvas units from the curve within which a click inserts a point rather than placing one at the end.</summary>
    public const float CurveReach = 44f;

    private int dragged = -1;
    private Vector2 dragAt;

    /// <summary>The point being dragged, or -1.</summary>
    public int DraggedPoint => dragged;

    /// <summary>The route's box (x 0 to 1 left to right, y 0 to 1 bottom to top) in the route area's own units: the board's width, 4/3 of it high, centred.</summary>
    public (Vector2 Min, Vector2 Size) Box
    {
        get
        {
            var rect = routeArea.Rect;
            float width = rect.Width;
            var size = new Vector2(width, width / CellSystem.Route.DefaultRatio);
            return (rect.Center - size * 0.5f, size);
        }
    }

    /// <summary>A point of the box in the route area's own units.</summary>
    public Vector2 BoxToLocal(Vector2 point)
    {
        var (min, size) = Box;
        return min + point * size;
    }

    public Vector2 LocalToBox(Vector2 local)
    {
        var (min, size) = Box;
        return (local - min) / size;
    }

    /// <summary>A window pixel as a point of the box.</summary>
    public Vector2 ScreenToBox(Vector2 screen)
    {
        var world = Scene!.Camera.ScreenToWorldPoint(new Vector3(screen, 0f));
        var local = routeArea.InverseTransformPoint(world);
        return LocalToBox(new Vector2(local.X, local.Y));
    }

    /// <summary>The pointer went down on the canvas: the point under it, if any, is selected and may be dragged.</summary>
    public void PressAt(Vector2 box)
    {
        dragged = HandleAt(box);
        if (dragged < 0) return;
        SelectedPoint = dragged;
        dragAt = Route.Points[dragged];
        RefreshHandles();
        RefreshTexts();
    }

    /// <summary>The pressed point follows the pointer (drawn at once; the track follows when it is let go).</summary>
    public void DragTo(Vector2 box)
    {
        if (dragged < 0) return;
        dragAt = Vector2.Clamp(box, Vector2.Zero, Vector2.One);
        MoveHandle(dragged, dragAt);
    }

    /// <summary>The drag ends: one edit, "Move point", from where the point was to where it is.</summary>
    public void DragEnd()
    {
        if (dragged < 0) return;
        int index = dragged;
        dragged = -1;
        if (dragAt == Route.Points[index])
        {
            RefreshHandles();
            return;
        }
        ApplyRoute("Move point", RouteEdits.Move(Route, index, dragAt));
    }

    /// <summary>A click on the canvas: nothing more on a point (its press selected it); on the curve an insert, elsewhere a new last point.</summary>
    public void ClickAt(Vector2 box)
    {
        if (HandleAt(box) >= 0) return;
        if (!IsInside(box))
        {
            Say("Points go inside the route's box");
            return;
        }
        int insert = InsertIndexAt(box);
        if (insert > 0)
        {
            SelectedPoint = insert;
            ApplyRoute("Insert point", RouteEdits.Insert(Route, insert, box));
            return;
        }
        SelectedPoint = Route.Points.Length;
        ApplyRoute("Place point", RouteEdits.Place(Route, box));
    }

    /// <summary>The point whose handle is nearest the box point within reach, or -1.</summary>
    public int HandleAt(Vector2 box)
    {
        var at = BoxToLocal(box);
        int best = -1;
        float bestDistance = HandleReach;
        for (int i = 0; i < Route.Points.Length; i++)
        {
            float distance = Vector2.Distance(BoxToLocal(Route.Points[i]), at);
            if (distance <= bestDistance)
            {
                best = i;
                bestDistance = distance;
            }
        }
        return best;
    }

    /// <summary>
    /// Where a click on the curve inserts a point: the index of the authored point after the
    /// stretch of the smooth curve nearest the click, within reach; -1 when the click is off the curve.
    /// </summary>
    public int InsertIndexAt(Vector2 box)
    {
        if (Route.Points.Length < 2) return -1;
        var curve = CurvePoints();
        var at = BoxToLocal(box);
        int best = -1;
        float bestDistance = CurveReach;
        for (int i = 1; i < curve.Length; i++)
        {
            float distance = DistanceToSegment(at, BoxToLocal(curve[i - 1]), BoxToLocal(curve[i]));
            if (distance < bestDistance)
            {
                bestDistance = distance;
                best = i - 1;
            }
        }
        if (best < 0) return -1;
        int pieces = curve.Length == Route.Points.Length ? 1 : Route.Smoothing;
        return best / pieces + 1;
    }

    // The curve as the track draws it, or the straight segments while the route cannot be read yet.
    private Vector2[] CurvePoints()
    {
        try
        {
            return Route.ToDefinition().Points;
        }
        catch (Content.ContentException)
        {
            return [.. Route.Points];
        }
    }

    private static bool IsInside(Vector2 box) => box.X is >= 0f and <= 1f && box.Y is >= 0f and <= 1f;

    private static float DistanceToSegment(Vector2 point, Vector2 a, Vector2 b)
    {
        var ab = b - a;
        float length = ab.LengthSquared();
        float t = length <= 0f ? 0f : Math.Clamp(Vector2.Dot(point - a, ab) / length, 0f, 1f);
        return Vector2.Distance(point, a + ab * t);
    }
}
