using System.Numerics;
using Qo.Engine.Rendering;

namespace Qo.Engine.Ui;

/// <summary>A UI rectangle placed by anchors, pivot, anchored position and size delta inside its parent rectangle.</summary>
/// <remarks>
/// UI space is y-up like the screen seen from below: anchor (0, 0) is the lower-left corner of the parent.
/// <see cref="Transform.position"/> of a UI object is its pivot in screen pixels with y up (origin at the lower-left
/// corner of the screen); draw commands are y-down. A root object with a <see cref="Canvas"/> spans the canvas,
/// which is the screen scaled to the 1920x1080 reference.
/// </remarks>
public sealed class RectTransform : Transform
{
    /// <summary>Lower-left anchor as a fraction of the parent rectangle.</summary>
    public Vector2 anchorMin { get; set; } = new(0.5f, 0.5f);
    /// <summary>Upper-right anchor as a fraction of the parent rectangle.</summary>
    public Vector2 anchorMax { get; set; } = new(0.5f, 0.5f);
    /// <summary>Pivot as a fraction of the own rectangle.</summary>
    public Vector2 pivot { get; set; } = new(0.5f, 0.5f);
    /// <summary>Pivot position relative to the anchor reference point.</summary>
    public Vector2 anchoredPosition { get; set; }
    /// <summary>Size beyond the distance between the anchors.</summary>
    public Vector2 sizeDelta { get; set; } = new(100, 100);

    /// <summary>Lower-left corner relative to the lower-left anchor.</summary>
    public Vector2 offsetMin
    {
        get => anchoredPosition - sizeDelta * pivot;
        set
        {
            var d = value - offsetMin;
            sizeDelta -= d;
            anchoredPosition += d * (Vector2.One - pivot);
        }
    }

    /// <summary>Upper-right corner relative to the upper-right anchor.</summary>
    public Vector2 offsetMax
    {
        get => anchoredPosition + sizeDelta * (Vector2.One - pivot);
        set
        {
            var d = value - offsetMax;
            sizeDelta += d;
            anchoredPosition += d * pivot;
        }
    }

    /// <summary>Stretches to the whole parent (anchors 0-1, no offsets).</summary>
    public void Stretch()
    {
        anchorMin = Vector2.Zero;
        anchorMax = Vector2.One;
        sizeDelta = Vector2.Zero;
        anchoredPosition = Vector2.Zero;
    }

    /// <summary>The rectangle of the parent in the parent's local space.</summary>
    public RectF ParentRect
    {
        get
        {
            if (parent is RectTransform p) return p.rect;
            var size = CanvasSize();
            return new RectF(-size.X / 2, -size.Y / 2, size.X, size.Y);
        }
    }

    private Vector2 CanvasSize()
    {
        var app = gameObject.App;
        var canvas = gameObject.GetComponent<Canvas>();
        float s = canvas?.scaleFactor ?? 1f;
        return new Vector2(app.ScreenWidth / s, app.ScreenHeight / s);
    }

    private bool IsCanvasRoot => parent is not RectTransform && gameObject.GetComponent<Canvas>() is not null;

    /// <summary>Size of the own rectangle.</summary>
    public Vector2 Size
    {
        get
        {
            if (IsCanvasRoot) return CanvasSize();
            var pr = ParentRect;
            return (anchorMax - anchorMin) * pr.size + sizeDelta;
        }
    }

    /// <summary>The own rectangle in local space (relative to the pivot).</summary>
    public RectF rect
    {
        get
        {
            var size = Size;
            return new RectF(-pivot.X * size.X, -pivot.Y * size.Y, size.X, size.Y);
        }
    }

    /// <summary>The anchor reference point in the parent's local space.</summary>
    public Vector2 AnchorReference
    {
        get
        {
            var pr = ParentRect;
            var aMin = pr.min + anchorMin * pr.size;
            var aMax = pr.min + anchorMax * pr.size;
            return aMin + (aMax - aMin) * pivot;
        }
    }

    /// <summary>The pivot in the parent's local space.</summary>
    public Vector2 PivotInParent => IsCanvasRoot ? Vector2.Zero : AnchorReference + anchoredPosition;

    /// <summary>Rotation about the screen axis in degrees.</summary>
    public float AngleZ => MathUtil.ToEulerDegrees(localRotation).Z;

    /// <summary>The 2D matrix from local space to the parent's space.</summary>
    public Matrix3x2 LocalMatrix2D
    {
        get
        {
            var s = localScale;
            return Matrix3x2.CreateScale(s.X, s.Y) * Matrix3x2.CreateRotation(AngleZ * MathUtil.Deg2Rad) * Matrix3x2.CreateTranslation(PivotInParent);
        }
    }

    /// <summary>The 2D matrix from local space to screen pixels (y up).</summary>
    public Matrix3x2 LocalToScreen
    {
        get
        {
            if (parent is RectTransform p) return LocalMatrix2D * p.LocalToScreen;
            var app = gameObject.App;
            var canvas = gameObject.GetComponent<Canvas>();
            float s = canvas?.scaleFactor ?? 1f;
            return (IsCanvasRoot ? Matrix3x2.Identity : LocalMatrix2D) * Matrix3x2.CreateScale(s) * Matrix3x2.CreateTranslation(app.ScreenWidth / 2f, app.ScreenHeight / 2f);
        }
    }

    /// <summary>Pivot position relative to the parent (z kept at 0).</summary>
    public override Vector3 localPosition
    {
        get
        {
            var p = PivotInParent;
            return new Vector3(p.X, p.Y, 0);
        }
        set
        {
            if (IsCanvasRoot) return;
            anchoredPosition = new Vector2(value.X, value.Y) - AnchorReference;
        }
    }

    /// <summary>Pivot position in screen pixels, y up.</summary>
    public override Vector3 position
    {
        get
        {
            var p = Vector2.Transform(Vector2.Zero, LocalToScreen);
            return new Vector3(p.X, p.Y, 0);
        }
        set
        {
            if (IsCanvasRoot) return;
            var parentToScreen = parent is RectTransform p ? p.LocalToScreen : ParentCanvasMatrix();
            if (!Matrix3x2.Invert(parentToScreen, out var inv)) return;
            var local = Vector2.Transform(new Vector2(value.X, value.Y), inv);
            anchoredPosition = local - AnchorReference;
        }
    }

    private Matrix3x2 ParentCanvasMatrix()
    {
        var app = gameObject.App;
        float s = gameObject.GetComponent<Canvas>()?.scaleFactor ?? 1f;
        return Matrix3x2.CreateScale(s) * Matrix3x2.CreateTranslation(app.ScreenWidth / 2f, app.ScreenHeight / 2f);
    }

    /// <summary>The four corners in screen pixels (y up): lower-left, upper-left, upper-right, lower-right.</summary>
    public Vector2[] GetScreenCorners()
    {
        var r = rect;
        var m = LocalToScreen;
        return
        [
            Vector2.Transform(new Vector2(r.xMin, r.yMin), m),
            Vector2.Transform(new Vector2(r.xMin, r.yMax), m),
            Vector2.Transform(new Vector2(r.xMax, r.yMax), m),
            Vector2.Transform(new Vector2(r.xMax, r.yMin), m),
        ];
    }

    /// <summary>The bounds in screen pixels with y down (for drawing).</summary>
    public RectF ScreenRectYDown
    {
        get
        {
            var r = rect;
            var m = LocalToScreen;
            var a = Vector2.Transform(new Vector2(r.xMin, r.yMin), m);
            var b = Vector2.Transform(new Vector2(r.xMin, r.yMax), m);
            var c = Vector2.Transform(new Vector2(r.xMax, r.yMax), m);
            var d = Vector2.Transform(new Vector2(r.xMax, r.yMin), m);
            var min = Vector2.Min(Vector2.Min(a, b), Vector2.Min(c, d));
            var max = Vector2.Max(Vector2.Max(a, b), Vector2.Max(c, d));
            float h = gameObject.App.ScreenHeight;
            return new RectF(min.X, h - max.Y, max.X - min.X, max.Y - min.Y);
        }
    }

    /// <summary>The unrotated rectangle in y-down screen pixels with the rotation to apply about its centre.</summary>
    public (RectF rect, float rotationDegrees) ScreenRectAndRotation => ToScreenRectAndRotation(rect);

    /// <summary>A rectangle in local space as an unrotated y-down screen rectangle with the rotation to apply about its centre.</summary>
    public (RectF rect, float rotationDegrees) ToScreenRectAndRotation(RectF r)
    {
        var m = LocalToScreen;
        var centre = Vector2.Transform(r.center, m);
        var ex = Vector2.TransformNormal(new Vector2(r.width, 0), m);
        var ey = Vector2.TransformNormal(new Vector2(0, r.height), m);
        float w = ex.Length(), hgt = ey.Length();
        float angle = MathF.Atan2(ex.Y, ex.X) * MathUtil.Rad2Deg;
        float sh = gameObject.App.ScreenHeight;
        return (new RectF(centre.X - w / 2, sh - centre.Y - hgt / 2, w, hgt), -angle);
    }

    /// <summary>A y-up screen point in local coordinates; false when the matrix cannot be inverted.</summary>
    public bool ScreenToLocal(Vector2 screenYUp, out Vector2 local)
    {
        local = default;
        if (!Matrix3x2.Invert(LocalToScreen, out var inv)) return false;
        local = Vector2.Transform(screenYUp, inv);
        return true;
    }

    /// <summary>Whether a y-up screen point lies inside the rectangle.</summary>
    public bool ContainsScreenPoint(Vector2 screenYUp) => ScreenToLocal(screenYUp, out var l) && rect.Contains(l);

    /// <summary>Sets the size along one axis, keeping the anchors.</summary>
    public void SetSizeWithCurrentAnchors(int axis, float size)
    {
        var pr = ParentRect;
        var d = sizeDelta;
        if (axis == 0) d.X = size - (anchorMax.X - anchorMin.X) * pr.width;
        else d.Y = size - (anchorMax.Y - anchorMin.Y) * pr.height;
        sizeDelta = d;
    }

    internal void CopyLayoutFrom(RectTransform o)
    {
        anchorMin = o.anchorMin;
        anchorMax = o.anchorMax;
        pivot = o.pivot;
        anchoredPosition = o.anchoredPosition;
        sizeDelta = o.sizeDelta;
    }
}
