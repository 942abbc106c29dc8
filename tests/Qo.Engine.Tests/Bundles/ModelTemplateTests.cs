/*
 * Checks that meshes survive MeshCodec, that object trees survive ModelTemplate, and that copies
 * made with EngineObject.Instantiate keep their own state. The codec tests encode SkinnedQuad,
 * then decode the bytes as they are or patch them at offsets written out by hand, so a change to
 * the header or the section order means changing those offsets too. The tree tests describe a
 * model as JSON, parse it and instantiate it with callbacks that turn entry names back into meshes
 * and textures. Tests that build game objects open a HeadlessHost first and dispose of it at the
 * end.
 */
using System.Buffers.Binary;
using System.Numerics;
using Qo.Engine.Animation;
using Qo.Engine.Bundles;
using Qo.Engine.Hosting;
using Qo.Engine.Rendering;
using Qo.Engine.Scene3D;

namespace Qo.Engine.Tests.Bundles;

public class ModelTemplateTests
{
    /// <summary>
    /// Other code here relies on these sizes: four vertices, six indices and two bones fix the
    /// offset in BoneWeightsAt and the "past the last of 2" case. The data is deliberately uneven,
    /// with one to three weights per vertex, a bone name outside ASCII and a bind pose that is not
    /// the identity.
    /// </summary>
    private static Mesh SkinnedQuad()
    {
        var mesh = new Mesh
        {
            Name = "quad",
            Vertices = [new(0, 0, 0), new(1, 0, 0), new(1, 1, 0), new(0, 1, 0)],
            Normals = [Vector3.UnitZ, Vector3.UnitZ, Vector3.UnitZ, Vector3.UnitZ],
            Uv = [new(0, 0), new(1, 0), new(1, 1), new(0, 1)],
            Colors = [Color.white, Color.black, Color.FromBytes(3, 250, 7, 100), Color.clear],
            Indices = [0, 1, 2, 0, 2, 3],
            BoneWeights = [BoneWeight.Single(0), new BoneWeight(0, 0.25f, 1, 0.75f), BoneWeight.Single(1), new BoneWeight(1, 0.5f, 0, 0.3f, 1, 0.2f)],
            BindPoses = [Matrix4x4.Identity, Matrix4x4.CreateTranslation(0, -1, 0) * Matrix4x4.CreateRotationZ(0.3f)],
            BoneNames = ["Hips", "Spine 한"],
        };
        mesh.BlendShapes.Add(new BlendShape("weight", [new(0.1f, 0, 0), Vector3.Zero, new(0, 0.2f, 0), new(0, 0, -0.3f)], [Vector3.UnitX, Vector3.Zero, Vector3.Zero, Vector3.UnitY]));
        // This shape has vertex deltas but no normal deltas, so the codec must bring back an empty
        // list and not four zero vectors.
        mesh.BlendShapes.Add(new BlendShape("age", [Vector3.One, Vector3.One, Vector3.One, Vector3.One], []));
        return mesh;
    }

    [Fact]
    public void A_skinned_mesh_with_blend_shapes_survives_encoding_whole()
    {
        var mesh = SkinnedQuad();
        var back = MeshCodec.Decode(MeshCodec.Encode(mesh), "quad");

        Assert.Equal(mesh.Vertices, back.Vertices);
        Assert.Equal(mesh.Normals, back.Normals);
        Assert.Equal(mesh.Uv, back.Uv);
        Assert.Equal(mesh.Colors.Select(c => (c.r, c.g, c.b, c.a)), back.Colors.Select(c => (c.r, c.g, c.b, c.a)));
        Assert.Equal(mesh.Indices, back.Indices);
        Assert.Equal(mesh.BoneWeights, back.BoneWeights);
        Assert.Equal(mesh.BindPoses, back.BindPoses);
        Assert.Equal(mesh.BoneNames, back.BoneNames);
        Assert.Equal(["weight", "age"], back.BlendShapes.Select(s => s.Name));
        Assert.Equal(mesh.BlendShapes[0].DeltaVertices, back.BlendShapes[0].DeltaVertices);
        Assert.Equal(mesh.BlendShapes[0].DeltaNormals, back.BlendShapes[0].DeltaNormals);
        Assert.Empty(back.BlendShapes[1].DeltaNormals);
        // Encoding the decoded mesh again must give the same bytes, which also covers values not
        // compared above, such as the vertex deltas of "age".
        Assert.Equal(MeshCodec.Encode(mesh), MeshCodec.Encode(back));
    }

    /// <summary>
    /// Bytes that are never written stay zero and count as data: the three middle counts, the first
    /// position and the first index. Positions run from 28 to 64 and indices from 64 to 70.
    /// </summary>
    [Fact]
    public void Version_one_meshes_are_still_read()
    {
        // Version 1 by hand: header with five counts, three positions, three indices.
        var bytes = new byte[28 + 3 * 12 + 3 * 2];
        "QOMS"u8.CopyTo(bytes);
        BinaryPrimitives.WriteUInt32LittleEndian(bytes.AsSpan(4), 1);
        // The five counts sit at 8, 12, 16, 20 and 24. Only the first (vertices) and the last
        // (indices) are set, so the sections between them take no bytes.
        BinaryPrimitives.WriteInt32LittleEndian(bytes.AsSpan(8), 3);
        BinaryPrimitives.WriteInt32LittleEndian(bytes.AsSpan(24), 3);
        // Vertex 1 starts at 28 + 12 and gets x = 1. Vertex 2 starts at 28 + 24, and the extra 4
        // skips its x so that y = 1.
        BinaryPrimitives.WriteSingleLittleEndian(bytes.AsSpan(28 + 12), 1f);
        BinaryPrimitives.WriteSingleLittleEndian(bytes.AsSpan(28 + 24 + 4), 1f);
        BinaryPrimitives.WriteUInt16LittleEndian(bytes.AsSpan(64 + 2), 1);
        BinaryPrimitives.WriteUInt16LittleEndian(bytes.AsSpan(64 + 4), 2);

        var mesh = MeshCodec.Decode(bytes, "old");

        Assert.Equal([Vector3.Zero, Vector3.UnitX, Vector3.UnitY], mesh.Vertices);
        Assert.Equal(new ushort[] { 0, 1, 2 }, mesh.Indices);
        Assert.Empty(mesh.BoneWeights);
        Assert.Empty(mesh.BlendShapes);
    }

    /// <summary>
    /// Each row pairs a piece of the expected message with a function that damages a good encoding.
    /// The patching rows work on a clone and overwrite one value: a bone index of 7 where only 0
    /// and 1 exist, the version at offset 4, or the flags word at offset 40.
    /// </summary>
    public static TheoryData<string, Func<byte[], byte[]>> Broken => new()
    {
        { "ends inside", b => b[..^3] },
        { "after its last blend shape", b => [.. b, 0] },
        { "past the last of 2", b => { var c = (byte[])b.Clone(); BinaryPrimitives.WriteUInt16LittleEndian(c.AsSpan(BoneWeightsAt(c)), 7); return c; } },
        { "version 4", b => { var c = (byte[])b.Clone(); BinaryPrimitives.WriteUInt32LittleEndian(c.AsSpan(4), 4); return c; } },
        { "features this engine does not know", b => { var c = (byte[])b.Clone(); BinaryPrimitives.WriteUInt32LittleEndian(c.AsSpan(40), 2); return c; } },
    };

    /// <summary>
    /// Both values are run, so a flag that is dropped and falls back to a default fails one of the
    /// two cases.
    /// </summary>
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Closedness_survives_encoding_and_skinning_copies(bool closed)
    {
        var mesh = SkinnedQuad();
        mesh.Closed = closed;

        var back = MeshCodec.Decode(MeshCodec.Encode(mesh));

        Assert.Equal(closed, back.Closed);
        Assert.Equal(closed, back.CloneGeometry().Closed);
    }

    [Fact]
    public void Version_two_meshes_are_read_as_open()
    {
        // Version 2 is version 3 without the flags word after the eight counts.
        var v3 = MeshCodec.Encode(SkinnedQuad());
        // Bytes 0 to 40 hold the magic, the version and the eight counts (4 + 4 + 32). Cutting out
        // 40 to 44 moves every section up by four bytes, so the version has to be rewritten too,
        // or the decoder would read the first section bytes as flags.
        byte[] v2 = [.. v3.AsSpan(0, 40), .. v3.AsSpan(44)];
        BinaryPrimitives.WriteUInt32LittleEndian(v2.AsSpan(4), 2);

        var mesh = MeshCodec.Decode(v2);

        Assert.False(mesh.Closed);
        Assert.Equal(MeshCodec.Decode(v3).Vertices, mesh.Vertices);
        Assert.Equal(2, mesh.BoneNames.Length);
    }

    // Header (44 bytes), then 4 positions and 4 normals (12 bytes each), 4 UVs (8), 4 colours (16), 6 indices (2).
    private static int BoneWeightsAt(byte[] _) => 44 + 4 * 12 * 2 + 4 * 8 + 4 * 16 + 6 * 2;

    [Theory]
    [MemberData(nameof(Broken))]
    public void Damaged_mesh_bytes_are_refused_with_the_reason(string reason, Func<byte[], byte[]> damage)
    {
        // Assert.Throws accepts this exact exception type only, so a range error escaping from a
        // read past the end would fail the test.
        var e = Assert.Throws<InvalidDataException>(() => MeshCodec.Decode(damage(MeshCodec.Encode(SkinnedQuad()))));
        Assert.Contains(reason, e.Message, StringComparison.Ordinal);
    }

    /// <summary>
    /// The source tree is built by hand, turned into JSON, and rebuilt from that text plus the two
    /// loaders. The checks then compare the copy with the source, by value for poses and settings
    /// and by reference for bones, textures and materials.
    /// </summary>
    [Fact]
    public void A_described_tree_is_rebuilt_with_bones_bound_by_name_and_its_own_materials()
    {
        using var host = new HeadlessHost();
        var mesh = SkinnedQuad();
        var texture = new Texture("skin", 1, 1, [200, 150, 120, 255]);
        var model = new GameObject("Patient");
        var hips = new GameObject("Hips").transform;
        hips.SetParent(model.transform);
        hips.localPosition = new Vector3(0, 0.9f, 0);
        var spine = new GameObject("Spine 한").transform;
        spine.SetParent(hips);
        spine.localRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, 0.2f);
        var part = new GameObject("Body");
        part.transform.SetParent(model.transform);
        var smr = part.AddComponent<SkinnedMeshRenderer>();
        smr.sharedMesh = mesh;
        smr.bones = [hips, spine];
        smr.rootBone = hips;
        var material = new Material("Patient") { MainTexture = texture };
        material.SetFloat("_ClothTypeNum", 3);
        material.SetColor("_Color", new Color(1.1f, 0.9f, 0.8f));
        material.SetTexture("_InjuryTex1", texture);
        material.SetTextureScale("_InjuryTex1", new Vector2(10, 12));
        material.SetTextureOffset("_InjuryTex1", new Vector2(-3, -4));
        smr.sharedMaterial = material;
        var hidden = new GameObject("BodyCut");
        hidden.transform.SetParent(model.transform);
        hidden.SetActive(false);

        string json = ModelTemplate.Describe(model, _ => "Meshes/quad.mesh", _ => "Textures/skin.png").ToJson();
        var bytes = MeshCodec.Encode(mesh);
        // The texture loader knows a single entry and throws for others, so the name given by the
        // Describe callback has to come through the JSON unchanged. The mesh loader decodes the
        // bytes, which gives the copy a mesh object of its own.
        var copy = ModelTemplate.Parse(json).Instantiate(e => MeshCodec.Decode(bytes, e), e => e == "Textures/skin.png" ? texture : throw new KeyNotFoundException(e));

        var body = copy.transform.Find("Body")!.GetComponent<SkinnedMeshRenderer>()!;
        var newHips = copy.transform.Find("Hips")!;
        // newHips comes from the copy, so these reference checks fail if a renderer still points
        // at the bones of the source tree.
        Assert.Same(newHips, body.bones[0]);
        Assert.Same(newHips.Find("Spine 한"), body.bones[1]);
        Assert.Same(newHips, body.rootBone);
        Assert.Equal(new Vector3(0, 0.9f, 0), newHips.localPosition);
        Assert.Equal(2, body.sharedMesh!.blendShapeCount);
        var m = body.sharedMaterial!;
        // The material must be a new object, while its textures must be the very instance that the
        // loader returned.
        Assert.NotSame(material, m);
        Assert.Equal("Patient", m.Shader);
        Assert.Equal(3, m.GetFloat("_ClothTypeNum"));
        // A red of 1.1 lies above the usual 0 to 1 range, so this also fails if colours are
        // clamped on the way.
        Assert.Equal(1.1f, m.GetColor("_Color").r, 5);
        Assert.Same(texture, m.GetTexture("_InjuryTex1"));
        Assert.Same(texture, m.MainTexture);
        Assert.Equal(new Vector2(10, 12), m.TextureScales["_InjuryTex1"]);
        Assert.Equal(new Vector2(-3, -4), m.TextureOffsets["_InjuryTex1"]);
        Assert.False(copy.transform.Find("BodyCut")!.gameObject.activeSelf);
        // The rebuilt skin follows the rebuilt bones: both trees deform the same.
        Assert.Equal(smr.BakeMesh()!.Vertices, body.BakeMesh()!.Vertices);
    }

    /// <summary>
    /// The rows are JSON with a missing closing brace, a renderer naming a material that is not
    /// defined, and an unaccepted renderer kind. Parse and Instantiate run in the same lambda, so
    /// either of them may be the one to refuse.
    /// </summary>
    [Theory]
    [InlineData("{\"name\":\"x\"", "not valid")]
    [InlineData("{\"name\":\"x\",\"root\":{\"name\":\"a\",\"renderer\":{\"kind\":\"mesh\",\"material\":\"nope\"}}}", "material 'nope'")]
    [InlineData("{\"name\":\"x\",\"root\":{\"name\":\"a\",\"renderer\":{\"kind\":\"cloth\"}}}", "kind 'cloth'")]
    public void Descriptions_that_do_not_fit_are_refused(string json, string reason)
    {
        using var host = new HeadlessHost();
        var e = Assert.Throws<InvalidDataException>(() => ModelTemplate.Parse(json).Instantiate(_ => new Mesh(), _ => throw new KeyNotFoundException()));
        Assert.Contains(reason, e.Message, StringComparison.Ordinal);
    }

    [Fact]
    public void Copies_of_a_skinned_model_keep_their_own_weights_deformation_and_materials()
    {
        using var host = new HeadlessHost();
        var template = new GameObject("t");
        var bone = new GameObject("Hips").transform;
        bone.SetParent(template.transform);
        var smr = template.AddComponent<SkinnedMeshRenderer>();
        smr.sharedMesh = SkinnedQuad();
        // The mesh has two bind poses and its weights use bone indices 0 and 1, so two entries are
        // needed even though one transform serves for both.
        smr.bones = [bone, bone];
        // Reading the property before copying means that the template already went through its
        // material getter when the copies are made. The checks at the end show that writing to the
        // material of a reaches neither b nor the template.
        _ = smr.material;

        var a = EngineObject.Instantiate(template).GetComponent<SkinnedMeshRenderer>()!;
        var b = EngineObject.Instantiate(template).GetComponent<SkinnedMeshRenderer>()!;
        a.SetBlendShapeWeight(0, 100);
        // Set after the weight of a on purpose: if the copies shared their weights, a would now
        // read 0 instead of 100.
        b.SetBlendShapeWeight(0, 0);
        a.material.SetFloat("_Damage01", 1);

        Assert.Equal(100, a.GetBlendShapeWeight(0));
        Assert.Equal(0, b.GetBlendShapeWeight(0));
        Assert.NotSame(a.BakeMesh(), b.BakeMesh());
        // Vertex 0 is the one to compare because shape 0 moves it by 0.1 along x; vertex 1 has a
        // zero delta and would not show the difference.
        Assert.NotEqual(a.BakeMesh()!.Vertices[0], b.BakeMesh()!.Vertices[0]);
        Assert.Equal(0, b.material.GetFloat("_Damage01"));
        Assert.Equal(0, smr.material.GetFloat("_Damage01"));
    }

    [Fact]
    public void Copies_of_an_animated_model_play_their_own_states()
    {
        using var host = new HeadlessHost();
        var template = new GameObject("t");
        var hips = new GameObject("Hips").transform;
        hips.SetParent(template.transform);
        // A clip with a single key at time 0 holds one pose, so the rotation of the hips alone
        // tells which state is playing.
        AnimatorState Still(string name, float angle) => new()
        {
            Name = name,
            Clip = new AnimationClip { name = name, Bones = [new BoneTrack { Bone = "Hips", Rotations = [new(0, Quaternion.CreateFromAxisAngle(Vector3.UnitX, angle))] }] },
        };
        template.AddComponent<Animator>().runtimeAnimatorController = new AnimatorController
        {
            Layers = [new AnimatorLayer { Name = "Base", States = [Still("standing", 0), Still("lying", -1.5f)], DefaultState = "standing" }],
        };

        var a = EngineObject.Instantiate(template);
        var b = EngineObject.Instantiate(template);
        a.GetComponent<Animator>()!.Play("lying");
        host.Frames(2);

        Assert.Equal("lying", a.GetComponent<Animator>()!.GetCurrentAnimatorStateInfo(0).Name);
        Assert.Equal("standing", b.GetComponent<Animator>()!.GetCurrentAnimatorStateInfo(0).Name);
        Assert.NotEqual(Quaternion.Identity, a.transform.Find("Hips")!.localRotation);
        // Exact equality works here because a turn by angle 0 gives exactly the identity
        // quaternion.
        Assert.Equal(Quaternion.Identity, b.transform.Find("Hips")!.localRotation);
    }

    /// <summary>
    /// Both skeletons use the same bone names under one root. A lookup by bare name over the whole
    /// tree would bind both bodies to the same hips, and one of the two passes of the last loop
    /// would fail.
    /// </summary>
    [Fact]
    public void Two_figures_with_bones_of_the_same_names_each_bind_their_meshes_to_their_own_skeleton()
    {
        using var host = new HeadlessHost();
        var mesh = SkinnedQuad();
        var crew = new GameObject("Crew");
        foreach (var (name, x) in new[] { ("Front", 1f), ("Back", -1f) })
        {
            var figure = new GameObject(name);
            figure.transform.SetParent(crew.transform);
            figure.transform.localPosition = new Vector3(0, 0, x);
            var hips = new GameObject("Hips").transform;
            hips.SetParent(figure.transform);
            var spine = new GameObject("Spine 한").transform;
            spine.SetParent(hips);
            var body = new GameObject("Body");
            body.transform.SetParent(figure.transform);
            var smr = body.AddComponent<SkinnedMeshRenderer>();
            smr.sharedMesh = mesh;
            smr.bones = [hips, spine];
            smr.rootBone = hips;
        }
        string json = ModelTemplate.Describe(crew, _ => "Meshes/quad.mesh", _ => "").ToJson();
        var bytes = MeshCodec.Encode(mesh);
        var copy = ModelTemplate.Parse(json).Instantiate(e => MeshCodec.Decode(bytes, e), _ => throw new KeyNotFoundException());

        foreach (var name in new[] { "Front", "Back" })
        {
            var figure = copy.transform.Find(name)!;
            var body = figure.Find("Body")!.GetComponent<SkinnedMeshRenderer>()!;
            Assert.Same(figure.Find("Hips"), body.bones[0]);
            Assert.Same(figure.Find("Hips"), body.rootBone);
        }
    }
}
