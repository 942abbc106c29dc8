/*
 * Builds the catheter as one game object with a single mesh. Needle lists the parts from the tip
 * outwards, and Tube appends each one's vertices and indices to shared lists, which then become
 * the mesh. Colour is held per vertex, so one material serves all the parts.
 */
using System.Numerics;
using Qo.Engine;
using Qo.Engine.Rendering;
using Qo.Engine.Scene3D;

namespace Qo.Content;

/// <summary>Props the close-up patient wears after an intervention: the decompression catheter in the chest.</summary>
public static class AidProps
{
    public const string NIDDLE = QoConfig.PROP_NIDDLE;

    // A 14-gauge over-the-needle catheter left in the chest wall: steel shaft into the chest (-Z), orange hub and a
    // white flash chamber standing out of it (+Z, the body's front).
    public static GameObject Needle()
    {
        var root = new GameObject(NIDDLE);
        // Each part starts where the one before ends: -0.03 + 0.034 = 0.004, then 0.022, 0.048 and
        // an end at 0.054. Changing a length means moving the parts after it.
        var parts = new List<(Vector3 from, float radius, float toRadius, float length, Color color)>
        {
            (new Vector3(0, 0, -0.03f), 0.0011f, 0.0011f, 0.034f, Color.FromBytes(196, 200, 206)),
            (new Vector3(0, 0, 0.004f), 0.0045f, 0.0035f, 0.018f, Color.FromBytes(236, 120, 36)),
            (new Vector3(0, 0, 0.022f), 0.0032f, 0.0032f, 0.026f, Color.FromBytes(238, 240, 242)),
            (new Vector3(0, 0, 0.048f), 0.0038f, 0.0038f, 0.006f, Color.FromBytes(236, 120, 36)),
        };
        var pos = new List<Vector3>();
        var normals = new List<Vector3>();
        var colors = new List<Color>();
        var idx = new List<ushort>();
        foreach (var (from, r0, r1, length, color) in parts) Tube(from, r0, r1, length, color, pos, normals, colors, idx);
        var renderer = root.AddComponent<MeshRenderer>();
        renderer.mesh = new Mesh
        {
            Name = NIDDLE,
            Vertices = [.. pos],
            Normals = [.. normals],
            Colors = [.. colors],
            Uv = [.. pos.Select(_ => new Vector2(0.5f, 0.5f))],
            Indices = [.. idx],
        };
        renderer.sharedMaterial = new Material("Lit") { Color = Color.white };
        return root;
    }

    // A closed, capped tube along +Z.
    private static void Tube(Vector3 from, float r0, float r1, float length, Color color, List<Vector3> pos, List<Vector3> normals, List<Color> colors, List<ushort> idx)
    {
        const int SIDES = 12;
        // The lists already hold earlier tubes, so this one's indices count from here.
        int start = pos.Count;
        // One step more than there are sides: the 13th pair repeats the first position, so the
        // last side needs no wrap-around.
        for (int s = 0; s <= SIDES; s++)
        {
            float a = s * MathF.Tau / SIDES;
            var n = new Vector3(MathF.Cos(a), MathF.Sin(a), 0);
            pos.Add(from + n * r0);
            pos.Add(from + n * r1 + new Vector3(0, 0, length));
            normals.Add(n);
            normals.Add(n);
            colors.Add(color);
            colors.Add(color);
        }
        for (int s = 0; s < SIDES; s++)
        {
            // Pair s holds the near vertex at a and the far one at a + 1; the next pair follows at
            // a + 2 and a + 3. Both triangles wind counter-clockwise seen from outside.
            int a = start + s * 2;
            idx.AddRange([(ushort)a, (ushort)(a + 2), (ushort)(a + 1), (ushort)(a + 1), (ushort)(a + 2), (ushort)(a + 3)]);
        }
        // The caps get vertices of their own because their normals point along the axis, not
        // outwards. A tube has 26 + 2 * 14 = 54 vertices, so four make 216, well within ushort
        // indices.
        foreach (var (z, r, dir) in new[] { (0f, r0, -1f), (length, r1, 1f) })
        {
            int centre = pos.Count;
            pos.Add(from + new Vector3(0, 0, z));
            normals.Add(new Vector3(0, 0, dir));
            colors.Add(color);
            for (int s = 0; s <= SIDES; s++)
            {
                float a = s * MathF.Tau / SIDES;
                pos.Add(from + new Vector3(MathF.Cos(a) * r, MathF.Sin(a) * r, z));
                normals.Add(new Vector3(0, 0, dir));
                colors.Add(color);
            }
            for (int s = 0; s < SIDES; s++)
            {
                int a = centre + 1 + s;
                // The rim runs counter-clockwise seen from +Z, so the cap facing -Z swaps two
                // corners to face outwards.
                if (dir > 0) idx.AddRange([(ushort)centre, (ushort)a, (ushort)(a + 1)]);
                else idx.AddRange([(ushort)centre, (ushort)(a + 1), (ushort)a]);
            }
        }
    }
}
