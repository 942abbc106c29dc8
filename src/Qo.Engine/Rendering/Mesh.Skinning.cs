using System.Numerics;

namespace Qo.Engine.Rendering;

/// <summary>Up to four bone influences of one vertex (indices into the renderer's bones, weights summing to 1).</summary>
public readonly record struct BoneWeight(int Bone0, float Weight0, int Bone1 = 0, float Weight1 = 0, int Bone2 = 0, float Weight2 = 0, int Bone3 = 0, float Weight3 = 0)
{
    /// <summary>A vertex that follows one bone only.</summary>
    public static BoneWeight Single(int bone) => new(bone, 1f);
}

/// <summary>A named blend shape: per-vertex offsets of positions and normals at full weight (100).</summary>
public sealed record BlendShape(string Name, Vector3[] DeltaVertices, Vector3[] DeltaNormals);

public sealed partial class Mesh
{
    /// <summary>Bone influences per vertex (same length as vertices, or empty for an unskinned mesh).</summary>
    public BoneWeight[] BoneWeights { get; set; } = [];

    /// <summary>Inverse bind matrices per bone: mesh space to the bone's space at bind time.</summary>
    public Matrix4x4[] BindPoses { get; set; } = [];

    /// <summary>Bone names in bind-pose order, so a mesh can be bound to any skeleton that has them.</summary>
    public string[] BoneNames { get; set; } = [];

    /// <summary>Blend shapes by index.</summary>
    public List<BlendShape> BlendShapes { get; } = [];

    /// <summary>The number of blend shapes.</summary>
    public int blendShapeCount => BlendShapes.Count;

    /// <summary>The index of a blend shape by name, or -1.</summary>
    public int GetBlendShapeIndex(string name) => BlendShapes.FindIndex(b => b.Name == name);

    /// <summary>A copy with its own vertex arrays (skinning output, instance edits).</summary>
    public Mesh CloneGeometry() => new()
    {
        Name = Name,
        Vertices = (Vector3[])Vertices.Clone(),
        Normals = (Vector3[])Normals.Clone(),
        Uv = Uv,
        Colors = Colors,
        Indices = Indices,
        Closed = Closed,
    };
}
