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

    /// <summary>The user's data directory, always an absolute path ($XDG_DATA_HOME when absolute, else ~/.local/share).</summary>
    public static string UserDataHome() => UserDataHome(Environment.GetEnvironmentVariable);

    /// <summary>The user's configuration directory, always an absolute path ($XDG_CONFIG_HOME when absolute, else ~/.config).</summary>
    public static string UserConfigHome() => UserConfigHome(Environment.GetEnvironmentVariable);

    /// <summary>The user's data directory as seen through the given environment.</summary>
    public static string UserDataHome(Func<string, string?> environment) => XdgFolder(environment, "XDG_DATA_HOME", Path.Combine(".local", "share"));

    /// <summary>The user's configuration directory as seen through the given environment.</summary>
    public static string UserConfigHome(Func<string, string?> environment) => XdgFolder(environment, "XDG_CONFIG_HOME", ".config");

    /// <summary>The user's home folder as an absolute path, whether or not it exists yet.</summary>
    /// <remarks>The runtime's own lookup answers "" for a home that does not exist, which would put every folder under the
    /// current one; a missing home is created by whoever writes there first.</remarks>
    public static string UserHome(Func<string, string?> environment)
    {
        var home = environment("HOME");
        if (string.IsNullOrEmpty(home) || !Path.IsPathRooted(home))
            home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile, Environment.SpecialFolderOption.DoNotVerify);
        if (string.IsNullOrEmpty(home) || !Path.IsPathRooted(home))
            throw new IOException("there is no home folder: set HOME to an absolute path");
        return Path.GetFullPath(home);
    }

    // A relative XDG variable is to be ignored, as the base directory convention says.
    private static string XdgFolder(Func<string, string?> environment, string variable, string underHome)
    {
        var set = environment(variable);
        return !string.IsNullOrEmpty(set) && Path.IsPathRooted(set) ? Path.GetFullPath(set) : Path.Combine(UserHome(environment), underHome);
    }

    private static string Ensure(string path)
    {
        Directory.CreateDirectory(path);
        return Path.GetFullPath(path);
    }
}
