namespace Qo.Engine.Storage;

/// <summary>The app's folders: persistent data, preferences and the protected key store, each overridable.</summary>
public sealed class AppPaths
{
    /// <summary>Resolves the folders; null parts go under the user's data directory ($XDG_DATA_HOME or ~/.local/share)/qo.</summary>
    public AppPaths(string? persistentData, string? preferences, string? secureStore)
    {
        var baseDir = Path.Combine(UserDataHome(), "qo");
        PersistentDataPath = Ensure(persistentData ?? Path.Combine(baseDir, "data"));
        PreferencesPath = Ensure(preferences ?? Path.Combine(baseDir, "prefs"));
        SecureStorePath = Ensure(secureStore ?? Path.Combine(baseDir, "secure"));
    }

    /// <summary>Folder of downloaded bundles and records.</summary>
    public string PersistentDataPath { get; }
    /// <summary>Folder of the preferences file.</summary>
    public string PreferencesPath { get; }
    /// <summary>Folder of the protected key store.</summary>
    public string SecureStorePath { get; }

    /// <summary>The user's data directory.</summary>
    public static string UserDataHome()
    {
        var xdg = Environment.GetEnvironmentVariable("XDG_DATA_HOME");
        if (!string.IsNullOrEmpty(xdg) && Path.IsPathRooted(xdg)) return xdg;
        return Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.UserProfile), ".local", "share");
    }

    private static string Ensure(string path)
    {
        Directory.CreateDirectory(path);
        return Path.GetFullPath(path);
    }
}
