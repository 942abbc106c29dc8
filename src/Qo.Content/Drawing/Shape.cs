using SkiaSharp;

namespace Qo.Content.Drawing;

// An outline for Skia to fill with anti-aliased edges. Shapes are values: every operation makes a new one.
public sealed class Shape
{
    private Shape(SKPath path)
    {
        Path = path;
    }

    internal SKPath Path { get; }

    public static Shape Circle(float cx, float cy, float r)
    {
        using var p = new SKPathBuilder();
        if (r > 0) p.AddCircle(cx, cy, r, SKPathDirection.Clockwise);
        return new Shape(p.Detach());
    }

    public static Shape Ellipse(float cx, float cy, float rx, float ry)
    {
        using var p = new SKPathBuilder();
        if (rx > 0 && ry > 0) p.AddOval(new SKRect(cx - rx, cy - ry, cx + rx, cy + ry), SKPathDirection.Clockwise);
        return new Shape(p.Detach());
    }

    public static Shape Rect(float x, float y, float w, float h, float radius = 0f)
    {
        using var p = new SKPathBuilder();
        if (w > 0 && h > 0)
        {
            float r = Math.Clamp(radius, 0f, Math.Min(w, h) / 2);
            var rect = SKRect.Create(x, y, w, h);
            if (r > 0) p.AddRoundRect(rect, r, r, SKPathDirection.Clockwise);
            else p.AddRect(rect, SKPathDirection.Clockwise);
        }
        return new Shape(p.Detach());
    }

    // A stroke with round ends from a to b; a stroke of no length is a dot.
    public static Shape Line(float ax, float ay, float bx, float by, float width)
    {
        if (MathF.Abs(bx - ax) + MathF.Abs(by - ay) < 1e-4f) return Circle(ax, ay, width / 2);
        using var builder = new SKPathBuilder();
        builder.MoveTo(ax, ay);
        builder.LineTo(bx, by);
        using var line = builder.Detach();
        return Stroked(line, width);
    }

    public static Shape Ring(float cx, float cy, float r, float width)
    {
        var outer = Circle(cx, cy, r + width / 2);
        return r - width / 2 > 0 ? outer.Minus(Circle(cx, cy, r - width / 2)) : outer;
    }

    // A closed polygon (points as x, y pairs), inside by the even-odd rule.
    public static Shape Polygon(params float[] xy)
    {
        if (xy.Length < 6 || xy.Length % 2 != 0) throw new ArgumentException("a polygon needs at least three points");
        using var p = new SKPathBuilder { FillType = SKPathFillType.EvenOdd };
        p.MoveTo(xy[0], xy[1]);
        for (int i = 2; i < xy.Length; i += 2) p.LineTo(xy[i], xy[i + 1]);
        p.Close();
        return new Shape(p.Detach());
    }

    public Shape Union(Shape other) => Combine(other, SKPathOp.Union);

    public Shape Minus(Shape other) => Combine(other, SKPathOp.Difference);

    public Shape Intersect(Shape other) => Combine(other, SKPathOp.Intersect);

    public Shape Offset(float dx, float dy) => Transformed(SKMatrix.CreateTranslation(dx, dy));

    // Grown outwards by some pixels (rounded corners), or shrunk inwards for a negative amount: a band of twice
    // the amount along the outline is added or taken away.
    public Shape Grow(float by) => by switch
    {
        > 0 => Union(Stroked(Path, 2 * by)),
        < 0 => Minus(Stroked(Path, -2 * by)),
        _ => this,
    };

    internal Shape Transformed(SKMatrix matrix)
    {
        var p = new SKPath(Path);
        p.Transform(matrix);
        return new Shape(p);
    }

    private Shape Combine(Shape other, SKPathOp op)
    {
        var result = Path.Op(other.Path, op);
        if (result != null) return new Shape(result);
        // Skia gives up on a few degenerate outlines; both outlines drawn together is the nearest union, and the
        // unchanged first outline the nearest cut.
        if (op != SKPathOp.Union) return this;
        using var both = new SKPathBuilder(Path) { FillType = SKPathFillType.Winding };
        both.AddPath(other.Path, SKPathAddMode.Append);
        return new Shape(both.Detach());
    }

    private static Shape Stroked(SKPath path, float width)
    {
        using var pen = new SKPaint { Style = SKPaintStyle.Stroke, StrokeWidth = width, StrokeCap = SKStrokeCap.Round, StrokeJoin = SKStrokeJoin.Round, IsAntialias = true };
        using var outline = new SKPathBuilder();
        pen.GetFillPath(path, outline);
        return new Shape(outline.Detach());
    }
}
