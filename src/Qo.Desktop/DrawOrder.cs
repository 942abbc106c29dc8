using System.Numerics;
using Qo.Engine.Rendering;

namespace Qo.Desktop;

/// <summary>The order a camera's meshes are drawn in: opaque ones nearest first, then the rest as they came.</summary>
/// <remarks>
/// Opaque meshes cover what is behind them whatever the order, so nearest first only saves shading hidden fragments.
/// Blended ones (fading figures, the cut overlay on the skin, textured or translucent materials) keep their order
/// and come after every opaque mesh, so they blend over what is already there.
/// </remarks>
internal static class DrawOrder
{
    // Main thread only, reused from frame to frame.
    private static (float Distance, int Index, MeshCommand Mesh)[] s_Keyed = [];

    /// <summary>Fills <paramref name="order"/> with the meshes of commands[from..to] in drawing order and returns it.</summary>
    public static List<MeshCommand> Sort(IReadOnlyList<DrawCommand> commands, int from, int to, Vector3 camera, List<MeshCommand> order)
    {
        order.Clear();
        for (int i = from; i < to; i++)
            if (commands[i] is MeshCommand m && IsOpaque(m.Material)) order.Add(m);
        int opaque = order.Count;
        // List.Sort is not stable: equal distances fall back to the given order.
        if (s_Keyed.Length < opaque) s_Keyed = new (float, int, MeshCommand)[opaque * 2];
        var keyed = s_Keyed.AsSpan(0, opaque);
        for (int i = 0; i < opaque; i++) keyed[i] = (Vector3.DistanceSquared(order[i].World.Translation, camera), i, order[i]);
        keyed.Sort(static (a, b) => a.Distance != b.Distance ? a.Distance.CompareTo(b.Distance) : a.Index.CompareTo(b.Index));
        for (int i = 0; i < opaque; i++) order[i] = keyed[i].Mesh;
        keyed.Clear();
        for (int i = from; i < to; i++)
            if (commands[i] is MeshCommand m && !IsOpaque(m.Material)) order.Add(m);
        return order;
    }

    /// <summary>True when every fragment the material draws is fully opaque.</summary>
    public static bool IsOpaque(Material material)
    {
        if (material.Shader == PatientShader.NAME)
        {
            int kind = PatientShader.VariantKey.Of(material).Kind;
            // Kind 4 is the cut overlay, transparent but for its cuts; every other kind draws alpha 1 times the fade.
            return kind != 4 && PatientShader.Value(material, "_AlphaFade") >= 1f;
        }
        return material.MainTexture is null && LitAlpha(material) >= 1f;
    }

    /// <summary>The alpha a lit material draws with: its colour's, times its "_AlphaFade" when it has one (a figure fading
    /// out) and its "_Transparent" (the flashback blood before it runs).</summary>
    public static float LitAlpha(Material material)
    {
        float a = material.Color.a;
        if (material.Floats.TryGetValue("_AlphaFade", out float fade)) a *= Math.Clamp(fade, 0f, 1f);
        if (material.Floats.TryGetValue("_Transparent", out float shown)) a *= Math.Clamp(shown, 0f, 1f);
        return a;
    }
}
