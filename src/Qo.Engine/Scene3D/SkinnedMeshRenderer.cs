using System.Numerics;
using Qo.Engine.Rendering;

namespace Qo.Engine.Scene3D;

/// <summary>Draws a mesh deformed by blend shapes and a skeleton of bone transforms, skinned on the CPU.</summary>
/// <remarks>The deformed copy is rebuilt only when a blend weight or a bone pose changed since the last draw, so ray picks
/// and the renderer read the same vertices. Weights run from 0 to 100 as on the models' authoring side.</remarks>
public sealed class SkinnedMeshRenderer : Renderer
{
    private Mesh? m_SharedMesh;
    private float[] m_Weights = [];
    private Matrix4x4[] m_LastPose = [];
    // The pose of this frame is computed here and swapped with the last one, so a frame allocates no pose.
    private Matrix4x4[] m_Pose = [];
    private Matrix4x4 m_LastRoot;
    private Mesh? m_Deformed;
    private int m_BaseVersion = -1;
    private bool m_WeightsDirty = true;

    /// <summary>The undeformed mesh with bone weights, bind poses and blend shapes.</summary>
    public Mesh? sharedMesh
    {
        get => m_SharedMesh;
        set
        {
            m_SharedMesh = value;
            var old = m_Weights;
            m_Weights = new float[value?.blendShapeCount ?? 0];
            Array.Copy(old, m_Weights, Math.Min(old.Length, m_Weights.Length));
            m_Deformed = null;
            m_WeightsDirty = true;
        }
    }

    /// <summary>The bone transforms, in the mesh's bind-pose order.</summary>
    public Transform?[] bones { get; set; } = [];

    /// <summary>The transform that the skeleton hangs from (kept for re-binding; skinning uses the bones themselves).</summary>
    public Transform? rootBone { get; set; }

    /// <summary>Sets a blend shape weight (0 to 100); an index outside the mesh's shapes is ignored.</summary>
    public void SetBlendShapeWeight(int index, float weight)
    {
        if ((uint)index >= (uint)m_Weights.Length || m_Weights[index] == weight) return;
        m_Weights[index] = weight;
        m_WeightsDirty = true;
    }

    /// <summary>A blend shape weight, or 0 for an index outside the mesh's shapes.</summary>
    public float GetBlendShapeWeight(int index) => (uint)index < (uint)m_Weights.Length ? m_Weights[index] : 0f;

    /// <summary>Binds the bones by name to the transforms of another skeleton (hair and cloth swaps); returns how many were found.</summary>
    /// <remarks>A bone name missing from the skeleton keeps no transform and its vertices stay at the bind pose of the root.</remarks>
    public int RebindBones(Transform skeletonRoot)
    {
        var names = m_SharedMesh?.BoneNames ?? [];
        var byName = new Dictionary<string, Transform>(StringComparer.Ordinal);
        Collect(skeletonRoot, byName);
        var result = new Transform?[names.Length];
        int found = 0;
        for (int i = 0; i < names.Length; i++)
            if (byName.TryGetValue(names[i], out var t))
            {
                result[i] = t;
                found++;
            }
            else Log.Warning($"bone {names[i]} of mesh {m_SharedMesh!.Name} is missing under {skeletonRoot.name}");
        bones = result;
        rootBone = skeletonRoot;
        m_LastPose = [];
        return found;
    }

    // A copy keeps the original's weights but never its deformed mesh or pose cache: those are per renderer.
    internal override void ResetForClone()
    {
        base.ResetForClone();
        m_Weights = (float[])m_Weights.Clone();
        m_LastPose = [];
        m_Pose = [];
        m_Deformed = null;
        m_WeightsDirty = true;
    }

    private static void Collect(Transform t, Dictionary<string, Transform> byName)
    {
        byName.TryAdd(t.name, t);
        foreach (var c in t.Children) Collect(c, byName);
    }

    /// <summary>The current deformed mesh in world space (a copy owned by this renderer).</summary>
    public Mesh? BakeMesh() => GetDrawMesh(out _);

    /// <inheritdoc />
    public override Mesh? GetDrawMesh(out Matrix4x4 world)
    {
        var mesh = m_SharedMesh;
        world = Matrix4x4.Identity;
        if (mesh is null) return null;
        bool skinned = mesh.BoneWeights.Length == mesh.Vertices.Length && mesh.BindPoses.Length > 0 && bones.Length == mesh.BindPoses.Length;
        var root = transform.localToWorldMatrix;
        if (!skinned) world = root;
        bool anyShape = !AllZero(m_Weights);
        if (!skinned && !anyShape) return mesh;

        var pose = skinned ? CurrentPose(mesh, root) : [];
        bool poseChanged = !pose.AsSpan().SequenceEqual(m_LastPose) || (!skinned && root != m_LastRoot);
        if (!poseChanged && skinned) pose = m_LastPose;
        if (m_Deformed is not null && !m_WeightsDirty && !poseChanged && m_BaseVersion == mesh.Version) return m_Deformed;

        m_Deformed ??= mesh.CloneGeometry();
        BlendInto(mesh, m_Deformed);
        if (skinned) SkinInPlace(mesh, m_Deformed, pose);
        m_Deformed.MarkChanged();
        if (!ReferenceEquals(pose, m_LastPose))
        {
            // The old pose's array takes the next frame's pose.
            m_Pose = m_LastPose.Length == pose.Length ? m_LastPose : [];
            m_LastPose = pose;
        }
        m_LastRoot = root;
        m_BaseVersion = mesh.Version;
        m_WeightsDirty = false;
        return m_Deformed;
    }

    private static bool AllZero(float[] values)
    {
        foreach (float v in values)
            if (v != 0) return false;
        return true;
    }

    private Matrix4x4[] CurrentPose(Mesh mesh, Matrix4x4 root)
    {
        if (m_Pose.Length != mesh.BindPoses.Length || ReferenceEquals(m_Pose, m_LastPose)) m_Pose = new Matrix4x4[mesh.BindPoses.Length];
        var pose = m_Pose;
        for (int b = 0; b < pose.Length; b++)
        {
            var bone = bones[b];
            pose[b] = bone is null || bone.IsDestroyed ? root : mesh.BindPoses[b] * bone.localToWorldMatrix;
        }
        return pose;
    }

    private void BlendInto(Mesh mesh, Mesh target)
    {
        Array.Copy(mesh.Vertices, target.Vertices, mesh.Vertices.Length);
        bool normals = mesh.Normals.Length == mesh.Vertices.Length;
        if (normals) Array.Copy(mesh.Normals, target.Normals, mesh.Normals.Length);
        for (int s = 0; s < m_Weights.Length; s++)
        {
            float w = m_Weights[s] / 100f;
            if (w == 0) continue;
            var shape = mesh.BlendShapes[s];
            int n = Math.Min(shape.DeltaVertices.Length, target.Vertices.Length);
            for (int i = 0; i < n; i++) target.Vertices[i] += shape.DeltaVertices[i] * w;
            if (!normals) continue;
            n = Math.Min(shape.DeltaNormals.Length, target.Normals.Length);
            for (int i = 0; i < n; i++) target.Normals[i] += shape.DeltaNormals[i] * w;
        }
    }

    private static void SkinInPlace(Mesh mesh, Mesh target, Matrix4x4[] pose)
    {
        var v = target.Vertices;
        var nrm = target.Normals;
        bool normals = nrm.Length == v.Length;
        for (int i = 0; i < v.Length; i++)
        {
            var bw = mesh.BoneWeights[i];
            var m = Weighted(pose, bw);
            v[i] = Vector3.Transform(v[i], m);
            if (normals)
            {
                var n = Vector3.TransformNormal(nrm[i], m);
                nrm[i] = n.LengthSquared() > 1e-12f ? Vector3.Normalize(n) : Vector3.UnitY;
            }
        }
    }

    private static Matrix4x4 Weighted(Matrix4x4[] pose, BoneWeight bw)
    {
        var m = pose[Clamp(bw.Bone0, pose.Length)] * bw.Weight0;
        if (bw.Weight1 != 0) m += pose[Clamp(bw.Bone1, pose.Length)] * bw.Weight1;
        if (bw.Weight2 != 0) m += pose[Clamp(bw.Bone2, pose.Length)] * bw.Weight2;
        if (bw.Weight3 != 0) m += pose[Clamp(bw.Bone3, pose.Length)] * bw.Weight3;
        return m;
    }

    private static int Clamp(int bone, int count) => (uint)bone < (uint)count ? bone : 0;
}
