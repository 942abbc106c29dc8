using System.Numerics;
using Qo.Engine;
using Qo.Engine.Rendering;
using Qo.Engine.Scene3D;

namespace Qo.Neuro;

/// <summary>The motor-power stage: a bed in a plain room, the patient lying on it head towards -Z (the patient's left at +X), the nurse
/// beside it, and the virtual cameras of the whole view and of each limb.</summary>
public static class MotorStage
{
    /// <summary>Height of the mattress top the patient lies on.</summary>
    public const float BED_TOP = 0.62f;

    /// <summary>Where the male model's character sits in its root (he is built a little lower than the female).</summary>
    public static readonly Vector3 MALE_OFFSET = new(0, 0.035f, 0);

    /// <summary>Camera poses (position, look-at point) for the left limbs; the right ones are these mirrored across the bed.</summary>
    /// <remarks>Seen from across the bed, so the nurse faces the learner; the look-at points sit right of the limb, which puts it
    /// left of the screen's centre, clear of the answer panel.</remarks>
    public static readonly (Vector3 position, Vector3 target) FULL = (new(-1.55f, 1.85f, 1.75f), new(0.1f, 0.85f, -0.35f)),
        ARM_0TO2 = (new(-0.45f, 1.5f, 0.55f), new(0.5f, 0.78f, -0.12f)),
        ARM_3TO5 = (new(-0.95f, 1.55f, 0.75f), new(0.4f, 1.0f, -0.65f)),
        LEG_0TO2 = (new(-0.35f, 1.5f, 1.35f), new(0.5f, 0.76f, 0.22f)),
        LEG_3TO5 = (new(-1.05f, 1.55f, 1.55f), new(0.45f, 0.95f, 0.1f));

    public static Vector3 Mirror(Vector3 v) => new(-v.X, v.Y, v.Z);

    /// <summary>The floor, the bed and its mattress under a parent.</summary>
    public static void BuildRoom(Transform parent)
    {
        Solid(parent, "Floor", new Vector3(0, -0.01f, 0), new Vector3(8, 0.02f, 8), Color.FromBytes(188, 192, 188));
        Solid(parent, "Bed", new Vector3(0, 0.25f, 0.05f), new Vector3(0.95f, 0.5f, 2.2f), Color.FromBytes(150, 160, 172));
        Solid(parent, "Mattress", new Vector3(0, (0.5f + BED_TOP) / 2, 0.05f), new Vector3(0.9f, BED_TOP - 0.5f, 2.1f), Color.FromBytes(232, 236, 240));
        Solid(parent, "Pillow", new Vector3(0, BED_TOP + 0.04f, -0.82f), new Vector3(0.55f, 0.08f, 0.32f), Color.FromBytes(246, 248, 250));
        Solid(parent, "Wall", new Vector3(0, 1.5f, -2.2f), new Vector3(8, 3, 0.05f), Color.FromBytes(214, 222, 228));
    }

    /// <summary>A virtual camera, off until chosen.</summary>
    public static VirtualCamera Camera(Transform parent, string name, (Vector3 position, Vector3 target) pose, bool mirrored = false)
    {
        var go = new GameObject(name);
        go.transform.SetParent(parent, false);
        var p = mirrored ? Mirror(pose.position) : pose.position;
        var t = mirrored ? Mirror(pose.target) : pose.target;
        go.transform.position = p;
        go.transform.LookAt(t);
        var v = go.AddComponent<VirtualCamera>();
        v.fieldOfView = 60;
        go.SetActive(false);
        return v;
    }

    private static void Solid(Transform parent, string name, Vector3 centre, Vector3 size, Color colour)
    {
        var go = new GameObject(name);
        go.transform.SetParent(parent, false);
        go.transform.localPosition = centre;
        var r = go.AddComponent<MeshRenderer>();
        r.mesh = Box(size);
        r.sharedMaterial = new Material("Lit") { Color = colour };
    }

    /// <summary>A box of a size around its centre, with flat faces.</summary>
    public static Mesh Box(Vector3 size)
    {
        var h = size / 2;
        var vertices = new List<Vector3>();
        var normals = new List<Vector3>();
        var indices = new List<ushort>();
        foreach (var n in (Vector3[])[Vector3.UnitX, -Vector3.UnitX, Vector3.UnitY, -Vector3.UnitY, Vector3.UnitZ, -Vector3.UnitZ])
        {
            var u = MathF.Abs(n.Y) > 0.5f ? Vector3.UnitX : Vector3.UnitY;
            var v = Vector3.Cross(n, u);
            int first = vertices.Count;
            foreach (var (a, b) in ((float, float)[])[(-1, -1), (1, -1), (1, 1), (-1, 1)])
            {
                vertices.Add((n + u * a + v * b) * h);
                normals.Add(n);
            }
            // Wound outwards (counter-clockwise seen from outside).
            indices.AddRange([(ushort)first, (ushort)(first + 1), (ushort)(first + 2), (ushort)first, (ushort)(first + 2), (ushort)(first + 3)]);
        }
        return new Mesh
        {
            Name = "box",
            Vertices = [.. vertices],
            Normals = [.. normals],
            Uv = [.. vertices.Select(_ => Vector2.Zero)],
            Indices = [.. indices],
        };
    }
}
