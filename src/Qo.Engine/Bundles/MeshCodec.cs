/*
 * Turns a mesh into one byte array and back. Encode writes the arrays in a fixed order through the
 * private Writer, and Decode reads them in the same order through the private Reader, so a change
 * to an order or width must be made on both sides. No section carries a marker: the counts alone
 * tell where each array ends. Decode checks the header, counts and length before it allocates the
 * mesh, then checks indices, bone numbers and names as it reads. Rejected meshes raise
 * ArgumentException on writing, and rejected bytes raise InvalidDataException on reading.
 */
using System.Buffers.Binary;
using System.Numerics;
using System.Text;
using Qo.Engine.Rendering;

namespace Qo.Engine.Bundles;

/// <summary>The binary form of a mesh inside a bundle: "QOMS", version, counts, then positions, normals, UVs, colours,
/// 16-bit indices and (version 2) bone weights, bind poses, bone names and blend shapes.</summary>
/// <remarks>
/// All numbers little-endian; floats are IEEE single precision. Normals, UVs, colours and bone weights are either absent or
/// one per vertex. Version 1 has five counts (vertices, normals, UVs, colours, indices); version 2 adds bone weights, bones
/// and blend shapes; version 3 adds a flags word after the counts (bit 0: the mesh is closed). A bone weight is four 16-bit bone indices then four weights; a bind pose is 16 floats row by row; a name
/// is a 16-bit byte length and UTF-8 bytes; a blend shape is its name, two counts (position and normal deltas, each 0 or the
/// vertex count) and the deltas. Versions 1 and 2 are still read; this engine writes version 3.
/// </remarks>
public static class MeshCodec
{
    private const uint VERSION = 3;
    /// <summary>
    /// The sizes build on one another: 28 bytes for version 1, 40 for version 2 and 44 for version
    /// 3, with the magic and version word included.
    /// </summary>
    private const int HEADER_V1 = 4 + 4 + 5 * 4;
    private const int HEADER_V2 = HEADER_V1 + 3 * 4;
    private const int HEADER_V3 = HEADER_V2 + 4;
    private const uint FLAG_CLOSED = 1;

    /// <summary>Encodes a mesh.</summary>
    public static byte[] Encode(Mesh mesh)
    {
        int v = mesh.Vertices.Length, n = mesh.Normals.Length, uv = mesh.Uv.Length, c = mesh.Colors.Length, i = mesh.Indices.Length;
        int bw = mesh.BoneWeights.Length, bones = mesh.BindPoses.Length, shapes = mesh.BlendShapes.Count;
        // Names may be left out altogether, but a partial list is refused because names pair with
        // bind poses by position.
        if (mesh.BoneNames.Length != 0 && mesh.BoneNames.Length != bones)
            throw new ArgumentException($"mesh '{mesh.Name}' has {mesh.BoneNames.Length} bone names for {bones} bind poses", nameof(mesh));
        // This is a starting capacity: names and blend shapes are not counted, and the stream
        // grows for them. Three vertices and three indices with nothing else give 44 + 36 + 6 = 86
        // bytes, which is then the exact size.
        var w = new Writer(HEADER_V3 + (v * 3 + n * 3 + uv * 2 + c * 4) * 4 + i * 2 + bw * 24 + bones * 64);
        w.Bytes("QOMS"u8);
        w.UInt(VERSION);
        // Decode finds the section boundaries from these eight counts, so their order must match
        // the order in which it reads them.
        foreach (int count in (int[])[v, n, uv, c, i, bw, bones, shapes]) w.Int(count);
        w.UInt(mesh.Closed ? FLAG_CLOSED : 0);
        foreach (var p in mesh.Vertices) w.Vec3(p);
        foreach (var p in mesh.Normals) w.Vec3(p);
        foreach (var p in mesh.Uv)
        {
            w.Float(p.X);
            w.Float(p.Y);
        }
        foreach (var col in mesh.Colors)
        {
            w.Float(col.r);
            w.Float(col.g);
            w.Float(col.b);
            w.Float(col.a);
        }
        foreach (var index in mesh.Indices) w.UShort(index);
        foreach (var b in mesh.BoneWeights)
        {
            foreach (int bone in (int[])[b.Bone0, b.Bone1, b.Bone2, b.Bone3])
            {
                // With no bind poses the limit becomes 1, so bone 0 is still accepted; with 4 bind
                // poses, 0 to 3 pass. The ushort test keeps the cast below from wrapping, as 65536
                // would become 0.
                if (bone < 0 || bone >= Math.Max(bones, 1) || bone > ushort.MaxValue)
                    throw new ArgumentException($"mesh '{mesh.Name}' has a bone weight on bone {bone} of {bones}", nameof(mesh));
                w.UShort((ushort)bone);
            }
            w.Float(b.Weight0);
            w.Float(b.Weight1);
            w.Float(b.Weight2);
            w.Float(b.Weight3);
        }
        foreach (var m in mesh.BindPoses)
            foreach (float f in (float[])[m.M11, m.M12, m.M13, m.M14, m.M21, m.M22, m.M23, m.M24, m.M31, m.M32, m.M33, m.M34, m.M41, m.M42, m.M43, m.M44])
                w.Float(f);
        // Each bind pose gets a name entry even when the mesh has no names; an empty one is just
        // its two-byte zero length. Such a mesh decodes to an array of empty strings, one per
        // bone.
        for (int b = 0; b < bones; b++) w.Name(b < mesh.BoneNames.Length ? mesh.BoneNames[b] : "");
        foreach (var shape in mesh.BlendShapes)
        {
            // Deltas pair with vertices by position, so a partial list is refused. A throw here
            // drops the local writer, and no partial bytes reach the caller.
            if ((shape.DeltaVertices.Length != 0 && shape.DeltaVertices.Length != v) || (shape.DeltaNormals.Length != 0 && shape.DeltaNormals.Length != v))
                throw new ArgumentException($"blend shape '{shape.Name}' of mesh '{mesh.Name}' does not have one delta per vertex", nameof(mesh));
            w.Name(shape.Name);
            w.Int(shape.DeltaVertices.Length);
            w.Int(shape.DeltaNormals.Length);
            foreach (var d in shape.DeltaVertices) w.Vec3(d);
            foreach (var d in shape.DeltaNormals) w.Vec3(d);
        }
        return w.ToArray();
    }

    /// <summary>Decodes a mesh, failing with the reason when the bytes are not a whole, consistent mesh.</summary>
    public static Mesh Decode(ReadOnlySpan<byte> bytes, string name = "")
    {
        // The length test comes first so that slicing off the magic and reading the version cannot
        // run past a short input.
        if (bytes.Length < HEADER_V1 || !bytes[..4].SequenceEqual("QOMS"u8)) throw new InvalidDataException("not an encoded mesh");
        uint version = BinaryPrimitives.ReadUInt32LittleEndian(bytes[4..]);
        if (version is not (1 or 2 or 3)) throw new InvalidDataException($"mesh encoding version {version} is not supported");
        if (bytes.Length < (version == 3 ? HEADER_V3 : version == 2 ? HEADER_V2 : HEADER_V1)) throw new InvalidDataException("mesh header is cut short");
        // Reading starts at byte 8, behind the magic and version already checked.
        var r = new Reader(bytes, 8);
        int v = r.Int(), n = r.Int(), uv = r.Int(), c = r.Int(), i = r.Int();
        // Sections that an older version lacks count as zero, so the loops below skip them without
        // testing the version again.
        int bw = version >= 2 ? r.Int() : 0, bones = version >= 2 ? r.Int() : 0, shapes = version >= 2 ? r.Int() : 0;
        uint flags = version >= 3 ? r.UInt() : 0;
        // Unknown bits are refused rather than ignored: flags 3 leaves 2 once the closed bit is
        // masked off, and that throws.
        if ((flags & ~FLAG_CLOSED) != 0) throw new InvalidDataException($"mesh flags {flags:x} name features this engine does not know");
        // The four optional counts need no negative test of their own, since each must be zero or
        // equal v, which is itself tested.
        if (v < 0 || i < 0 || bones < 0 || shapes < 0 || (n != 0 && n != v) || (uv != 0 && uv != v) || (c != 0 && c != v) || (bw != 0 && bw != v))
            throw new InvalidDataException($"mesh counts do not fit together ({v} vertices, {n} normals, {uv} UVs, {c} colours, {i} indices, {bw} bone weights)");
        // Long arithmetic keeps large counts from wrapping round to a small total that would pass
        // the check. Only the header has been read, so r.At is its size here.
        long fixedPart = r.At + ((long)v * 3 + (long)n * 3 + (long)uv * 2 + (long)c * 4) * 4 + (long)i * 2 + (long)bw * 24 + (long)bones * 64;
        // Version 1 ends with its indices, so its length must match exactly; later versions go on
        // with names and blend shapes of varying length, so the sum is a lower bound. Running this
        // before the arrays are allocated makes a short input with huge counts fail here.
        if (version == 1 ? bytes.Length != fixedPart : bytes.Length < fixedPart)
            throw new InvalidDataException($"mesh is {bytes.Length} bytes, its counts need {(version == 1 ? "" : "at least ")}{fixedPart}");
        var mesh = new Mesh
        {
            Name = name,
            Vertices = new Vector3[v],
            Normals = new Vector3[n],
            Uv = new Vector2[uv],
            Colors = new Color[c],
            Indices = new ushort[i],
            BoneWeights = new BoneWeight[bw],
            BindPoses = new Matrix4x4[bones],
            BoneNames = new string[bones],
            Closed = (flags & FLAG_CLOSED) != 0,
        };
        for (int k = 0; k < v; k++) mesh.Vertices[k] = r.Vec3();
        for (int k = 0; k < n; k++) mesh.Normals[k] = r.Vec3();
        // C# evaluates arguments from left to right, so the reads follow the order Encode wrote.
        // The colour, bone weight and matrix reads below rely on the same rule.
        for (int k = 0; k < uv; k++) mesh.Uv[k] = new Vector2(r.Float(), r.Float());
        for (int k = 0; k < c; k++) mesh.Colors[k] = new Color(r.Float(), r.Float(), r.Float(), r.Float());
        for (int k = 0; k < i; k++)
        {
            ushort index = r.UShort();
            if (index >= v) throw new InvalidDataException($"mesh index {index} at {k} is past the last of {v} vertices");
            mesh.Indices[k] = index;
        }
        for (int k = 0; k < bw; k++)
        {
            // The four bone numbers are stored ahead of the four weights, so they go into locals
            // first; the constructor takes them in pairs.
            int b0 = r.UShort(), b1 = r.UShort(), b2 = r.UShort(), b3 = r.UShort();
            if (Math.Max(Math.Max(b0, b1), Math.Max(b2, b3)) >= Math.Max(bones, 1))
                throw new InvalidDataException($"bone weight of vertex {k} names a bone past the last of {bones}");
            mesh.BoneWeights[k] = new BoneWeight(b0, r.Float(), b1, r.Float(), b2, r.Float(), b3, r.Float());
        }
        for (int k = 0; k < bones; k++)
            mesh.BindPoses[k] = new Matrix4x4(r.Float(), r.Float(), r.Float(), r.Float(), r.Float(), r.Float(), r.Float(), r.Float(),
                r.Float(), r.Float(), r.Float(), r.Float(), r.Float(), r.Float(), r.Float(), r.Float());
        for (int k = 0; k < bones; k++) mesh.BoneNames[k] = r.Name();
        // The shape count was not covered by the length check. Each shape takes at least 10 bytes
        // (an empty name and two counts), so too high a count runs out of data and throws in Take.
        for (int s = 0; s < shapes; s++)
        {
            string shapeName = r.Name();
            int dv = r.Int(), dn = r.Int();
            // Tested before the arrays are allocated, which limits each to a vertex count the
            // input has already backed with bytes.
            if ((dv != 0 && dv != v) || (dn != 0 && dn != v))
                throw new InvalidDataException($"blend shape '{shapeName}' has {dv} position and {dn} normal deltas for {v} vertices");
            var deltas = new Vector3[dv];
            var normals = new Vector3[dn];
            for (int k = 0; k < dv; k++) deltas[k] = r.Vec3();
            for (int k = 0; k < dn; k++) normals[k] = r.Vec3();
            mesh.BlendShapes.Add(new BlendShape(shapeName, deltas, normals));
        }
        // Leftover bytes mean that the counts and the data disagree, so the whole mesh is refused.
        if (r.At != bytes.Length) throw new InvalidDataException($"mesh has {bytes.Length - r.At} bytes after its last blend shape");
        if (version == 1) mesh.BoneNames = [];
        return mesh;
    }

    private sealed class Writer(int capacity)
    {
        private readonly MemoryStream m_Stream = new(capacity);
        /// <summary>
        /// Scratch space shared by the number writers; each copies its bytes to the stream at once,
        /// so the next may overwrite it.
        /// </summary>
        private readonly byte[] m_Buffer = new byte[8];

        public void Bytes(ReadOnlySpan<byte> b) => m_Stream.Write(b);

        public void UInt(uint value)
        {
            BinaryPrimitives.WriteUInt32LittleEndian(m_Buffer, value);
            m_Stream.Write(m_Buffer, 0, 4);
        }

        public void Int(int value)
        {
            BinaryPrimitives.WriteInt32LittleEndian(m_Buffer, value);
            m_Stream.Write(m_Buffer, 0, 4);
        }

        public void UShort(ushort value)
        {
            BinaryPrimitives.WriteUInt16LittleEndian(m_Buffer, value);
            m_Stream.Write(m_Buffer, 0, 2);
        }

        public void Float(float value)
        {
            BinaryPrimitives.WriteSingleLittleEndian(m_Buffer, value);
            m_Stream.Write(m_Buffer, 0, 4);
        }

        public void Vec3(Vector3 p)
        {
            Float(p.X);
            Float(p.Y);
            Float(p.Z);
        }

        /// <summary>
        /// The length prefix counts UTF-8 bytes, not characters: "é" is written as 2 followed by
        /// two bytes. Its 16 bits set the limit of 65535.
        /// </summary>
        public void Name(string text)
        {
            var utf8 = Encoding.UTF8.GetBytes(text);
            if (utf8.Length > ushort.MaxValue) throw new ArgumentException($"name of {utf8.Length} bytes is too long for a mesh entry", nameof(text));
            UShort((ushort)utf8.Length);
            m_Stream.Write(utf8);
        }

        public byte[] ToArray() => m_Stream.ToArray();
    }

    /// <summary>
    /// A cursor over the caller's bytes. It is a struct with a moving position, so a helper that
    /// should advance it must take it by ref; a copy would move on its own.
    /// </summary>
    private ref struct Reader(ReadOnlySpan<byte> bytes, int at)
    {
        private readonly ReadOnlySpan<byte> m_Bytes = bytes;

        public int At { get; private set; } = at;

        /// <summary>
        /// The reads go through here, so this one check bounds them; when it throws, the position
        /// has not moved.
        /// </summary>
        private ReadOnlySpan<byte> Take(int count)
        {
            if (At + count > m_Bytes.Length) throw new InvalidDataException($"mesh ends inside its data at byte {m_Bytes.Length}");
            var s = m_Bytes.Slice(At, count);
            At += count;
            return s;
        }

        public int Int() => BinaryPrimitives.ReadInt32LittleEndian(Take(4));

        public uint UInt() => BinaryPrimitives.ReadUInt32LittleEndian(Take(4));
        public ushort UShort() => BinaryPrimitives.ReadUInt16LittleEndian(Take(2));
        public float Float() => BinaryPrimitives.ReadSingleLittleEndian(Take(4));
        public Vector3 Vec3() => new(Float(), Float(), Float());

        public string Name()
        {
            int length = UShort();
            // A name cut short throws InvalidDataException from Take, which passes this catch
            // untouched; a decoding failure is turned into the same type, so callers handle one
            // kind.
            try
            {
                return BundleFormat.StrictUtf8.GetString(Take(length));
            }
            catch (DecoderFallbackException e)
            {
                throw new InvalidDataException("a name in the mesh is not UTF-8", e);
            }
        }
    }
}
