using System.Numerics;
using Qo.Engine.Rendering;

namespace Qo.Desktop;

/// <summary>Outlines of the 2D shapes in screen pixels (y down), shared by fills, borders and rounded images.</summary>
internal static class Shapes
{
    /// <summary>Segments for an arc of a radius and sweep: fine enough that no facet is longer than about 3 px.</summary>
    public static int ArcSegments(float radius, float sweepRadians)
    {
        float length = MathF.Abs(sweepRadians) * MathF.Max(0, radius);
        return Math.Clamp((int)MathF.Ceiling(length / 3f), 2, 96);
    }

    /// <summary>The radius a corner can have in this rectangle (half the shorter side at most).</summary>
    public static float ClampRadius(RectF rect, float radius) =>
        Math.Clamp(radius, 0, MathF.Min(MathF.Abs(rect.width), MathF.Abs(rect.height)) / 2f);

    /// <summary>The outline of a rounded rectangle, clockwise on screen from the top-left corner's arc.</summary>
    /// <remarks>Every corner gets <paramref name="segments"/> + 1 points even at radius 0, so an inner and an outer outline pair up point by point.</remarks>
    public static void RoundedRect(RectF rect, float radius, int segments, List<Vector2> points)
    {
        points.Clear();
        float r = ClampRadius(rect, radius);
        // Corner centres clockwise from top-left, with the screen angle each arc starts at (0 = right, 90 = down).
        Span<(Vector2 centre, float start)> corners =
        [
            (new(rect.x + r, rect.y + r), 180f),
            (new(rect.xMax - r, rect.y + r), 270f),
            (new(rect.xMax - r, rect.yMax - r), 0f),
            (new(rect.x + r, rect.yMax - r), 90f),
        ];
        foreach (var (centre, start) in corners)
            for (int i = 0; i <= segments; i++)
            {
                float a = (start + 90f * i / segments) * MathF.PI / 180f;
                points.Add(centre + new Vector2(MathF.Cos(a), MathF.Sin(a)) * r);
            }
    }

    /// <summary>Direction of a radial-fill angle: 0 degrees points up, angles grow clockwise on screen.</summary>
    public static Vector2 RadialDirection(float degrees)
    {
        float a = degrees * MathF.PI / 180f;
        return new Vector2(MathF.Sin(a), -MathF.Cos(a));
    }

    /// <summary>Points of an arc from <paramref name="startDegrees"/> over <paramref name="amount"/> of a turn (negative = anticlockwise).</summary>
    public static void Arc(Vector2 centre, float radius, float startDegrees, float amount, int segments, List<Vector2> points)
    {
        points.Clear();
        float sweep = Math.Clamp(amount, -1f, 1f) * 360f;
        for (int i = 0; i <= segments; i++)
            points.Add(centre + RadialDirection(startDegrees + sweep * i / segments) * radius);
    }
}
