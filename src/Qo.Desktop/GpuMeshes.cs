using System.Numerics;
using Qo.Engine;
using Raylib_cs;
using EngineMesh = Qo.Engine.Rendering.Mesh;

namespace Qo.Desktop;

/// <summary>Uploads engine meshes the first time they are drawn and again when their version changes.</summary>
/// <remarks>
/// Every attribute the lit shader reads is uploaded, filled with a neutral value where the mesh has none
/// (normal up, texture coordinate 0, colour white), so no shader input is ever left unbound. Same-sized
/// changes (blend shapes) rewrite the buffers in place.
/// </remarks>
internal sealed unsafe class GpuMeshes : IDisposable
{
    private sealed class Entry
    {
        public Raylib_cs.Mesh Mesh;
        public int Version;
        public int VertexCount;
        public int IndexCount;
        public bool Loaded;
        public bool Invalid;
    }

    private readonly IdentityCache<EngineMesh, Entry> m_Cache = new(e =>
    {
        if (e.Loaded) Raylib.UnloadMesh(e.Mesh);
    });

    public int Count => m_Cache.Count;

    /// <summary>The GPU mesh of an engine mesh; false for an empty or broken mesh (logged once per version).</summary>
    public bool TryGet(EngineMesh mesh, out Raylib_cs.Mesh gpu)
    {
        if (!m_Cache.TryGet(mesh, out var e))
        {
            e = new Entry { Version = mesh.Version };
            m_Cache.Add(mesh, e);
            Upload(mesh, e);
        }
        else if (e.Version != mesh.Version)
        {
            e.Version = mesh.Version;
            Upload(mesh, e);
        }
        gpu = e.Mesh;
        return e.Loaded && !e.Invalid;
    }

    public void Sweep() => m_Cache.Sweep();

    /// <summary>Why a mesh cannot be drawn, or null when it can.</summary>
    internal static string? Problem(EngineMesh mesh)
    {
        int n = mesh.Vertices.Length;
        if (n == 0) return "it has no vertices";
        if (mesh.Indices.Length == 0 && n % 3 != 0) return $"it has no indices and {n} vertices, not a multiple of 3";
        if (mesh.Indices.Length % 3 != 0) return $"{mesh.Indices.Length} indices are not whole triangles";
        foreach (var i in mesh.Indices)
            if (i >= n) return $"index {i} is past its {n} vertices";
        return null;
    }

    private static void Upload(EngineMesh mesh, Entry e)
    {
        if (Problem(mesh) is { } problem)
        {
            Log.Warning($"mesh '{mesh.Name}' is not drawn: {problem}");
            e.Invalid = true;
            return;
        }
        e.Invalid = false;
        int n = mesh.Vertices.Length, ni = mesh.Indices.Length;
        if (e.Loaded && n == e.VertexCount && ni == e.IndexCount)
        {
            Fill(mesh, ref e.Mesh);
            Raylib.UpdateMeshBuffer(e.Mesh, Raylib_cs.Mesh.VboIdIndexVertices, e.Mesh.Vertices, n * 12, 0);
            Raylib.UpdateMeshBuffer(e.Mesh, Raylib_cs.Mesh.VboIdIndexTexCoords, e.Mesh.TexCoords, n * 8, 0);
            Raylib.UpdateMeshBuffer(e.Mesh, Raylib_cs.Mesh.VboIdIndexNormals, e.Mesh.Normals, n * 12, 0);
            Raylib.UpdateMeshBuffer(e.Mesh, Raylib_cs.Mesh.VboIdIndexColors, e.Mesh.Colors, n * 4, 0);
            if (ni > 0) Raylib.UpdateMeshBuffer(e.Mesh, Raylib_cs.Mesh.VboIdIndexIndices, e.Mesh.Indices, ni * 2, 0);
            return;
        }
        if (e.Loaded) Raylib.UnloadMesh(e.Mesh);
        // raylib frees these arrays itself when the mesh is unloaded, so they come from its allocator.
        var m = new Raylib_cs.Mesh
        {
            VertexCount = n,
            TriangleCount = ni > 0 ? ni / 3 : n / 3,
            Vertices = (float*)Raylib.MemAlloc((uint)(n * 12)),
            TexCoords = (float*)Raylib.MemAlloc((uint)(n * 8)),
            Normals = (float*)Raylib.MemAlloc((uint)(n * 12)),
            Colors = (byte*)Raylib.MemAlloc((uint)(n * 4)),
            Indices = ni > 0 ? (ushort*)Raylib.MemAlloc((uint)(ni * 2)) : null,
        };
        Fill(mesh, ref m);
        Raylib.UploadMesh(ref m, true);
        e.Mesh = m;
        e.VertexCount = n;
        e.IndexCount = ni;
        e.Loaded = true;
    }

    private static void Fill(EngineMesh mesh, ref Raylib_cs.Mesh m)
    {
        int n = mesh.Vertices.Length;
        new ReadOnlySpan<Vector3>(mesh.Vertices).CopyTo(new Span<Vector3>(m.Vertices, n));
        var normals = new Span<Vector3>(m.Normals, n);
        if (mesh.Normals.Length == n) mesh.Normals.CopyTo(normals);
        else normals.Fill(Vector3.UnitY);
        var uv = new Span<Vector2>(m.TexCoords, n);
        if (mesh.Uv.Length == n) mesh.Uv.CopyTo(uv);
        else uv.Clear();
        var colors = new Span<byte>(m.Colors, n * 4);
        if (mesh.Colors.Length == n)
            for (int i = 0; i < n; i++)
            {
                var c = mesh.Colors[i];
                colors[i * 4] = c.R8;
                colors[i * 4 + 1] = c.G8;
                colors[i * 4 + 2] = c.B8;
                colors[i * 4 + 3] = c.A8;
            }
        else colors.Fill(255);
        if (mesh.Indices.Length > 0) mesh.Indices.CopyTo(new Span<ushort>(m.Indices, mesh.Indices.Length));
    }

    public void Dispose() => m_Cache.Clear();
}
