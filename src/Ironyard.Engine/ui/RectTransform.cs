using System.Numerics;
using Ironyard.Engine.Rendering;

namespace Ironyard.Engine;

/// <summary>
/// The transform of an interface element: a rectangle placed by anchors on its parent's rectangle,
/// a pivot inside itself, a position of the pivot from the anchors and a size beyond the anchors.
/// Canvas space has its origin bottom-left and y up.
/// </summary>
public sealed class RectTransform : Transform
{
    private Vector2 anchorMin = new(0.5f, 0.5f);
    private Vector2 anchorMax = new(0.5f, 0.5f);
    private Vector2 pivot = new(0.5f, 0.5f);
    private Vector2 anchoredPosition;
    private Vector2 sizeDelta = new(100, 100);

    public Vector2 AnchorMin
    {
        get => anchorMin;
        set { anchorMin = value; RectChanged(); }
    }

    public Vector2 AnchorMax
    {
        get => anchorMax;
        set { anchorMax = value; RectChanged(); }
    }

    public Vector2 Pivot
    {
        get => pivot;
        set { pivot = value; RectChanged(); }
    }

    public Vector2 AnchoredPosition
    {
        get => anchoredPosition;
        set { anchoredPosition = value; MarkDirty(); }
    }

    public Vector2 SizeDelta
    {
        get => sizeDelta;
        set
        {
            if (sizeDelta == value) return;
            sizeDelta = value;
            RectChanged();
        }
    }

    /// <summary>Current width and height.</summary>
    public Vector2 Size
    {
        get
        {
            var ps = ParentSize;
            return new Vector2(ps.X * (anchorMax.X - anchorMin.X) + sizeDelta.X, ps.Y * (anchorMax.Y - anchorMin.Y) + sizeDelta.Y);
        }
        set
        {
            var ps = ParentSize;
            SizeDelta = new Vector2(value.X - ps.X * (anchorMax.X - anchorMin.X), value.Y - ps.Y * (anchorMax.Y - anchorMin.Y));
        }
    }

    /// <summary>The rectangle in this element's own space (the pivot at the origin).</summary>
    public Rect Rect
    {
        get
        {
            var s = Size;
            return new Rect(-pivot.X * s.X, -pivot.Y * s.Y, s.X, s.Y);
        }
    }

    private Vector2 ParentSize => Parent is RectTransform p ? p.Size : Vector2.Zero;

    private Vector2 AnchorReference
    {
        get
        {
            if (Parent is not RectTransform p) return Vector2.Zero;
            var pr = p.Rect;
            var a = Vector2.Lerp(anchorMin, anchorMax, pivot);
            return new Vector2(pr.X + pr.Width * a.X, pr.Y + pr.Height * a.Y);
        }
    }

    public override Vector3 LocalPosition
    {
        get
        {
            var r = AnchorReference + anchoredPosition;
            return new Vector3(r.X, r.Y, RawLocalPosition.Z);
        }
        set
        {
            var a = AnchorReference;
            anchoredPosition = new Vector2(value.X - a.X, value.Y - a.Y);
            RawLocalPosition = new Vector3(0, 0, value.Z);
            MarkDirty();
        }
    }

    /// <summary>Places the element: anchors, pivot, position and size in one call.</summary>
    public RectTransform Place(Vector2 anchorMin, Vector2 anchorMax, Vector2 pivot, Vector2 anchoredPosition, Vector2 sizeDelta)
    {
        this.anchorMin = anchorMin;
        this.anchorMax = anchorMax;
        this.pivot = pivot;
        this.anchoredPosition = anchoredPosition;
        this.sizeDelta = sizeDelta;
        RectChanged();
        return this;
    }

    /// <summary>Fills the parent, inset by the given margins.</summary>
    public RectTransform Stretch(float left = 0, float bottom = 0, float right = 0, float top = 0) =>
        Place(Vector2.Zero, Vector2.One, new Vector2(0.5f, 0.5f),
            new Vector2((left - right) / 2f, (bottom - top) / 2f), new Vector2(-(left + right), -(bottom + top)));

    /// <summary>The four corners in canvas space: bottom-left, top-left, top-right, bottom-right.</summary>
    public void GetWorldCorners(Span<Vector3> corners)
    {
        var r = Rect;
        var m = LocalToWorld;
        corners[0] = Vector3.Transform(new Vector3(r.X, r.Y, 0), m);
        corners[1] = Vector3.Transform(new Vector3(r.X, r.YMax, 0), m);
        corners[2] = Vector3.Transform(new Vector3(r.XMax, r.YMax, 0), m);
        corners[3] = Vector3.Transform(new Vector3(r.XMax, r.Y, 0), m);
    }

    /// <summary>The axis-aligned bounds of the element in canvas space.</summary>
    public Rect CanvasRect
    {
        get
        {
            Span<Vector3> c = stackalloc Vector3[4];
            GetWorldCorners(c);
            float x0 = MathF.Min(MathF.Min(c[0].X, c[1].X), MathF.Min(c[2].X, c[3].X));
            float x1 = MathF.Max(MathF.Max(c[0].X, c[1].X), MathF.Max(c[2].X, c[3].X));
            float y0 = MathF.Min(MathF.Min(c[0].Y, c[1].Y), MathF.Min(c[2].Y, c[3].Y));
            float y1 = MathF.Max(MathF.Max(c[0].Y, c[1].Y), MathF.Max(c[2].Y, c[3].Y));
            return new Rect(x0, y0, x1 - x0, y1 - y0);
        }
    }

    /// <summary>Whether a canvas point falls inside the (possibly rotated or scaled) rectangle.</summary>
    public bool ContainsCanvasPoint(Vector2 point)
    {
        var local = InverseTransformPoint(new Vector3(point, 0));
        return Rect.Contains(new Vector2(local.X, local.Y));
    }

    protected override void OnParentChanged() => NotifyRectChanged();

    private void RectChanged()
    {
        MarkDirty();
        NotifyRectChanged();
    }

    private void NotifyRectChanged()
    {
        if (GameObject?.Runtime == null) return;
        foreach (var c in GameObject.components)
            if (!c.Removed) c.OnRectChanged();
        foreach (var child in children)
            if (child is RectTransform rt && rt.anchorMin != rt.anchorMax) rt.NotifyRectChanged();
    }
}
