using Qo.Content.Drawing;

namespace Qo.Content.Ppe;

// Draws in a design space of its own (the figure's 560 x 960 frame, an icon's 100 x 100 box) placed at an
// offset and a scale on a canvas, so that one drawing serves the figure layers, the thumbnails and the videos.
internal readonly struct Pen(Canvas canvas, float ox, float oy, float scale)
{
    public Canvas Canvas => canvas;

    public float Scale => scale;

    public float X(float x) => ox + x * scale;

    public float Y(float y) => oy + y * scale;

    public Shape Rect(float x, float y, float w, float h, float r = 0) => Shape.Rect(X(x), Y(y), w * scale, h * scale, r * scale);

    public Shape Circle(float cx, float cy, float r) => Shape.Circle(X(cx), Y(cy), r * scale);

    public Shape Ellipse(float cx, float cy, float rx, float ry) => Shape.Ellipse(X(cx), Y(cy), rx * scale, ry * scale);

    public Shape Line(float ax, float ay, float bx, float by, float w) => Shape.Line(X(ax), Y(ay), X(bx), Y(by), w * scale);

    public Shape Ring(float cx, float cy, float r, float w) => Shape.Ring(X(cx), Y(cy), r * scale, w * scale);

    public Shape Poly(params float[] xy)
    {
        var mapped = new float[xy.Length];
        for (int i = 0; i < xy.Length; i += 2)
        {
            mapped[i] = X(xy[i]);
            mapped[i + 1] = Y(xy[i + 1]);
        }
        return Shape.Polygon(mapped);
    }

    // A stroke through several points (x, y pairs).
    public Shape Path(float w, params float[] xy)
    {
        var s = Line(xy[0], xy[1], xy[2], xy[3], w);
        for (int i = 2; i + 3 < xy.Length; i += 2) s = s.Union(Line(xy[i], xy[i + 1], xy[i + 2], xy[i + 3], w));
        return s;
    }

    // The same shape mirrored about the vertical line x = axis of the design space.
    public Shape Both(float axis, Func<Func<float, float>, Shape> build) => build(x => x).Union(build(x => 2 * axis - x));

    // A shape turned about a design-space point (degrees, clockwise on the screen).
    public Shape Rotate(Shape shape, float cx, float cy, float degrees) => shape.Transformed(SkiaSharp.SKMatrix.CreateRotationDegrees(degrees, X(cx), Y(cy)));

    public Pen Fill(Shape shape, Rgba colour, float opacity = 1f)
    {
        canvas.Fill(shape, colour, opacity);
        return this;
    }

    public Pen Fill(Shape shape, Paint paint, float opacity = 1f)
    {
        canvas.Fill(shape, paint, opacity);
        return this;
    }

    // A vertical gradient between two design-space heights.
    public Paint Vertical(float y0, Rgba top, float y1, Rgba bottom) => Paints.Linear(0, Y(y0), top, 0, Y(y1), bottom);

    public Pen Shadow(Shape shape, float blur, float alpha = 0.22f)
    {
        canvas.Shadow(shape, blur * scale, new Rgba(0.05f, 0.08f, 0.15f, alpha));
        return this;
    }
}
