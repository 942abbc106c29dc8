using System.Reflection;
using System.Runtime.InteropServices;

namespace Qo.Engine;

/// <summary>The platforms the engine runs on, by the names requests report.</summary>
public enum RuntimePlatform
{
    /// <summary>A desktop Linux build.</summary>
    LinuxPlayer,
    /// <summary>A desktop Windows build.</summary>
    WindowsPlayer,
    /// <summary>A desktop macOS build.</summary>
    OSXPlayer,
    /// <summary>An Android device.</summary>
    Android,
    /// <summary>An iOS device.</summary>
    IPhonePlayer,
    /// <summary>A browser build.</summary>
    WebGLPlayer,
}

/// <summary>The kinds of device the engine tells apart.</summary>
public enum DeviceType
{
    /// <summary>Not known.</summary>
    Unknown,
    /// <summary>A phone or tablet.</summary>
    Handheld,
    /// <summary>A game console.</summary>
    Console,
    /// <summary>A desktop or laptop computer.</summary>
    Desktop,
}

/// <summary>What the running application knows about itself and its device (version, platform, model, system, identifier, name).</summary>
public sealed class DeviceInfo
{
    /// <summary>The application's version text.</summary>
    public string AppVersion { get; init; } = "1.0.0";
    /// <summary>The running platform.</summary>
    public RuntimePlatform Platform { get; init; } = CurrentPlatform();
    /// <summary>The kind of device.</summary>
    public DeviceType DeviceType { get; init; } = DeviceType.Desktop;
    /// <summary>The device model text.</summary>
    public string DeviceModel { get; init; } = RuntimeInformation.OSArchitecture.ToString();
    /// <summary>The operating-system description.</summary>
    public string OperatingSystem { get; init; } = RuntimeInformation.OSDescription;
    /// <summary>An identifier of this installation that stays the same across starts.</summary>
    public string DeviceUniqueIdentifier { get; init; } = "";
    /// <summary>The device's user-visible name.</summary>
    public string DeviceName { get; init; } = Environment.MachineName;

    /// <summary>The platform of the current process.</summary>
    public static RuntimePlatform CurrentPlatform()
    {
        if (System.OperatingSystem.IsAndroid()) return RuntimePlatform.Android;
        if (System.OperatingSystem.IsIOS()) return RuntimePlatform.IPhonePlayer;
        if (System.OperatingSystem.IsBrowser()) return RuntimePlatform.WebGLPlayer;
        if (System.OperatingSystem.IsWindows()) return RuntimePlatform.WindowsPlayer;
        if (System.OperatingSystem.IsMacOS()) return RuntimePlatform.OSXPlayer;
        return RuntimePlatform.LinuxPlayer;
    }

    /// <summary>The version of the entry assembly as "major.minor.build", or "1.0.0" when there is none.</summary>
    public static string EntryVersion()
    {
        var v = Assembly.GetEntryAssembly()?.GetName().Version;
        return v is null ? "1.0.0" : $"{v.Major}.{v.Minor}.{Math.Max(0, v.Build)}";
    }

    /// <summary>The identifier kept in a folder (made once, then read back), so that it survives preference resets.</summary>
    public static string InstallationId(string folder)
    {
        var path = Path.Combine(folder, "installation-id");
        try
        {
            if (File.Exists(path))
            {
                var text = File.ReadAllText(path).Trim();
                if (Guid.TryParse(text, out _)) return text;
            }
            var id = Guid.NewGuid().ToString("N");
            Storage.AtomicFile.WriteAllBytes(path, System.Text.Encoding.UTF8.GetBytes(id));
            return id;
        }
        catch (IOException e)
        {
            Log.Warning($"installation id not kept: {e.Message}");
            return Guid.NewGuid().ToString("N");
        }
    }
}
