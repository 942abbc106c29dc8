using System.Buffers.Binary;
using System.Numerics;
using Qo.Engine.Bundles;

namespace Qo.Engine.Rendering;

/// <summary>The 3D part of one frame as plain geometry: each camera with its meshes already placed in the world.</summary>
/// <remarks>
/// Written by the desktop program on request and read by the benchmark's bare reference, which draws the same triangles
/// through the graphics library alone. Layout: "QOFG", version 1, screen width and height, camera count; per camera its
/// view, its render target's size (0 x 0 for the screen), its viewport and its meshes, each a length and a
/// <see cref="MeshCodec"/> encoding. All numbers little-endian.
/// </remarks>
public static class FrameGeometry
{
    private const uint VERSION = 1;

    /// <summary>One camera of the frame and what it drew.</summary>
    public sealed record View(CameraView Camera, int TargetWidth, int TargetHeight, RectF Viewport, IReadOnlyList<Mesh> Meshes);

    /// <summary>The cameras of a draw list with their meshes moved to world space; materials are left out.</summary>
    public static List<View> Collect(DrawList list)
    {
        var views = new List<View>();
        List<Mesh>? meshes = null;
        foreach (var command in list.Commands)
        {
            switch (command)
            {
                case Begin3DCommand b:
                    meshes = [];
                    views.Add(new View(b.View, b.Target?.Width ?? 0, b.Target?.Height ?? 0, b.Viewport, meshes));
                    break;
                case MeshCommand m when meshes is not null:
                    meshes.Add(Placed(m.Mesh, m.World));
                    break;
                case End3DCommand:
                    meshes = null;
                    break;
            }
        }
        return views;
    }

    private static Mesh Placed(Mesh mesh, Matrix4x4 world)
    {
        var normals = new Vector3[mesh.Normals.Length];
        for (int i = 0; i < normals.Length; i++)
        {
            var n = Vector3.TransformNormal(mesh.Normals[i], world);
            normals[i] = n.LengthSquared() > 0 ? Vector3.Normalize(n) : n;
        }
        return new Mesh
        {
            Name = mesh.Name,
            Vertices = [.. mesh.Vertices.Select(v => Vector3.Transform(v, world))],
            Normals = normals,
            Uv = mesh.Uv,
            Colors = mesh.Colors,
            Indices = mesh.Indices,
            Closed = mesh.Closed,
        };
    }

    /// <summary>Writes the 3D part of a draw list.</summary>
    public static void Write(DrawList list, Stream stream)
    {
        using var w = new BinaryWriter(stream, System.Text.Encoding.UTF8, leaveOpen: true);
        var views = Collect(list);
        w.Write("QOFG"u8);
        w.Write(VERSION);
        w.Write(list.ScreenWidth);
        w.Write(list.ScreenHeight);
        w.Write(views.Count);
        foreach (var v in views)
        {
            var c = v.Camera;
            foreach (float f in (float[])[c.Position.X, c.Position.Y, c.Position.Z, c.Target.X, c.Target.Y, c.Target.Z, c.Up.X, c.Up.Y, c.Up.Z,
                         c.FieldOfView, c.OrthographicSize, c.Near, c.Far, v.Viewport.x, v.Viewport.y, v.Viewport.width, v.Viewport.height])
                w.Write(f);
            w.Write(c.Orthographic);
            w.Write(c.Clear is not null);
            var clear = c.Clear ?? default;
            foreach (float f in (float[])[clear.r, clear.g, clear.b, clear.a]) w.Write(f);
            w.Write(v.TargetWidth);
            w.Write(v.TargetHeight);
            w.Write(v.Meshes.Count);
            foreach (var mesh in v.Meshes)
            {
                var bytes = MeshCodec.Encode(mesh);
                w.Write(bytes.Length);
                w.Write(bytes);
            }
        }
    }

    /// <summary>Reads what <see cref="Write"/> wrote: the screen size and the cameras.</summary>
    public static (int Width, int Height, List<View> Views) Read(byte[] bytes)
    {
        if (bytes.Length < 20 || !bytes.AsSpan(0, 4).SequenceEqual("QOFG"u8)) throw new InvalidDataException("not a frame's geometry");
        int at = 4;
        uint Next() { uint u = BinaryPrimitives.ReadUInt32LittleEndian(bytes.AsSpan(at)); at += 4; return u; }
        int Int() => (int)Next();
        float Float() => BitConverter.UInt32BitsToSingle(Next());
        bool Bool() => bytes[at++] != 0;
        if (Next() != VERSION) throw new InvalidDataException("frame geometry of another version");
        int width = Int(), height = Int(), count = Int();
        var views = new List<View>(count);
        for (int i = 0; i < count; i++)
        {
            var f = new float[17];
            for (int k = 0; k < f.Length; k++) f[k] = Float();
            bool ortho = Bool(), hasClear = Bool();
            var clear = new Color(Float(), Float(), Float(), Float());
            int tw = Int(), th = Int(), meshCount = Int();
            var meshes = new List<Mesh>(meshCount);
            for (int m = 0; m < meshCount; m++)
            {
                int length = Int();
                meshes.Add(MeshCodec.Decode(bytes.AsSpan(at, length)));
                at += length;
            }
            var camera = new CameraView(new Vector3(f[0], f[1], f[2]), new Vector3(f[3], f[4], f[5]), new Vector3(f[6], f[7], f[8]),
                f[9], ortho, f[10], f[11], f[12], hasClear ? clear : null);
            views.Add(new View(camera, tw, th, new RectF(f[13], f[14], f[15], f[16]), meshes));
        }
        return (width, height, views);
    }
}
