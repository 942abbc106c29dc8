using System.Numerics;
using System.Runtime.InteropServices;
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

    private void Upload(EngineMesh mesh, Entry e)
    {
        if (Problem(mesh) is { } problem)
        {
            Log.Warning($"mesh '{mesh.Name}' is not drawn: {problem}");
            e.Invalid = true;
            return;
        }
        e.Invalid = false;
        int n = mesh.Vertices.Length, ni = mesh.Indices.Length;
        // The GPU buffers are filled from one scratch copy shared by all meshes: the engine mesh keeps the CPU
        // copy that ray picks and blend shapes read, and a second one per mesh would only hold memory.
        var m = Scratch(n, ni);
        Fill(mesh, ref m);
        if (e.Loaded && n == e.VertexCount && ni == e.IndexCount)
        {
            Raylib.UpdateMeshBuffer(e.Mesh, Raylib_cs.Mesh.VboIdIndexVertices, m.Vertices, n * 12, 0);
            Raylib.UpdateMeshBuffer(e.Mesh, Raylib_cs.Mesh.VboIdIndexTexCoords, m.TexCoords, n * 8, 0);
            Raylib.UpdateMeshBuffer(e.Mesh, Raylib_cs.Mesh.VboIdIndexNormals, m.Normals, n * 12, 0);
            Raylib.UpdateMeshBuffer(e.Mesh, Raylib_cs.Mesh.VboIdIndexColors, m.Colors, n * 4, 0);
            if (ni > 0) Raylib.UpdateMeshBuffer(e.Mesh, Raylib_cs.Mesh.VboIdIndexIndices, m.Indices, ni * 2, 0);
            return;
        }
        if (e.Loaded) Raylib.UnloadMesh(e.Mesh);
        Raylib.UploadMesh(ref m, true);
        // Drawing reads only the GPU buffers, except that raylib draws indexed exactly when the index array is
        // there: that one is kept, from raylib's allocator since its unload frees it; it skips the arrays left null.
        m.Vertices = null;
        m.TexCoords = null;
        m.Normals = null;
        m.Colors = null;
        if (ni > 0)
        {
            var indices = (ushort*)Raylib.MemAlloc((uint)(ni * 2));
            new ReadOnlySpan<ushort>(m.Indices, ni).CopyTo(new Span<ushort>(indices, ni));
            m.Indices = indices;
        }
        e.Mesh = m;
        e.VertexCount = n;
        e.IndexCount = ni;
        e.Loaded = true;
    }

    private void* m_Scratch;
    private int m_ScratchBytes;

    // A mesh header over the scratch buffer, grown to the largest mesh seen.
    private Raylib_cs.Mesh Scratch(int n, int ni)
    {
        int bytes = n * (12 + 8 + 12 + 4) + ni * 2;
        if (bytes > m_ScratchBytes)
        {
            NativeMemory.Free(m_Scratch);
            m_Scratch = NativeMemory.Alloc((nuint)bytes);
            m_ScratchBytes = bytes;
        }
        var at = (byte*)m_Scratch;
        return new Raylib_cs.Mesh
        {
            VertexCount = n,
            TriangleCount = ni > 0 ? ni / 3 : n / 3,
            Vertices = (float*)at,
            TexCoords = (float*)(at + n * 12),
            Normals = (float*)(at + n * 20),
            Colors = at + n * 32,
            Indices = ni > 0 ? (ushort*)(at + n * 36) : null,
        };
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

    public void Dispose()
    {
        m_Cache.Clear();
        NativeMemory.Free(m_Scratch);
        m_Scratch = null;
        m_ScratchBytes = 0;
    }
}
