using System.Globalization;
using System.Numerics;
using System.Text.Json;
using System.Text.Json.Serialization;
using Qo.Engine.Rendering;
using Qo.Engine.Scene3D;

namespace Qo.Engine.Bundles;

/// <summary>A model as data: a tree of named nodes with local transforms, renderers that name mesh entries, and materials.</summary>
/// <remarks>
/// The JSON text is {"name", "materials": {key: material}, "root": node}; a node is {"name", "position", "rotation"
/// (x, y, z, w), "scale", "active", "renderer", "children"}; a renderer is {"kind": "mesh" or "skinned", "mesh" (entry
/// name), "material" (key), "bones" (node names, skinned only; empty = the mesh's own bone names), "rootBone"}; a material
/// is {"shader", "color", "mainTexture", "floats", "ints", "colors", "textures" (property to entry name), "scales",
/// "offsets"}. Colours are r, g, b, a and vectors x, y(, z) arrays of numbers.
/// </remarks>
public sealed partial class ModelTemplate
{
    /// <summary>The model's name.</summary>
    public string Name { get; set; } = "";
    /// <summary>Materials by key.</summary>
    public Dictionary<string, MaterialDescription> Materials { get; set; } = new(StringComparer.Ordinal);
    /// <summary>The top node.</summary>
    public NodeDescription Root { get; set; } = new();

    private static readonly JsonSerializerOptions s_Json = new()
    {
        PropertyNamingPolicy = JsonNamingPolicy.CamelCase,
        DefaultIgnoreCondition = JsonIgnoreCondition.WhenWritingNull,
        WriteIndented = true,
    };

    /// <summary>Reads a description; fails with <see cref="InvalidDataException"/> naming what is wrong.</summary>
    public static ModelTemplate Parse(string json)
    {
        ModelTemplate? t;
        try
        {
            t = JsonSerializer.Deserialize<ModelTemplate>(json, s_Json);
        }
        catch (JsonException e)
        {
            throw new InvalidDataException($"model description is not valid: {e.Message}", e);
        }
        if (t is null || t.Root is null) throw new InvalidDataException("model description has no root node");
        t.Materials ??= new(StringComparer.Ordinal);
        return t;
    }

    /// <summary>The description as JSON text.</summary>
    public string ToJson() => JsonSerializer.Serialize(this, s_Json);

    /// <summary>Builds the object tree with meshes and textures from a bundle.</summary>
    public GameObject Instantiate(AssetBundle bundle, Transform? parent = null) => Instantiate(bundle.LoadMesh, bundle.LoadTexture, parent);

    /// <summary>Builds the object tree; meshes and textures are looked up by entry name. Skinned renderers are bound to bones by name.</summary>
    /// <remarks>Each call makes its own material instances, shared by the renderers of that instance that name the same key.</remarks>
    public GameObject Instantiate(Func<string, Mesh> meshes, Func<string, Texture> textures, Transform? parent = null)
    {
        var materials = new Dictionary<string, Material>(StringComparer.Ordinal);
        Material MaterialFor(string? key)
        {
            if (key is null) return new Material();
            if (materials.TryGetValue(key, out var m)) return m;
            if (!Materials.TryGetValue(key, out var d)) throw new InvalidDataException($"model '{Name}' names material '{key}', which it does not describe");
            return materials[key] = d.Build(textures);
        }

        var skinned = new List<(SkinnedMeshRenderer renderer, RendererDescription description)>();
        var root = Build(Root, parent, meshes, MaterialFor, skinned);
        foreach (var (renderer, d) in skinned) Bind(root.transform, renderer, d);
        return root;
    }

    private static GameObject Build(NodeDescription node, Transform? parent, Func<string, Mesh> meshes, Func<string?, Material> material,
        List<(SkinnedMeshRenderer, RendererDescription)> skinned)
    {
        var go = new GameObject(node.Name ?? "");
        if (parent is not null) go.transform.SetParent(parent, false);
        go.transform.localPosition = Vec3(node.Position, Vector3.Zero);
        go.transform.localRotation = node.Rotation is { Length: 4 } q ? new Quaternion(q[0], q[1], q[2], q[3]) : Quaternion.Identity;
        go.transform.localScale = Vec3(node.Scale, Vector3.One);
        if (node.Renderer is { } r)
        {
            var mesh = r.Mesh is null ? null : meshes(r.Mesh);
            if (r.Kind == "skinned")
            {
                var smr = go.AddComponent<SkinnedMeshRenderer>();
                smr.sharedMesh = mesh;
                smr.sharedMaterial = material(r.Material);
                skinned.Add((smr, r));
            }
            else if (r.Kind is null or "mesh")
            {
                var mr = go.AddComponent<MeshRenderer>();
                mr.mesh = mesh;
                mr.sharedMaterial = material(r.Material);
            }
            else
            {
                throw new InvalidDataException($"node '{node.Name}' has a renderer of kind '{r.Kind}'; kinds are mesh and skinned");
            }
        }
        foreach (var child in node.Children ?? []) Build(child, go.transform, meshes, material, skinned);
        if (!node.Active) go.SetActive(false);
        return go;
    }

    private static void Bind(Transform root, SkinnedMeshRenderer renderer, RendererDescription d)
    {
        var names = d.Bones is { Length: > 0 } listed ? listed : renderer.sharedMesh?.BoneNames ?? [];
        // Bones are looked for under the nearest ancestor that holds them all, so a model of several figures (each
        // with its own skeleton of the same names) binds each figure's meshes to its own bones.
        var byName = new Dictionary<string, Transform>(StringComparer.Ordinal);
        for (var holder = renderer.transform.parent; holder is not null; holder = holder == root ? null : holder.parent)
        {
            byName.Clear();
            Collect(holder, byName);
            if (names.All(byName.ContainsKey)) break;
        }
        if (!names.All(byName.ContainsKey))
        {
            byName.Clear();
            Collect(root, byName);
        }
        renderer.bones = [.. names.Select(n => byName.GetValueOrDefault(n))];
        foreach (var missing in names.Where(n => !byName.ContainsKey(n))) Log.Warning($"model bone '{missing}' of '{renderer.gameObject.name}' is not in the tree");
        renderer.rootBone = d.RootBone is { } rb ? byName.GetValueOrDefault(rb) : renderer.bones.FirstOrDefault();
    }

    private static void Collect(Transform t, Dictionary<string, Transform> byName)
    {
        byName.TryAdd(t.name, t);
        foreach (var c in t.Children) Collect(c, byName);
    }

    private static Vector3 Vec3(float[]? v, Vector3 fallback) => v is { Length: 3 } ? new Vector3(v[0], v[1], v[2]) : fallback;

    internal static string Key(int i) => "m" + i.ToString(CultureInfo.InvariantCulture);
}

/// <summary>One node of a model description.</summary>
public sealed class NodeDescription
{
    /// <summary>Node (object) name.</summary>
    public string? Name { get; set; }
    /// <summary>Local position x, y, z.</summary>
    public float[]? Position { get; set; }
    /// <summary>Local rotation x, y, z, w.</summary>
    public float[]? Rotation { get; set; }
    /// <summary>Local scale x, y, z.</summary>
    public float[]? Scale { get; set; }
    /// <summary>Whether the node is active.</summary>
    public bool Active { get; set; } = true;
    /// <summary>The node's renderer, if any.</summary>
    public RendererDescription? Renderer { get; set; }
    /// <summary>Child nodes in order.</summary>
    public List<NodeDescription>? Children { get; set; }
}

/// <summary>A renderer of a node: mesh entry, material key and, when skinned, bone names.</summary>
public sealed class RendererDescription
{
    /// <summary>"mesh" or "skinned".</summary>
    public string? Kind { get; set; }
    /// <summary>Mesh entry name.</summary>
    public string? Mesh { get; set; }
    /// <summary>Material key.</summary>
    public string? Material { get; set; }
    /// <summary>Bone node names in the mesh's bind-pose order.</summary>
    public string[]? Bones { get; set; }
    /// <summary>Name of the root bone node.</summary>
    public string? RootBone { get; set; }
}

/// <summary>A material as data: shader name and named properties; textures are entry names.</summary>
public sealed class MaterialDescription
{
    /// <summary>Shader name.</summary>
    public string Shader { get; set; } = "Standard";
    /// <summary>Main colour r, g, b, a.</summary>
    public float[]? Color { get; set; }
    /// <summary>Main texture entry name.</summary>
    public string? MainTexture { get; set; }
    /// <summary>Named floats.</summary>
    public Dictionary<string, float>? Floats { get; set; }
    /// <summary>Named integers.</summary>
    public Dictionary<string, int>? Ints { get; set; }
    /// <summary>Named colours.</summary>
    public Dictionary<string, float[]>? Colors { get; set; }
    /// <summary>Named textures by entry name.</summary>
    public Dictionary<string, string>? Textures { get; set; }
    /// <summary>Per-texture tiling.</summary>
    public Dictionary<string, float[]>? Scales { get; set; }
    /// <summary>Per-texture offsets.</summary>
    public Dictionary<string, float[]>? Offsets { get; set; }

    /// <summary>A new material from the description.</summary>
    public Material Build(Func<string, Texture> textures)
    {
        var m = new Material(Shader);
        if (Color is { Length: 4 } c) m.Color = new Color(c[0], c[1], c[2], c[3]);
        if (MainTexture is not null) m.MainTexture = textures(MainTexture);
        foreach (var kv in Floats ?? []) m.SetFloat(kv.Key, kv.Value);
        foreach (var kv in Ints ?? []) m.SetInt(kv.Key, kv.Value);
        foreach (var kv in Colors ?? [])
            if (kv.Value is { Length: 4 } v) m.SetColor(kv.Key, new Color(v[0], v[1], v[2], v[3]));
        foreach (var kv in Textures ?? []) m.SetTexture(kv.Key, textures(kv.Value));
        foreach (var kv in Scales ?? [])
            if (kv.Value is { Length: 2 } v) m.SetTextureScale(kv.Key, new Vector2(v[0], v[1]));
        foreach (var kv in Offsets ?? [])
            if (kv.Value is { Length: 2 } v) m.SetTextureOffset(kv.Key, new Vector2(v[0], v[1]));
        return m;
    }

    /// <summary>The description of a material; textures are named by <paramref name="textureEntry"/>.</summary>
    public static MaterialDescription Of(Material m, Func<Texture, string> textureEntry)
    {
        static float[] C(Color c) => [c.r, c.g, c.b, c.a];
        return new MaterialDescription
        {
            Shader = m.Shader,
            Color = C(m.Color),
            MainTexture = m.MainTexture is null ? null : textureEntry(m.MainTexture),
            Floats = m.Floats.Count == 0 ? null : new(m.Floats, StringComparer.Ordinal),
            Ints = m.Ints.Count == 0 ? null : new(m.Ints, StringComparer.Ordinal),
            Colors = m.Colors.Count == 0 ? null : m.Colors.ToDictionary(kv => kv.Key, kv => C(kv.Value), StringComparer.Ordinal),
            Textures = m.Textures.Count == 0 ? null : m.Textures.Where(kv => kv.Value is not null).ToDictionary(kv => kv.Key, kv => textureEntry(kv.Value!), StringComparer.Ordinal),
            Scales = m.TextureScales.Count == 0 ? null : m.TextureScales.ToDictionary(kv => kv.Key, kv => new[] { kv.Value.X, kv.Value.Y }, StringComparer.Ordinal),
            Offsets = m.TextureOffsets.Count == 0 ? null : m.TextureOffsets.ToDictionary(kv => kv.Key, kv => new[] { kv.Value.X, kv.Value.Y }, StringComparer.Ordinal),
        };
    }
}
