using System.Numerics;

namespace Qo.Engine.Rendering;

/// <summary>Triangle mesh data on the CPU: positions, normals, texture coordinates, colours and 16-bit indices.</summary>
/// <remarks>Bump <see cref="Version"/> after changing vertex data so the renderer uploads again; ray picks read the CPU copy.</remarks>
public sealed partial class Mesh
{
    /// <summary>Name for logs and bundles.</summary>
    public string Name { get; set; } = "";
    /// <summary>Vertex positions.</summary>
    public Vector3[] Vertices { get; set; } = [];
    /// <summary>Vertex normals (same length as vertices, or empty).</summary>
    public Vector3[] Normals { get; set; } = [];
    /// <summary>Texture coordinates (same length as vertices, or empty).</summary>
    public Vector2[] Uv { get; set; } = [];
    /// <summary>Vertex colours (same length as vertices, or empty).</summary>
    public Color[] Colors { get; set; } = [];
    /// <summary>Triangle indices, three per triangle.</summary>
    public ushort[] Indices { get; set; } = [];
    /// <summary>True when the triangles enclose the surface and face out (counter-clockwise seen from outside), so back faces never show and may be culled.</summary>
    public bool Closed { get; set; }
    /// <summary>Changes whenever the vertex data changes.</summary>
    public int Version { get; private set; }

    /// <summary>Marks the vertex data as changed.</summary>
    public void MarkChanged() => Version++;

    /// <summary>Computes smooth normals from the triangles.</summary>
    public void RecalculateNormals()
    {
        var n = new Vector3[Vertices.Length];
        for (int i = 0; i + 2 < Indices.Length; i += 3)
        {
            int a = Indices[i], b = Indices[i + 1], c = Indices[i + 2];
            var f = Vector3.Cross(Vertices[b] - Vertices[a], Vertices[c] - Vertices[a]);
            n[a] += f;
            n[b] += f;
            n[c] += f;
        }
        for (int i = 0; i < n.Length; i++) n[i] = n[i].LengthSquared() > 0 ? Vector3.Normalize(n[i]) : Vector3.UnitY;
        Normals = n;
        MarkChanged();
    }
}

/// <summary>A material instance: a shader name and tables of named properties that the shader reads.</summary>
public sealed class Material
{
    /// <summary>Creates a material for a shader.</summary>
    public Material(string shader = "Standard") => Shader = shader;

    /// <summary>Shader name the renderer resolves.</summary>
    public string Shader { get; set; }
    /// <summary>The material's name (cloth materials are matched to cloth meshes by it).</summary>
    public string name { get; set; } = "";
    /// <summary>Main colour.</summary>
    public Color Color { get; set; } = Color.white;
    /// <summary>Main texture, if any.</summary>
    public Texture? MainTexture { get; set; }
    /// <summary>Named floats.</summary>
    public Dictionary<string, float> Floats { get; } = [];
    /// <summary>Named integers.</summary>
    public Dictionary<string, int> Ints { get; } = [];
    /// <summary>Named colours.</summary>
    public Dictionary<string, Color> Colors { get; } = [];
    /// <summary>Named textures.</summary>
    public Dictionary<string, Texture?> Textures { get; } = [];
    /// <summary>Per-texture tiling (scale).</summary>
    public Dictionary<string, Vector2> TextureScales { get; } = [];
    /// <summary>Per-texture offsets.</summary>
    public Dictionary<string, Vector2> TextureOffsets { get; } = [];

    /// <summary>Shader keywords switched on.</summary>
    public HashSet<string> Keywords { get; } = [];

    /// <summary>Switches a shader keyword on.</summary>
    public void EnableKeyword(string keyword) => Keywords.Add(keyword);
    /// <summary>Switches a shader keyword off.</summary>
    public void DisableKeyword(string keyword) => Keywords.Remove(keyword);
    /// <summary>Whether a shader keyword is on.</summary>
    public bool IsKeywordEnabled(string keyword) => Keywords.Contains(keyword);

    /// <summary>Sets a named float.</summary>
    public void SetFloat(string name, float value) => Floats[name] = value;
    /// <summary>Reads a named float (0 when unset).</summary>
    public float GetFloat(string name) => Floats.GetValueOrDefault(name);
    /// <summary>Sets a named integer.</summary>
    public void SetInt(string name, int value) => Ints[name] = value;
    /// <summary>Reads a named integer (0 when unset).</summary>
    public int GetInt(string name) => Ints.GetValueOrDefault(name);
    /// <summary>Sets a named colour ("_Color" also sets the main colour).</summary>
    public void SetColor(string name, Color value)
    {
        Colors[name] = value;
        if (name == "_Color") Color = value;
    }
    /// <summary>Reads a named colour (transparent black when unset).</summary>
    public Color GetColor(string name) => Colors.TryGetValue(name, out var c) ? c : (name == "_Color" ? Color : Color.clear);
    /// <summary>Sets a named texture ("_MainTex" also sets the main texture).</summary>
    public void SetTexture(string name, Texture? value)
    {
        Textures[name] = value;
        if (name == "_MainTex") MainTexture = value;
    }
    /// <summary>Reads a named texture.</summary>
    public Texture? GetTexture(string name) => Textures.GetValueOrDefault(name);
    /// <summary>Whether the material has a property of any kind by this name.</summary>
    public bool HasProperty(string name) => Floats.ContainsKey(name) || Ints.ContainsKey(name) || Colors.ContainsKey(name) || Textures.ContainsKey(name);
    /// <summary>Sets a texture's tiling.</summary>
    public void SetTextureScale(string name, Vector2 scale) => TextureScales[name] = scale;
    /// <summary>Sets a texture's offset.</summary>
    public void SetTextureOffset(string name, Vector2 offset) => TextureOffsets[name] = offset;

    /// <summary>A copy with its own property tables.</summary>
    public Material Clone()
    {
        var m = new Material(Shader) { name = name, Color = Color, MainTexture = MainTexture };
        foreach (var kv in Floats) m.Floats[kv.Key] = kv.Value;
        foreach (var kv in Ints) m.Ints[kv.Key] = kv.Value;
        foreach (var kv in Colors) m.Colors[kv.Key] = kv.Value;
        foreach (var kv in Textures) m.Textures[kv.Key] = kv.Value;
        foreach (var kv in TextureScales) m.TextureScales[kv.Key] = kv.Value;
        foreach (var kv in TextureOffsets) m.TextureOffsets[kv.Key] = kv.Value;
        m.Keywords.UnionWith(Keywords);
        return m;
    }
}
