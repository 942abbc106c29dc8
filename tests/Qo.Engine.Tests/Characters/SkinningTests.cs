/*
 * Poses a small two-bone arm on a headless host and compares the vertices that BakeMesh returns
 * with positions worked out by hand. Arm builds the mesh, its bones and the renderer; a test then
 * turns the elbow, sets a blend weight or rebinds the bones, and bakes again to see the effect.
 * The host is created before Arm in each test and disposed at its end. Comparisons go through
 * Near, because rotations leave small rounding errors.
 */
using System.Numerics;
using Qo.Engine.Hosting;
using Qo.Engine.Rendering;
using Qo.Engine.Scene3D;

namespace Qo.Engine.Tests.Characters;

public class SkinningTests
{
    // A two-bone "arm" along +x: root at the origin, elbow at x = 1; vertices at x = 0.5 follow the root, at x = 1.5 the elbow.
    private static (GameObject obj, SkinnedMeshRenderer smr, Transform root, Transform elbow) Arm(string rootName = "Arm", string elbowName = "ForeArm")
    {
        var obj = new GameObject("patient");
        var root = new GameObject(rootName).transform;
        root.SetParent(obj.transform);
        var elbow = new GameObject(elbowName).transform;
        elbow.SetParent(root);
        elbow.localPosition = new Vector3(1, 0, 0);
        // The bind poses undo each bone's rest position: the elbow rests at x = 1, so its matrix
        // shifts by -1. Vertex 1 at x = 1.5 thus lies 0.5 along the forearm and comes back to 1.5
        // in the rest pose. Weights, bind poses and names refer to bones by index, so their order
        // must match the bones array set below.
        var mesh = new Mesh
        {
            Name = "arm",
            Vertices = [new(0.5f, 0, 0), new(1.5f, 0, 0), new(1.5f, 0.1f, 0)],
            Indices = [0, 1, 2],
            BoneWeights = [BoneWeight.Single(0), BoneWeight.Single(1), new BoneWeight(0, 0.5f, 1, 0.5f)],
            BindPoses = [Matrix4x4.Identity, Matrix4x4.CreateTranslation(-1, 0, 0)],
            BoneNames = [rootName, elbowName],
        };
        // The shape lifts vertex 0 by one unit in y and leaves the other two alone, so a weight's
        // effect can be read from that vertex.
        mesh.BlendShapes.Add(new BlendShape("weight", [new(0, 1, 0), Vector3.Zero, Vector3.Zero], []));
        var smr = obj.AddComponent<SkinnedMeshRenderer>();
        smr.sharedMesh = mesh;
        smr.bones = [root, elbow];
        smr.sharedMaterial = new Material();
        return (obj, smr, root, elbow);
    }

    private static void Near(Vector3 expected, Vector3 actual) =>
        Assert.True(Vector3.Distance(expected, actual) < 1e-4f, $"expected {expected}, got {actual}");

    [Fact]
    public void Bent_elbow_moves_only_its_vertices_and_blends_shared_ones()
    {
        using var host = new HeadlessHost();
        var (_, smr, _, elbow) = Arm();
        Near(new(1.5f, 0, 0), smr.BakeMesh()!.Vertices[1]);

        // A quarter turn about z takes vertex 1's forearm offset (0.5, 0) to (0, 0.5), which added
        // to the elbow at (1, 0) gives (1, 0.5). Vertex 2 has the offset (0.5, 0.1), which turns
        // to (-0.1, 0.5) and lands at (0.9, 0.5) before blending.
        elbow.localRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.PI / 2);
        var v = smr.BakeMesh()!.Vertices;

        Near(new(0.5f, 0, 0), v[0]);
        Near(new(1, 0.5f, 0), v[1]);
        // Half root, half elbow: the average of the unbent and the bent positions.
        Near((new Vector3(1.5f, 0.1f, 0) + new Vector3(0.9f, 0.5f, 0)) / 2, v[2]);
    }

    [Fact]
    public void A_pose_that_changes_every_frame_and_comes_back_is_skinned_afresh_each_time()
    {
        using var host = new HeadlessHost();
        var (_, smr, _, elbow) = Arm();
        var up = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.PI / 2);
        var down = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, -MathF.PI / 2);
        // Straight, up, down, up, straight, straight: each bake reads the pose of its own moment.
        (Quaternion pose, Vector3 tip)[] frames =
        [
            (Quaternion.Identity, new(1.5f, 0, 0)), (up, new(1, 0.5f, 0)), (down, new(1, -0.5f, 0)),
            (up, new(1, 0.5f, 0)), (Quaternion.Identity, new(1.5f, 0, 0)), (Quaternion.Identity, new(1.5f, 0, 0)),
        ];
        foreach (var (pose, tip) in frames)
        {
            elbow.localRotation = pose;
            Near(tip, smr.BakeMesh()!.Vertices[1]);
        }
        // A copy poses on its own.
        var copy = EngineObject.Instantiate(smr);
        // The copy's bones array points at bones of its own, so turning its elbow leaves the first
        // arm as it was.
        copy.bones[1]!.localRotation = down;
        elbow.localRotation = up;
        Near(new(1, 0.5f, 0), smr.BakeMesh()!.Vertices[1]);
        Near(new(1, -0.5f, 0), copy.BakeMesh()!.Vertices[1]);
        // Baking the first arm again after the copy shows that the copy's bake did not overwrite
        // its result.
        Near(new(1, 0.5f, 0), smr.BakeMesh()!.Vertices[1]);
    }

    [Fact]
    public void Blend_weights_run_to_100_and_rebuild_only_on_change()
    {
        using var host = new HeadlessHost();
        var (_, smr, _, _) = Arm();
        var first = smr.BakeMesh()!;
        int version = first.Version;
        // With no change in pose or weights, the bake hands back the same mesh object and its
        // version stays put.
        Assert.Same(first, smr.BakeMesh());
        Assert.Equal(version, smr.BakeMesh()!.Version);

        smr.SetBlendShapeWeight(0, 50);
        // Weights are percentages: 50 applies half of the (0, 1, 0) offset, so vertex 0 rises from
        // y = 0 to 0.5.
        Near(new(0.5f, 0.5f, 0), smr.BakeMesh()!.Vertices[0]);
        Assert.NotEqual(version, smr.BakeMesh()!.Version);

        // The mesh has a single shape, so index 7 is out of range. Setting it is ignored, it reads
        // back as 0, and the weight of shape 0 survives.
        smr.SetBlendShapeWeight(7, 100);
        Assert.Equal(0, smr.GetBlendShapeWeight(7));
        Assert.Equal(50, smr.GetBlendShapeWeight(0));
    }

    [Fact]
    public void Rebinding_by_name_follows_another_skeleton()
    {
        using var host = new HeadlessHost();
        var (_, hair, _, _) = Arm();
        var (other, _, _, otherElbow) = Arm();
        otherElbow.localRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.PI / 2);
        other.transform.position = new Vector3(0, 0, 5);

        // The return value counts the bones found by name under the given root; both names exist
        // there.
        Assert.Equal(2, hair.RebindBones(other.transform));

        // The renderer's own object stays at the origin, so the other skeleton's offset of 5 in z
        // shows up in the baked vertex along with its bent elbow.
        Near(new(1, 0.5f, 5), hair.BakeMesh()!.Vertices[1]);
    }

    [Fact]
    public void Missing_bones_are_counted_not_fatal()
    {
        using var host = new HeadlessHost();
        var (_, smr, _, _) = Arm();
        var (bare, _, _, _) = Arm("Spine", "Neck");

        // Neither Arm nor ForeArm exists under this root, so the count is 0, yet baking must still
        // return a mesh.
        Assert.Equal(0, smr.RebindBones(bare.transform));
        Assert.NotNull(smr.BakeMesh());
    }
}
