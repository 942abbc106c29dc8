using Qo.Engine;
using Qo.Engine.Bundles;

namespace Qo;

// Every content bundle loaded at most once per run, by name, from the file of that name in the persistent data
// folder. The cache belongs to the running application, so a fresh application (a test) starts with none.
public static class QoResourceBundle
{
    private sealed class Cache
    {
        public readonly Dictionary<string, AssetBundle> Bundles = new(StringComparer.Ordinal);
    }

    public static Dictionary<string, AssetBundle> bundles
    {
        get
        {
            var app = App.Current;
            var cache = app.GetService<Cache>();
            if (cache is null)
            {
                cache = new Cache();
                app.SetService(cache);
            }
            return cache.Bundles;
        }
    }

    // A bundle name is a plain file name inside the persistent folder: no separators, no "." or "..", not rooted.
    // Names come from the downloaded asset-version record, so anything else is refused rather than followed.
    public static bool IsSafeBundleName(string? name)
    {
        if (string.IsNullOrWhiteSpace(name) || name == "." || name == "..") return false;
        if (name.Contains('/') || name.Contains('\\') || Path.IsPathRooted(name)) return false;
        return name.IndexOfAny(Path.GetInvalidFileNameChars()) < 0 && !name.Any(char.IsControl);
    }

    // The file of a bundle in the persistent folder, or null for a name that is not safe.
    public static string? GetBundlePath(string? name)
    {
        if (!IsSafeBundleName(name)) return null;
        string folder = Path.GetFullPath(App.Current.Paths.PersistentDataPath);
        string path = Path.GetFullPath(Path.Combine(folder, name!));
        return Path.GetDirectoryName(path) == folder.TrimEnd(Path.DirectorySeparatorChar) ? path : null;
    }

    // Null when the file is missing or unreadable; nothing is cached then, so the next request tries the file again.
    public static AssetBundle? Get(string name)
    {
        if (bundles.TryGetValue(name ?? "", out var cached)) return cached;
        string? path = GetBundlePath(name);
        if (path is null)
        {
            Log.Error($"bundle name '{name}' is not a plain file name; not loaded");
            return null;
        }
        if (!File.Exists(path)) return null;
        AssetBundle bundle;
        try
        {
            bundle = AssetBundle.LoadFromFile(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error($"bundle '{name}' could not be loaded: {e.Message}");
            return null;
        }
        if (bundle.name != name)
        {
            Log.Error($"bundle file '{name}' holds the bundle '{bundle.name}'; not loaded");
            bundle.Unload(true);
            return null;
        }
        bundles[name] = bundle;
        return bundle;
    }

    public static void AddBundle(string name, AssetBundle? bundle)
    {
        if (bundle is null) return;
        if (!IsSafeBundleName(name))
        {
            Log.Error($"bundle name '{name}' is not a plain file name; not cached");
            return;
        }
        bundles.TryAdd(name, bundle);
    }

    public static void DestroyBundle(string name)
    {
        if (!bundles.Remove(name ?? "", out var bundle)) return;
        bundle.Unload(true);
    }

    public static void AllBundleUnload()
    {
        var all = bundles;
        foreach (var bundle in all.Values) bundle.Unload(true);
        all.Clear();
    }
}
