namespace Qo.Content.Drawing;

// A shape given by its signed distance (negative inside, in pixels) and the box it lies in; edges are
// anti-aliased from the distance, so every shape gets smooth borders for free.
public sealed class Shape
{
    private readonly Func<float, float, float> m_Distance;

    public Shape(float left, float top, float right, float bottom, Func<float, float, float> distance)
    {
        Left = left;
        Top = top;
        Right = right;
        Bottom = bottom;
        m_Distance = distance;
    }

    public float Left { get; }
    public float Top { get; }
    public float Right { get; }
    public float Bottom { get; }

    public float Distance(float x, float y) => m_Distance(x, y);

    public static Shape Circle(float cx, float cy, float r) =>
        new(cx - r, cy - r, cx + r, cy + r, (x, y) => MathF.Sqrt((x - cx) * (x - cx) + (y - cy) * (y - cy)) - r);

    public static Shape Ellipse(float cx, float cy, float rx, float ry) =>
        // Scaled circle distance: close enough to the true distance for the thin anti-aliased rim.
        new(cx - rx, cy - ry, cx + rx, cy + ry, (x, y) =>
        {
            float nx = (x - cx) / rx, ny = (y - cy) / ry;
            float k = MathF.Sqrt(nx * nx + ny * ny);
            return (k - 1f) * MathF.Min(rx, ry);
        });

    public static Shape Rect(float x, float y, float w, float h, float radius = 0f)
    {
        float hx = w / 2, hy = h / 2, cx = x + hx, cy = y + hy;
        float r = Math.Clamp(radius, 0f, Math.Min(hx, hy));
        return new Shape(x, y, x + w, y + h, (px, py) =>
        {
            float qx = MathF.Abs(px - cx) - hx + r, qy = MathF.Abs(py - cy) - hy + r;
            float ox = MathF.Max(qx, 0), oy = MathF.Max(qy, 0);
            return MathF.Sqrt(ox * ox + oy * oy) + MathF.Min(MathF.Max(qx, qy), 0) - r;
        });
    }

    // A stroke with round ends from a to b.
    public static Shape Line(float ax, float ay, float bx, float by, float width)
    {
        float hw = width / 2;
        return new Shape(MathF.Min(ax, bx) - hw, MathF.Min(ay, by) - hw, MathF.Max(ax, bx) + hw, MathF.Max(ay, by) + hw, (x, y) =>
        {
            float dx = bx - ax, dy = by - ay;
            float t = Math.Clamp(((x - ax) * dx + (y - ay) * dy) / MathF.Max(dx * dx + dy * dy, 1e-6f), 0f, 1f);
            float ex = x - ax - dx * t, ey = y - ay - dy * t;
            return MathF.Sqrt(ex * ex + ey * ey) - hw;
        });
    }

    public static Shape Ring(float cx, float cy, float r, float width) =>
        new(cx - r - width, cy - r - width, cx + r + width, cy + r + width,
            (x, y) => MathF.Abs(MathF.Sqrt((x - cx) * (x - cx) + (y - cy) * (y - cy)) - r) - width / 2);

    // A closed polygon (points as x, y pairs), inside by the even-odd rule.
    public static Shape Polygon(params float[] xy)
    {
        if (xy.Length < 6 || xy.Length % 2 != 0) throw new ArgumentException("a polygon needs at least three points");
        int n = xy.Length / 2;
        float l = float.MaxValue, t = float.MaxValue, r = float.MinValue, b = float.MinValue;
        for (int i = 0; i < n; i++)
        {
            l = MathF.Min(l, xy[2 * i]);
            r = MathF.Max(r, xy[2 * i]);
            t = MathF.Min(t, xy[2 * i + 1]);
            b = MathF.Max(b, xy[2 * i + 1]);
        }
        return new Shape(l, t, r, b, (x, y) =>
        {
            float best = float.MaxValue;
            bool inside = false;
            for (int i = 0, j = n - 1; i < n; j = i++)
            {
                float xi = xy[2 * i], yi = xy[2 * i + 1], xj = xy[2 * j], yj = xy[2 * j + 1];
                float dx = xj - xi, dy = yj - yi;
                float u = Math.Clamp(((x - xi) * dx + (y - yi) * dy) / MathF.Max(dx * dx + dy * dy, 1e-6f), 0f, 1f);
                float ex = x - xi - dx * u, ey = y - yi - dy * u;
                best = MathF.Min(best, ex * ex + ey * ey);
                if ((yi > y) != (yj > y) && x < xi + (y - yi) * (xj - xi) / (yj - yi)) inside = !inside;
            }
            float d = MathF.Sqrt(best);
            return inside ? -d : d;
        });
    }

    public Shape Union(Shape other) =>
        new(MathF.Min(Left, other.Left), MathF.Min(Top, other.Top), MathF.Max(Right, other.Right), MathF.Max(Bottom, other.Bottom),
            (x, y) => MathF.Min(Distance(x, y), other.Distance(x, y)));

    public Shape Minus(Shape other) => new(Left, Top, Right, Bottom, (x, y) => MathF.Max(Distance(x, y), -other.Distance(x, y)));

    public Shape Intersect(Shape other) => new(Left, Top, Right, Bottom, (x, y) => MathF.Max(Distance(x, y), other.Distance(x, y)));

    public Shape Offset(float dx, float dy) => new(Left + dx, Top + dy, Right + dx, Bottom + dy, (x, y) => Distance(x - dx, y - dy));

    // Grown outwards by some pixels (rounded corners).
    public Shape Grow(float by) => new(Left - by, Top - by, Right + by, Bottom + by, (x, y) => Distance(x, y) - by);
}
