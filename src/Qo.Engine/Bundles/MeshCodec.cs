using System.Buffers.Binary;
using System.Numerics;
using Qo.Engine.Rendering;

namespace Qo.Engine.Bundles;

/// <summary>The binary form of a mesh inside a bundle: "QOMS", version, five counts, then positions, normals, UVs, colours and 16-bit indices.</summary>
/// <remarks>All numbers little-endian; floats are IEEE single precision. Normals, UVs and colours are either absent or one per vertex.</remarks>
public static class MeshCodec
{
    private const uint VERSION = 1;
    private const int HEADER = 4 + 4 + 5 * 4;

    /// <summary>Encodes a mesh.</summary>
    public static byte[] Encode(Mesh mesh)
    {
        int v = mesh.Vertices.Length, n = mesh.Normals.Length, uv = mesh.Uv.Length, c = mesh.Colors.Length, i = mesh.Indices.Length;
        var bytes = new byte[HEADER + (v * 3 + n * 3 + uv * 2 + c * 4) * 4 + i * 2];
        var span = bytes.AsSpan();
        "QOMS"u8.CopyTo(span);
        BinaryPrimitives.WriteUInt32LittleEndian(span[4..], VERSION);
        int at = 8;
        foreach (int count in (int[])[v, n, uv, c, i]) Put(span, ref at, count);
        foreach (var p in mesh.Vertices) Put(span, ref at, p.X, p.Y, p.Z);
        foreach (var p in mesh.Normals) Put(span, ref at, p.X, p.Y, p.Z);
        foreach (var p in mesh.Uv) Put(span, ref at, p.X, p.Y);
        foreach (var col in mesh.Colors) Put(span, ref at, col.r, col.g, col.b, col.a);
        foreach (var index in mesh.Indices)
        {
            BinaryPrimitives.WriteUInt16LittleEndian(span[at..], index);
            at += 2;
        }
        return bytes;
    }

    /// <summary>Decodes a mesh, failing with the reason when the bytes are not a whole, consistent mesh.</summary>
    public static Mesh Decode(ReadOnlySpan<byte> bytes, string name = "")
    {
        if (bytes.Length < HEADER || !bytes[..4].SequenceEqual("QOMS"u8)) throw new InvalidDataException("not an encoded mesh");
        uint version = BinaryPrimitives.ReadUInt32LittleEndian(bytes[4..]);
        if (version != VERSION) throw new InvalidDataException($"mesh encoding version {version} is not supported");
        int at = 8;
        int v = GetInt(bytes, ref at), n = GetInt(bytes, ref at), uv = GetInt(bytes, ref at), c = GetInt(bytes, ref at), i = GetInt(bytes, ref at);
        if (v < 0 || i < 0 || (n != 0 && n != v) || (uv != 0 && uv != v) || (c != 0 && c != v))
            throw new InvalidDataException($"mesh counts do not fit together ({v} vertices, {n} normals, {uv} UVs, {c} colours, {i} indices)");
        long expected = HEADER + ((long)v * 3 + (long)n * 3 + (long)uv * 2 + (long)c * 4) * 4 + (long)i * 2;
        if (bytes.Length != expected) throw new InvalidDataException($"mesh is {bytes.Length} bytes, its counts need {expected}");
        var mesh = new Mesh
        {
            Name = name,
            Vertices = new Vector3[v],
            Normals = new Vector3[n],
            Uv = new Vector2[uv],
            Colors = new Color[c],
            Indices = new ushort[i],
        };
        for (int k = 0; k < v; k++) mesh.Vertices[k] = new Vector3(GetFloat(bytes, ref at), GetFloat(bytes, ref at), GetFloat(bytes, ref at));
        for (int k = 0; k < n; k++) mesh.Normals[k] = new Vector3(GetFloat(bytes, ref at), GetFloat(bytes, ref at), GetFloat(bytes, ref at));
        for (int k = 0; k < uv; k++) mesh.Uv[k] = new Vector2(GetFloat(bytes, ref at), GetFloat(bytes, ref at));
        for (int k = 0; k < c; k++) mesh.Colors[k] = new Color(GetFloat(bytes, ref at), GetFloat(bytes, ref at), GetFloat(bytes, ref at), GetFloat(bytes, ref at));
        for (int k = 0; k < i; k++)
        {
            ushort index = BinaryPrimitives.ReadUInt16LittleEndian(bytes[at..]);
            at += 2;
            if (index >= v) throw new InvalidDataException($"mesh index {index} at {k} is past the last of {v} vertices");
            mesh.Indices[k] = index;
        }
        return mesh;
    }

    private static void Put(Span<byte> span, ref int at, int value)
    {
        BinaryPrimitives.WriteInt32LittleEndian(span[at..], value);
        at += 4;
    }

    private static void Put(Span<byte> span, ref int at, params ReadOnlySpan<float> values)
    {
        foreach (float f in values)
        {
            BinaryPrimitives.WriteSingleLittleEndian(span[at..], f);
            at += 4;
        }
    }

    private static int GetInt(ReadOnlySpan<byte> bytes, ref int at)
    {
        int value = BinaryPrimitives.ReadInt32LittleEndian(bytes[at..]);
        at += 4;
        return value;
    }

    private static float GetFloat(ReadOnlySpan<byte> bytes, ref int at)
    {
        float value = BinaryPrimitives.ReadSingleLittleEndian(bytes[at..]);
        at += 4;
        return value;
    }
}
