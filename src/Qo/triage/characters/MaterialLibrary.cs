using Qo.Engine.Rendering;

namespace Qo.TriageSim.Characters;

/// <summary>Materials by resource path ("Materials/Stats/AdultMale/AdultMaleSkinFace"), filled by the content loader for the authoring rigs.</summary>
public static class MaterialLibrary
{
    private static readonly Dictionary<string, Material> s_Materials = new(StringComparer.Ordinal);
    private static readonly Lock s_Lock = new();

    public static void Register(string path, Material material)
    {
        lock (s_Lock) s_Materials[path] = material;
    }

    public static Material? Load(string path)
    {
        lock (s_Lock) return s_Materials.GetValueOrDefault(path);
    }

    /// <summary>Every material under a folder, in path order.</summary>
    public static Material[] LoadAll(string folder)
    {
        lock (s_Lock) return [.. s_Materials.Where(kv => kv.Key.StartsWith(folder, StringComparison.Ordinal)).OrderBy(kv => kv.Key, StringComparer.Ordinal).Select(kv => kv.Value)];
    }
}
