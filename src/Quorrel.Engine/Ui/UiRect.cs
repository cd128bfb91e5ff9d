using System.Numerics;
using Quorrel.Engine.Scenes;

namespace Quorrel.Engine.Ui;

/// <summary>
/// The rectangle of a UI element: anchors (fractions of the parent's rectangle), a pivot (fraction of
/// its own), an anchored position (pivot's offset from the anchor point) and a size delta (the size
/// beyond what stretched anchors give). The element's local origin is its pivot.
/// </summary>
public sealed class UiRect
{
    private Vector2 _anchorMin = new(0.5f, 0.5f);
    private Vector2 _anchorMax = new(0.5f, 0.5f);
    private Vector2 _pivot = new(0.5f, 0.5f);
    private Vector2 _anchoredPosition;
    private Vector2 _sizeDelta = new(100, 100);

    internal UiRect(SceneObject owner) => Owner = owner;

    /// <summary>The object this rectangle belongs to.</summary>
    public SceneObject Owner { get; }

    /// <summary>Whether pointer events can hit this element (it blocks what lies under it).</summary>
    public bool TakesPointer { get; set; }

    /// <summary>Lower-left anchor, as a fraction of the parent's rectangle.</summary>
    public Vector2 AnchorMin { get => _anchorMin; set { _anchorMin = value; Owner.InvalidateTransform(); } }

    /// <summary>Upper-right anchor, as a fraction of the parent's rectangle.</summary>
    public Vector2 AnchorMax { get => _anchorMax; set { _anchorMax = value; Owner.InvalidateTransform(); } }

    /// <summary>The point of the rectangle that sits at the anchored position, as a fraction of its size.</summary>
    public Vector2 Pivot { get => _pivot; set { _pivot = value; Owner.InvalidateTransform(); } }

    /// <summary>Offset of the pivot from the anchor reference point, in canvas units.</summary>
    public Vector2 AnchoredPosition { get => _anchoredPosition; set { _anchoredPosition = value; Owner.InvalidateTransform(); } }

    /// <summary>Size beyond the part of the parent that the anchors span.</summary>
    public Vector2 SizeDelta { get => _sizeDelta; set { _sizeDelta = value; Owner.InvalidateTransform(); } }

    /// <summary>Width and height in local units (before scale).</summary>
    public Vector2 Size
    {
        get
        {
            var p = ParentSize();
            return p * (_anchorMax - _anchorMin) + _sizeDelta;
        }
        set => SizeDelta = value - ParentSize() * (_anchorMax - _anchorMin);
    }

    /// <summary>Lower-left corner in local units, relative to the pivot.</summary>
    public Vector2 LocalMin => -_pivot * Size;

    /// <summary>Upper-right corner in local units, relative to the pivot.</summary>
    public Vector2 LocalMax => (Vector2.One - _pivot) * Size;

    /// <summary>Sets both anchors to one point of the parent.</summary>
    public UiRect AnchorAt(float x, float y)
    {
        AnchorMin = AnchorMax = new Vector2(x, y);
        return this;
    }

    /// <summary>Stretches the element over its parent with the given insets (left, bottom, right, top).</summary>
    public UiRect Stretch(float left = 0, float bottom = 0, float right = 0, float top = 0)
    {
        AnchorMin = Vector2.Zero;
        AnchorMax = Vector2.One;
        Pivot = new Vector2(0.5f, 0.5f);
        SizeDelta = new Vector2(-(left + right), -(bottom + top));
        AnchoredPosition = new Vector2((left - right) / 2f, (bottom - top) / 2f);
        return this;
    }

    private Vector2 ParentSize() => Owner.Parent?.Rect?.Size ?? Vector2.Zero;

    private Vector2 AnchorReference()
    {
        var parentRect = Owner.Parent?.Rect;
        if (parentRect == null) return Vector2.Zero;
        var ps = parentRect.Size;
        var refFrac = _anchorMin + (_anchorMax - _anchorMin) * _pivot;
        return (-parentRect._pivot + refFrac) * ps;
    }

    internal Vector3 LayoutLocalPosition()
    {
        var p = AnchorReference() + _anchoredPosition;
        return new Vector3(p.X, p.Y, Owner.LocalZ);
    }

    internal void SetFromLocalPosition(Vector3 local)
    {
        _anchoredPosition = new Vector2(local.X, local.Y) - AnchorReference();
        Owner.LocalZ = local.Z;
    }

    /// <summary>The four corners in world units: lower-left, lower-right, upper-right, upper-left.</summary>
    public void WorldCorners(Span<Vector2> corners)
    {
        var m = Owner.WorldMatrix;
        var min = LocalMin;
        var max = LocalMax;
        corners[0] = Project(new Vector3(min.X, min.Y, 0), m);
        corners[1] = Project(new Vector3(max.X, min.Y, 0), m);
        corners[2] = Project(new Vector3(max.X, max.Y, 0), m);
        corners[3] = Project(new Vector3(min.X, max.Y, 0), m);
    }

    private static Vector2 Project(Vector3 p, Matrix4x4 m)
    {
        var w = Vector3.Transform(p, m);
        return new Vector2(w.X, w.Y);
    }

    /// <summary>Whether the world point lies inside the rectangle as drawn (rotation and scale included).</summary>
    public bool Contains(Vector2 worldPoint)
    {
        Span<Vector2> c = stackalloc Vector2[4];
        WorldCorners(c);
        // Inside a convex quad when the point is on the same side of all four edges.
        float sign = 0;
        for (int i = 0; i < 4; i++)
        {
            var a = c[i];
            var b = c[(i + 1) % 4];
            float cross = (b.X - a.X) * (worldPoint.Y - a.Y) - (b.Y - a.Y) * (worldPoint.X - a.X);
            if (MathF.Abs(cross) < 1e-6f) continue;
            if (sign == 0) sign = MathF.Sign(cross);
            else if (MathF.Sign(cross) != sign) return false;
        }
        return sign != 0;
    }
}
