using System.Numerics;

namespace Kalmora.Platform;

// The UI rectangle of a node, by the usual rules: the anchors pick a box inside the parent's rect,
// the pivot is the point of the node that the anchored position places relative to that box, and
// the size is the anchor box's size plus the size delta.
//
// Size, local position and the local and world matrices are cached. Changing any of a node's own
// rectangle or transform values, or its parent, marks it and its whole subtree stale; the next read
// works them out again from the root down (a stale node's descendants are always stale too, so the
// marking stops at the first node that already is). A value set to exactly what it was (bit for
// bit) marks nothing, so a layout that sets the same size every frame costs no recomputation.
public sealed partial class Node
{
    private Vector2 anchorMin = new(0.5f, 0.5f);
    private Vector2 anchorMax = new(0.5f, 0.5f);
    private Vector2 pivot = new(0.5f, 0.5f);
    private Vector2 anchoredPosition;
    private Vector2 sizeDelta = new(100f, 100f);
    private float localZ;
    private Quaternion localRotation = Quaternion.Identity;
    private Vector3 localScale = Vector3.One;

    private bool stale = true;
    private bool inverseStale = true;
    private Vector2 cachedSize;
    private Vector3 cachedLocalPosition;
    private Matrix4x4 cachedLocalMatrix;
    private Matrix4x4 cachedWorldMatrix;
    private Matrix4x4 cachedWorldInverse;

    public Vector2 AnchorMin
    {
        get => anchorMin;
        set
        {
            if (Same(anchorMin, value)) return;
            anchorMin = value;
            Invalidate();
        }
    }

    public Vector2 AnchorMax
    {
        get => anchorMax;
        set
        {
            if (Same(anchorMax, value)) return;
            anchorMax = value;
            Invalidate();
        }
    }

    public Vector2 Pivot
    {
        get => pivot;
        set
        {
            if (Same(pivot, value)) return;
            pivot = value;
            Invalidate();
        }
    }

    public Vector2 AnchoredPosition
    {
        get => anchoredPosition;
        set
        {
            if (Same(anchoredPosition, value)) return;
            anchoredPosition = value;
            Invalidate();
        }
    }

    public Vector2 SizeDelta
    {
        get => sizeDelta;
        set
        {
            if (Same(sizeDelta, value)) return;
            sizeDelta = value;
            Invalidate();
        }
    }

    public Quaternion LocalRotation
    {
        get => localRotation;
        set
        {
            if (Same(localRotation.X, value.X) && Same(localRotation.Y, value.Y) && Same(localRotation.Z, value.Z) && Same(localRotation.W, value.W)) return;
            localRotation = value;
            Invalidate();
        }
    }

    public Vector3 LocalScale
    {
        get => localScale;
        set
        {
            if (Same(localScale.X, value.X) && Same(localScale.Y, value.Y) && Same(localScale.Z, value.Z)) return;
            localScale = value;
            Invalidate();
        }
    }

    /// <summary>Width and height of the rectangle.</summary>
    public Vector2 Size
    {
        get
        {
            Refresh();
            return cachedSize;
        }
    }

    /// <summary>The rectangle in the node's own space: its pivot is at the origin.</summary>
    public RectF Rect
    {
        get
        {
            var size = Size;
            return new RectF(-pivot.X * size.X, -pivot.Y * size.Y, size.X, size.Y);
        }
    }

    private Vector2 ParentSize => Parent?.Size ?? Vector2.Zero;

    private Vector2 AnchorReference
    {
        get
        {
            if (Parent == null) return Vector2.Zero;
            var parentRect = Parent.Rect;
            var box = Vector2.Lerp(anchorMin, anchorMax, pivot);
            return parentRect.Min + box * parentRect.Size;
        }
    }

    /// <summary>Position of the pivot in the parent's space.</summary>
    public Vector3 LocalPosition
    {
        get
        {
            Refresh();
            return cachedLocalPosition;
        }
        set
        {
            AnchoredPosition = new Vector2(value.X, value.Y) - AnchorReference;
            if (Same(localZ, value.Z)) return;
            localZ = value.Z;
            Invalidate();
        }
    }

    public Matrix4x4 LocalMatrix
    {
        get
        {
            Refresh();
            return cachedLocalMatrix;
        }
    }

    public Matrix4x4 WorldMatrix
    {
        get
        {
            Refresh();
            return cachedWorldMatrix;
        }
    }

    /// <summary>The inverse of the world matrix (identity when it has none), kept until the world matrix changes.</summary>
    private Matrix4x4 WorldInverse
    {
        get
        {
            Refresh();
            if (inverseStale)
            {
                cachedWorldInverse = Invert(cachedWorldMatrix);
                inverseStale = false;
            }
            return cachedWorldInverse;
        }
    }

    /// <summary>World position of the pivot.</summary>
    public Vector3 Position
    {
        get => WorldMatrix.Translation;
        set => LocalPosition = Parent == null ? value : Vector3.Transform(value, Parent.WorldInverse);
    }

    public Quaternion Rotation
    {
        get => Parent == null ? LocalRotation : Quaternion.Concatenate(LocalRotation, Parent.Rotation);
        set => LocalRotation = Parent == null ? value : Quaternion.Concatenate(value, Quaternion.Inverse(Parent.Rotation));
    }

    /// <summary>World scale, ignoring the skew that rotated parents with uneven scale would add.</summary>
    public Vector3 LossyScale => Parent == null ? LocalScale : LocalScale * Parent.LossyScale;

    /// <summary>Rotation about the z axis, in degrees.</summary>
    public float LocalAngle
    {
        get
        {
            var q = LocalRotation;
            return MathF.Atan2(2f * (q.W * q.Z + q.X * q.Y), 1f - 2f * (q.Y * q.Y + q.Z * q.Z)) * (180f / MathF.PI);
        }
        set => LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, value * (MathF.PI / 180f));
    }

    public Vector3 TransformPoint(Vector3 localPoint) => Vector3.Transform(localPoint, WorldMatrix);

    /// <summary>A local direction and length in world space: rotated and scaled, not moved.</summary>
    public Vector3 TransformVector(Vector3 localVector) => Vector3.TransformNormal(localVector, WorldMatrix);

    public Vector3 InverseTransformVector(Vector3 worldVector) => Vector3.TransformNormal(worldVector, WorldInverse);

    public Vector3 InverseTransformPoint(Vector3 worldPoint) => Vector3.Transform(worldPoint, WorldInverse);

    /// <summary>The rectangle's corners in world space: lower-left, upper-left, upper-right, lower-right.</summary>
    public void GetWorldCorners(Span<Vector3> corners)
    {
        var rect = Rect;
        var world = WorldMatrix;
        corners[0] = Vector3.Transform(new Vector3(rect.XMin, rect.YMin, 0f), world);
        corners[1] = Vector3.Transform(new Vector3(rect.XMin, rect.YMax, 0f), world);
        corners[2] = Vector3.Transform(new Vector3(rect.XMax, rect.YMax, 0f), world);
        corners[3] = Vector3.Transform(new Vector3(rect.XMax, rect.YMin, 0f), world);
    }

    /// <summary>Gives the rectangle a width (axis 0) or height (axis 1) under its current anchors.</summary>
    public void SetSize(int axis, float size)
    {
        var parentSize = ParentSize;
        var delta = sizeDelta;
        if (axis == 0) delta.X = size - (anchorMax.X - anchorMin.X) * parentSize.X;
        else delta.Y = size - (anchorMax.Y - anchorMin.Y) * parentSize.Y;
        SizeDelta = delta;
    }

    /// <summary>Stretches the rectangle over its whole parent.</summary>
    public void Stretch()
    {
        AnchorMin = Vector2.Zero;
        AnchorMax = Vector2.One;
        SizeDelta = Vector2.Zero;
        AnchoredPosition = Vector2.Zero;
    }

    internal void CopyRectFrom(Node other)
    {
        anchorMin = other.anchorMin;
        anchorMax = other.anchorMax;
        pivot = other.pivot;
        anchoredPosition = other.anchoredPosition;
        sizeDelta = other.sizeDelta;
        localZ = other.localZ;
        localRotation = other.localRotation;
        localScale = other.localScale;
        activeSelf = other.activeSelf;
        ActiveInHierarchy = activeSelf;
        Invalidate();
    }

    /// <summary>Marks the cached layout of this node and its subtree stale.</summary>
    private void Invalidate()
    {
        if (stale) return;
        stale = true;
        for (int i = 0; i < children.Count; i++) children[i].Invalidate();
    }

    /// <summary>Marks the subtree stale even where this node already is (after a change of parent).</summary>
    private void InvalidateSubtree()
    {
        stale = true;
        for (int i = 0; i < children.Count; i++) children[i].Invalidate();
    }

    /// <summary>Works out the cached values again when stale: the parent's first, then this node's from them.</summary>
    private void Refresh()
    {
        if (!stale) return;
        var parent = Parent;
        parent?.Refresh();
        cachedSize = (anchorMax - anchorMin) * (parent?.cachedSize ?? Vector2.Zero) + sizeDelta;
        var xy = AnchorReference + anchoredPosition;
        cachedLocalPosition = new Vector3(xy.X, xy.Y, localZ);
        // Most nodes are neither scaled nor turned; their scale and rotation matrices are the identity,
        // and the product is the translation itself.
        cachedLocalMatrix = localScale == Vector3.One && localRotation == Quaternion.Identity
            ? Matrix4x4.CreateTranslation(cachedLocalPosition)
            : Matrix4x4.CreateScale(localScale) * Matrix4x4.CreateFromQuaternion(localRotation) * Matrix4x4.CreateTranslation(cachedLocalPosition);
        cachedWorldMatrix = parent == null ? cachedLocalMatrix : cachedLocalMatrix * parent.cachedWorldMatrix;
        inverseStale = true;
        stale = false;
    }

    private static bool Same(float a, float b) => BitConverter.SingleToUInt32Bits(a) == BitConverter.SingleToUInt32Bits(b);

    private static bool Same(Vector2 a, Vector2 b) => Same(a.X, b.X) && Same(a.Y, b.Y);

    private static Matrix4x4 Invert(Matrix4x4 matrix) => Matrix4x4.Invert(matrix, out var inverse) ? inverse : Matrix4x4.Identity;
}
