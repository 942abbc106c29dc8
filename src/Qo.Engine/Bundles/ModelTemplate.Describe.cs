/*
 * Walks a live object tree depth first and records it as plain data that Instantiate can build
 * again. Describe owns the material table, and Node calls back into its KeyOf for each renderer's
 * material, so the table fills during the walk, in the order materials are first met.
 */
using Qo.Engine.Rendering;
using Qo.Engine.Scene3D;

namespace Qo.Engine.Bundles;

public sealed partial class ModelTemplate
{
    /// <summary>Describes an object tree: nodes, transforms, mesh and skinned renderers and their materials.</summary>
    /// <remarks>Meshes and textures are named by the callbacks (which also decide where they are stored); other components are not described.</remarks>
    public static ModelTemplate Describe(GameObject root, Func<Mesh, string> meshEntry, Func<Texture, string> textureEntry)
    {
        var t = new ModelTemplate { Name = root.name };
        // Materials are matched by instance: renderers sharing one share its key, while two equal
        // but separate materials get two.
        var keys = new Dictionary<Material, string>(ReferenceEqualityComparer.Instance);
        string KeyOf(Material m)
        {
            if (keys.TryGetValue(m, out var k)) return k;
            // The count before adding gives the number, so the first material is m0 and the second
            // m1.
            k = Key(keys.Count);
            keys[m] = k;
            t.Materials[k] = MaterialDescription.Of(m, textureEntry);
            return k;
        }
        t.Root = Node(root.transform, meshEntry, KeyOf);
        return t;
    }

    private static NodeDescription Node(Transform tr, Func<Mesh, string> meshEntry, Func<Material, string> material)
    {
        var p = tr.localPosition;
        var q = tr.localRotation;
        var s = tr.localScale;
        var node = new NodeDescription
        {
            Name = tr.name,
            Position = [p.X, p.Y, p.Z],
            Rotation = [q.X, q.Y, q.Z, q.W],
            Scale = [s.X, s.Y, s.Z],
            Active = tr.gameObject.activeSelf,
        };
        // A node holds one renderer, so the skinned one wins when an object has both. A missing
        // bone becomes an empty name, which keeps later bones at their bind-pose positions.
        if (tr.gameObject.GetComponent<SkinnedMeshRenderer>() is { } smr)
            node.Renderer = new RendererDescription
            {
                Kind = "skinned",
                Mesh = smr.sharedMesh is null ? null : meshEntry(smr.sharedMesh),
                Material = smr.sharedMaterial is null ? null : material(smr.sharedMaterial),
                Bones = [.. smr.bones.Select(b => b?.name ?? "")],
                RootBone = smr.rootBone?.name,
            };
        else if (tr.gameObject.GetComponent<MeshRenderer>() is { } mr)
            node.Renderer = new RendererDescription
            {
                Kind = "mesh",
                Mesh = mr.mesh is null ? null : meshEntry(mr.mesh),
                Material = mr.sharedMaterial is null ? null : material(mr.sharedMaterial),
            };
        // A leaf keeps Children null, which the JSON then omits.
        if (tr.childCount > 0) node.Children = [.. tr.Children.Select(c => Node(c, meshEntry, material))];
        return node;
    }
}
