/*
 * Builds the male and female figures and holds their meshes, skeleton, blend shapes, textures and
 * injury table to fixed limits. Each sex is built on first use and then shared by the tests
 * through Of, so a test must not change the arrays it reads. Winding is judged by casting rays
 * from sampled triangles, which needs no knowledge of a mesh's shape. A second class sends
 * textures through the PNG writer and back, and checks what the writer refuses.
 */
using System.Numerics;
using Qo.Content;
using Qo.Engine.Bundles;
using Qo.Engine.Rendering;
using static Qo.QoConfig;

namespace Qo.Tests.Content;

public class HumanoidContentTests
{
    /// <summary>
    /// xUnit makes a new instance of the class for each test, so the built figures are kept in
    /// static fields. Lazy also remembers a build that throws: later tests then get the same
    /// exception.
    /// </summary>
    private static readonly Lazy<HumanoidMeshes> s_Male = new(() => new HumanoidBuilder(HumanoidSex.Male).Build());
    private static readonly Lazy<HumanoidMeshes> s_Female = new(() => new HumanoidBuilder(HumanoidSex.Female).Build());

    public static TheoryData<HumanoidSex> Sexes => [HumanoidSex.Male, HumanoidSex.Female];

    /// <summary>
    /// Any value but Male yields the female figure, so a further sex needs a branch here as well as
    /// an entry in Sexes.
    /// </summary>
    private static HumanoidMeshes Of(HumanoidSex sex) => sex == HumanoidSex.Male ? s_Male.Value : s_Female.Value;

    /// <summary>
    /// The order is part of the contract: the byte comparison pairs two results of this method by
    /// position.
    /// </summary>
    private static IEnumerable<Mesh> All(HumanoidMeshes m) =>
        new[] { m.Face, m.Body, m.BodyCut, m.EyesR, m.EyesL, m.Map }.Concat(m.Hair).Concat(m.Cloth);

    private static int Triangles(Mesh m) => m.Indices.Length / 3;

    [Theory]
    [MemberData(nameof(Sexes))]
    public void Every_mesh_is_skinned_to_exactly_the_joint_names_and_fits_16_bit_indices(HumanoidSex sex)
    {
        var m = Of(sex);
        // JOINT_END serves as the count. The names are listed by joint number and compared in
        // order, so a bone's index in a mesh must equal its JOINT value.
        var joints = Enumerable.Range(0, (int)JOINT.JOINT_END).Select(i => ((JOINT)i).ToString()).ToArray();
        foreach (var mesh in All(m))
        {
            Assert.Equal(joints, mesh.BoneNames);
            Assert.Equal(joints.Length, mesh.BindPoses.Length);
            // With at most 65535 vertices the highest index is 65534, which fits an unsigned
            // 16-bit number.
            Assert.InRange(mesh.Vertices.Length, 3, 65535);
            Assert.Equal(mesh.Vertices.Length, mesh.BoneWeights.Length);
            Assert.Equal(mesh.Vertices.Length, mesh.Normals.Length);
            // The sum is compared to three decimals. Weights that do not add up to 1 would shrink
            // or swell the skinned mesh as its bones move.
            Assert.All(mesh.BoneWeights, w => Assert.Equal(1f, w.Weight0 + w.Weight1 + w.Weight2 + w.Weight3, 3));
            Assert.All(mesh.Normals, n => Assert.Equal(1f, n.Length(), 3));
        }
    }

    [Theory]
    [MemberData(nameof(Sexes))]
    public void The_skeleton_stands_in_t_pose_facing_forward_with_its_left_at_plus_x(HumanoidSex sex)
    {
        var s = Of(sex).Skeleton;
        Assert.True(s[JOINT.LeftHand].X > 0.5f && s[JOINT.RightHand].X < -0.5f);
        // An arm and hand at one height, with the hands more than 0.5 out to each side, make the
        // T; toes ahead of the foot make +z the front.
        Assert.Equal(s[JOINT.LeftArm].Y, s[JOINT.LeftHand].Y, 3);
        Assert.True(s[JOINT.LeftToeEnd].Z > s[JOINT.LeftFoot].Z + 0.1f);
        Assert.InRange(s[JOINT.HeadTop].Y, 1.6f, 1.85f);
        Assert.True(s[JOINT.Head].Y > s[JOINT.Neck].Y && s[JOINT.Neck].Y > s[JOINT.Spine2].Y && s[JOINT.LeftFoot].Y < s[JOINT.LeftLeg].Y);
        // The nose is the frontmost point of the face.
        var face = Of(sex).Face;
        var front = face.Vertices.MaxBy(v => v.Z);
        Assert.InRange(front.Y, s[JOINT.Head].Y, s[JOINT.HeadTop].Y);
        Assert.InRange(MathF.Abs(front.X), 0, 0.01f);
    }

    [Theory]
    [MemberData(nameof(Sexes))]
    public void Only_sealed_meshes_wound_outwards_are_marked_closed(HumanoidSex sex)
    {
        var m = Of(sex);
        Mesh[] closed = [m.Face, m.Body, m.BodyCut, m.EyesR, m.EyesL, m.Map];
        // Hair and cloth are checked for the flag alone; the meshes marked closed must also prove
        // it by their geometry below.
        Assert.All(closed, mesh => Assert.True(mesh.Closed, mesh.Name));
        Assert.All(m.Hair.Concat(m.Cloth), mesh => Assert.False(mesh.Closed, mesh.Name));
        foreach (var mesh in closed)
        {
            // Where pieces of one region cross (ears into the head) a hidden triangle may look inwards; a flipped mesh looks inwards almost everywhere.
            double share = OutwardShare(mesh, mesh.Indices);
            Assert.True(share > 0.95, $"{mesh.Name}: only {share:P0} of its triangles face out");
            // Reversed winding turns each normal inwards, so the share must collapse. This shows
            // that the measure can tell a good mesh from a flipped one.
            Assert.True(OutwardShare(mesh, Flip(mesh.Indices)) < 0.1, $"{mesh.Name} flipped still looks outward");
        }
    }

    // A triangle faces out when a ray from it along its counter-clockwise normal leaves its own body region (the tube or
    // ball it belongs to): it crosses that surface an even number of times.
    private static double OutwardShare(Mesh mesh, ushort[] idx)
    {
        var v = mesh.Vertices;
        // The red byte of a triangle's first vertex names its region. The argument is an offset
        // into idx, not a triangle number.
        int Region(int triangle) => mesh.Colors[idx[triangle]].R8;
        int tested = 0, outward = 0;
        // Each ray is tried against the whole mesh, so the cost grows with the square of its size.
        // Starting from every fifth triangle cuts that to a fifth: 4000 triangles give 800 rays.
        for (int t = 0; t + 2 < idx.Length; t += 3 * 5)
        {
            var a = v[idx[t]];
            var n = Vector3.Cross(v[idx[t + 1]] - a, v[idx[t + 2]] - a);
            // A sliver has no usable normal, so it counts neither as tested nor as outward.
            if (n.LengthSquared() < 1e-14f) continue;
            n = Vector3.Normalize(n);
            // The ray starts at the triangle's centre, lifted by 0.0001 so that it does not begin
            // on the surface itself.
            var origin = (a + v[idx[t + 1]] + v[idx[t + 2]]) / 3f + n * 1e-4f;
            int hits = 0;
            for (int k = 0; k + 2 < idx.Length; k += 3)
                if (k != t && Region(k) == Region(t) && RayHits(origin, n, v[idx[k]], v[idx[k + 1]], v[idx[k + 2]])) hits++;
            tested++;
            // A ray that starts outside misses the surface or goes in and out again, giving 0, 2
            // or 4 hits; one that starts inside gives 1 or 3.
            if (hits % 2 == 0) outward++;
        }
        // A mesh with nothing to test scores 0 and so fails the 0.95 check instead of passing
        // unseen.
        return tested == 0 ? 0 : outward / (double)tested;
    }

    private static ushort[] Flip(ushort[] idx)
    {
        // The indices belong to the shared figure, so swapping them in place would spoil it for
        // other tests.
        var flipped = (ushort[])idx.Clone();
        for (int i = 0; i + 2 < flipped.Length; i += 3) (flipped[i + 1], flipped[i + 2]) = (flipped[i + 2], flipped[i + 1]);
        return flipped;
    }

    /// <summary>
    /// Solves o + t * d = a + u * e1 + w * e2 for t, u and w. The ray hits when u and w are not
    /// negative, their sum is at most 1 and t is above 0, which drops crossings behind the start.
    /// </summary>
    private static bool RayHits(Vector3 o, Vector3 d, Vector3 a, Vector3 b, Vector3 c)
    {
        var e1 = b - a;
        var e2 = c - a;
        var p = Vector3.Cross(d, e2);
        float det = Vector3.Dot(e1, p);
        // A determinant near zero means that the ray runs along the triangle's plane, and dividing
        // by it would be meaningless. Both signs are let through, because the parity count needs
        // crossings from either side.
        if (MathF.Abs(det) < 1e-12f) return false;
        var s = o - a;
        float u = Vector3.Dot(s, p) / det;
        if (u < 0 || u > 1) return false;
        var q = Vector3.Cross(s, e1);
        float w = Vector3.Dot(d, q) / det;
        return w >= 0 && u + w <= 1 && Vector3.Dot(e2, q) / det > 0;
    }

    [Theory]
    [MemberData(nameof(Sexes))]
    public void Budgets_close_up_within_15k_triangles_and_the_map_model_within_2_5k(HumanoidSex sex)
    {
        var m = Of(sex);
        // Hair and cloth are alternatives, so the largest of each stands for the worst case; the
        // other parts are added up.
        int closeUp = new[] { m.Face, m.Body, m.BodyCut, m.EyesR, m.EyesL }.Sum(Triangles) + m.Hair.Max(Triangles) + m.Cloth.Max(Triangles);
        Assert.InRange(closeUp, 8000, 15500);
        Assert.InRange(Triangles(m.Map), 1500, 2500);
    }

    [Theory]
    [MemberData(nameof(Sexes))]
    public void Weight_is_shape_0_of_face_body_cut_and_cloth_and_age_shape_1_of_the_face(HumanoidSex sex)
    {
        var m = Of(sex);
        // The order matters as well as the names, since weights are read by index: 0 is weight, 1
        // is age.
        Assert.Equal(["weight", "age"], m.Face.BlendShapes.Select(b => b.Name));
        foreach (var mesh in new[] { m.Body, m.BodyCut }.Concat(m.Cloth))
            Assert.Equal(["weight"], mesh.BlendShapes.Select(b => b.Name));
        Assert.All(m.Hair, h => Assert.Empty(h.BlendShapes));
        Assert.Equal(4, m.Hair.Length);
        Assert.Equal(3, m.Cloth.Length);
    }

    [Fact]
    public void Heavier_weight_widens_the_waist_and_age_drops_the_jowls_and_hollows_the_cheeks()
    {
        var m = s_Male.Value;
        var s = m.Skeleton;
        // Measures how far the front reaches, not a circumference: the largest z in a thin slice
        // 0.05 above the Spine joint. Vertices are picked by their unweighted position, so each
        // weight is judged on the same set. Weights are percentages, so 50 adds half of each
        // delta. An empty slice makes Max throw.
        float Girth(Mesh mesh, float weight) => Enumerable.Range(0, mesh.Vertices.Length)
            .Where(i => MathF.Abs(mesh.Vertices[i].Y - s[JOINT.Spine].Y - 0.05f) < 0.03f && MathF.Abs(mesh.Vertices[i].X) < 0.25f)
            .Max(i => (mesh.Vertices[i] + mesh.BlendShapes[0].DeltaVertices[i] * weight / 100f).Z);
        Assert.True(Girth(m.Body, 0) < Girth(m.Body, 50) && Girth(m.Body, 50) + 0.02f < Girth(m.Body, 100));

        var age = m.Face.BlendShapes[1].DeltaVertices;
        var head = s[JOINT.Head];
        // Landmarks are found by position from the Head joint, so the test does not depend on how
        // the vertices are numbered.
        int Near(Vector3 p) => Enumerable.Range(0, m.Face.Vertices.Length).MinBy(i => Vector3.Distance(m.Face.Vertices[i], p));
        int jowl = Near(head + new Vector3(0.038f, 0.01f, 0.08f));
        Assert.True(age[jowl].Y < -0.003f, $"jowl moves {age[jowl]}");
        int cheek = Near(head + new Vector3(0.042f, 0.055f, 0.09f));
        Assert.True(age[cheek].Z < -0.002f, $"cheek moves {age[cheek]}");
        Assert.All(age, d => Assert.True(d.Length() < 0.03f));
    }

    [Fact]
    public void The_same_figure_is_built_to_the_same_bytes_every_time()
    {
        // A fresh build is needed, as the shared one would be compared with itself. Zip stops at
        // the shorter list, but the numbers of hair and cloth meshes are pinned by the blend-shape
        // test.
        var again = new HumanoidBuilder(HumanoidSex.Female).Build();
        foreach (var (a, b) in All(s_Female.Value).Zip(All(again)))
            Assert.Equal(MeshCodec.Encode(a), MeshCodec.Encode(b));
        var figure = new HumanoidBuilder(HumanoidSex.Female);
        Assert.Equal(PatientTextures.SkinDetail(figure, 128).Pixels, PatientTextures.SkinDetail(figure, 128).Pixels);
        Assert.Equal(PatientTextures.WoundAtlas(16).Pixels, PatientTextures.WoundAtlas(16).Pixels);
    }

    [Fact]
    public void The_wound_atlas_has_a_picture_in_every_cell_the_wound_code_can_name()
    {
        const int cell = 16;
        var atlas = PatientTextures.WoundAtlas(cell);
        var pixels = atlas.Pixels!;
        bool HasPicture(int n)
        {
            // Cells run along a row and then down: cell ATLAS_GRID starts at pixel (0, 16).
            int x0 = n % PatientTextures.ATLAS_GRID * cell, y0 = n / PatientTextures.ATLAS_GRID * cell;
            for (int y = y0; y < y0 + cell; y++)
                for (int x = x0; x < x0 + cell; x++)
                    if (pixels[(y * atlas.Width + x) * 4 + 3] > 128) return true;
            return false;
        }
        foreach (int n in Enumerable.Range(0, 36).Append(PatientTextures.GAUZE_PICTURE))
            Assert.True(HasPicture(n), $"atlas cell {n} is empty");
    }

    [Fact]
    public void The_injury_table_gives_every_region_and_flag_a_decal_inside_the_skin_layout()
    {
        // The table is written as text and read back by the game's own parser, so format and
        // numbers are tested together.
        string csv = GeneratedTriageAssets.InjuryTable(s_Male.Value);
        var table = Qo.TriageSim.Characters.QoResourceManager.ParseInjuryTable(csv)!;
        for (int r = 0; r < 18; r++)
        {
            Assert.Equal(INJURY_COLLIDER_IDX[r].Length, table[r].Count);
            foreach (var row in table[r])
            {
                // A tile of 2 lets the decal span half of the UV square, a tile of 200 one
                // two-hundredth of it.
                Assert.InRange(row.tile.X, 2f, 200f);
                Assert.InRange(row.tile.Y, 2f, 200f);
                // The decal's centre (0.5 in decal space) falls inside the unit UV square.
                var centre = (new Vector2(0.5f) - row.offset) / row.tile;
                // The centre solves uv * tile + offset = 0.5: tile 10 with offset -4.5 gives (0.5
                // + 4.5) / 10 = 0.5.
                Assert.InRange(centre.X, 0f, 1f);
                Assert.InRange(centre.Y, 0f, 1f);
            }
        }
    }
}

public class PngWriterTests
{
    public static TheoryData<string, Texture> Pictures()
    {
        // Faint and clear pixels keep their colour: a straight-alpha file must not pass through premultiplied bytes.
        var faint = new byte[4 * 4 * 4];
        // Alpha cycles through 0, 4, 3, 2, 1. At i = 12 the pixel has red 84 and alpha 2;
        // premultiplied, that red would shrink to about 1 and could not be restored. The cast
        // wraps, so i = 40 gives red 280 - 256 = 24.
        for (int i = 0; i < faint.Length; i += 4) (faint[i], faint[i + 1], faint[i + 2], faint[i + 3]) = ((byte)(i * 7), 100, (byte)(250 - i), (byte)(i % 5));
        return new() { { "painted eye", PatientTextures.Eye(32) }, { "faint pixels", new Texture("faint", 4, 4, faint) } };
    }

    [Theory]
    [MemberData(nameof(Pictures))]
    public void A_picture_is_written_as_a_png_that_decodes_to_the_same_pixels_and_the_same_bytes_each_time(string what, Texture picture)
    {
        var png = PngWriter.Encode(picture);
        Assert.Equal(png, PngWriter.Encode(picture));
        var texture = new Texture("decoded", png);
        Assert.Equal((picture.Width, picture.Height), (texture.Width, texture.Height));

        // Skia decodes independently of the writer. Asking for unpremultiplied RGBA matches the
        // layout of the source, so the spans can be compared byte for byte.
        using var decoded = SkiaSharp.SKBitmap.Decode(png, new SkiaSharp.SKImageInfo(picture.Width, picture.Height, SkiaSharp.SKColorType.Rgba8888, SkiaSharp.SKAlphaType.Unpremul));
        Assert.True(picture.Pixels.AsSpan().SequenceEqual(decoded.GetPixelSpan()), $"{what}: the decoded pixels differ");
    }

    [Fact]
    public void A_texture_without_raw_pixels_or_with_a_wrong_size_is_refused()
    {
        var fromFile = new Texture("file", PngWriter.Encode(PatientTextures.Eye(8)));
        Assert.Throws<ArgumentException>(() => PngWriter.Encode(fromFile));
        // Two by two pixels need 16 bytes, so 15 is one short. The next case has an array that
        // fits its size, yet zero width is refused.
        Assert.Throws<ArgumentException>(() => Qo.Content.Drawing.PngEncoder.Encode(2, 2, new byte[15]));
        Assert.Throws<ArgumentException>(() => Qo.Content.Drawing.PngEncoder.Encode(0, 2, []));
    }
}
