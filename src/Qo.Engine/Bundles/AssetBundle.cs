using System.Text;
using Qo.Engine.Audio;
using Qo.Engine.Rendering;

namespace Qo.Engine.Bundles;

/// <summary>A loaded bundle: its manifest, and its entries turned into engine assets on first request and kept.</summary>
/// <remarks>
/// PNG entries become <see cref="Texture"/> objects holding the encoded bytes; the renderer uploads them when they are
/// first drawn. Each asset is made once per bundle; asking again returns the same object. Main thread only.
/// </remarks>
public sealed class AssetBundle
{
    private readonly BundleReader m_Reader;
    private readonly Dictionary<string, object> m_Loaded = new(StringComparer.Ordinal);

    private AssetBundle(BundleReader reader) => m_Reader = reader;

    /// <summary>Opens a bundle file; fails with <see cref="BundleFormatException"/> when it is not a readable bundle.</summary>
    public static AssetBundle LoadFromFile(string path) => new(BundleReader.Open(path));

    /// <summary>Opens a bundle held in memory.</summary>
    public static AssetBundle LoadFromMemory(byte[] bytes, string source = "bundle in memory") => new(BundleReader.FromBytes(bytes, source));

    /// <summary>Name of the bundle, from its manifest.</summary>
    public string name => m_Reader.BundleName;
    /// <summary>Version of the bundle, from its manifest.</summary>
    public int Version => m_Reader.BundleVersion;
    /// <summary>The entries in manifest order.</summary>
    public IReadOnlyList<BundleEntry> Entries => m_Reader.Entries;
    /// <summary>Whether <see cref="Unload"/> has run.</summary>
    public bool IsUnloaded { get; private set; }
    /// <summary>Number of assets made from the bundle so far.</summary>
    public int LoadedCount => m_Loaded.Count;

    /// <summary>Whether an entry of that name exists.</summary>
    public bool Contains(string entryName) => m_Reader.Contains(entryName);

    /// <summary>Names of every entry, in manifest order.</summary>
    public string[] GetAllAssetNames() => [.. Entries.Select(e => e.Name)];

    /// <summary>Names of the scene entries, in manifest order.</summary>
    public string[] GetAllScenePaths() => [.. Entries.Where(e => e.Kind == BundleEntryKind.Scene).Select(e => e.Name)];

    /// <summary>The raw bytes of an entry (a fresh copy on each call).</summary>
    public byte[] LoadBytes(string entryName)
    {
        ThrowIfUnloaded();
        return m_Reader.ReadEntry(entryName);
    }

    /// <summary>An entry as UTF-8 text (JSON, scene or template descriptions).</summary>
    public string LoadText(string entryName)
    {
        var bytes = LoadBytes(entryName);
        try
        {
            return BundleFormat.StrictUtf8.GetString(bytes);
        }
        catch (DecoderFallbackException e)
        {
            throw new BundleFormatException($"entry '{entryName}' of bundle '{name}' is not UTF-8 text", e);
        }
    }

    /// <summary>A PNG entry as a texture.</summary>
    public Texture LoadTexture(string entryName) => Load(entryName, BundleEntryKind.Png, b => new Texture(entryName, b));

    /// <summary>A WAV entry as an audio clip.</summary>
    public AudioClip LoadAudioClip(string entryName) => Load(entryName, BundleEntryKind.Wav, b => AudioClip.FromWav(entryName, b));

    /// <summary>A mesh entry as a mesh.</summary>
    public Mesh LoadMesh(string entryName) => Load(entryName, BundleEntryKind.Mesh, b => MeshCodec.Decode(b, entryName));

    private T Load<T>(string entryName, BundleEntryKind kind, Func<byte[], T> make) where T : class
    {
        ThrowIfUnloaded();
        var entry = m_Reader.Find(entryName) ?? throw new KeyNotFoundException($"bundle '{name}' has no entry '{entryName}'");
        if (entry.Kind != kind) throw new InvalidOperationException($"entry '{entryName}' of bundle '{name}' is {BundleFormat.KindName(entry.Kind)}, not {BundleFormat.KindName(kind)}");
        if (m_Loaded.TryGetValue(entryName, out var done)) return (T)done;
        var bytes = m_Reader.ReadEntry(entryName);
        T asset;
        try
        {
            asset = make(bytes);
        }
        catch (Exception e) when (e is ArgumentException or InvalidDataException)
        {
            throw new BundleFormatException($"entry '{entryName}' of bundle '{name}' is not valid {BundleFormat.KindName(kind)}: {e.Message}", e);
        }
        m_Loaded[entryName] = asset;
        return asset;
    }

    /// <summary>Closes the bundle; with <paramref name="unloadAllLoadedObjects"/> the assets made from it are released too (engine objects destroyed).</summary>
    public void Unload(bool unloadAllLoadedObjects)
    {
        if (IsUnloaded) return;
        IsUnloaded = true;
        m_Reader.Dispose();
        if (!unloadAllLoadedObjects) return;
        foreach (var asset in m_Loaded.Values)
        {
            if (asset is EngineObject obj) EngineObject.Destroy(obj);
            else if (asset is IDisposable disposable) disposable.Dispose();
        }
        m_Loaded.Clear();
    }

    private void ThrowIfUnloaded()
    {
        if (IsUnloaded) throw new InvalidOperationException($"bundle '{name}' has been unloaded");
    }
}
