using System.Numerics;
using Qo.Engine.Rendering;
using Raylib_cs;

namespace Qo.Desktop;

/// <summary>The one place where engine values become raylib values.</summary>
internal static class RaylibConvert
{
    public static Raylib_cs.Color ToRaylib(this Qo.Engine.Color c) => new(c.R8, c.G8, c.B8, c.A8);

    public static Rectangle ToRaylib(this RectF r) => new(r.x, r.y, r.width, r.height);

    /// <summary>An engine matrix (System.Numerics, row vectors, translation in M41-M43) in raylib's layout.</summary>
    /// <remarks>Raylib-cs maps raylib's Matrix onto Matrix4x4 field by field, which makes it the transpose of the same transform in System.Numerics.</remarks>
    public static Matrix4x4 ToRaylibMatrix(Matrix4x4 engine) => Matrix4x4.Transpose(engine);
}
