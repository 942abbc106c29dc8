using Qo.Engine.Audio;
using Qo.Engine.Rendering;

namespace Qo.Engine;

/// <summary>Where an app keeps its files and which devices it uses; tests point every folder at a fresh place.</summary>
public sealed class AppOptions
{
    /// <summary>Folder of downloaded and generated files (the persistent data folder).</summary>
    public string? PersistentDataPath { get; init; }
    /// <summary>Folder of the preferences file.</summary>
    public string? PreferencesPath { get; init; }
    /// <summary>Folder of the protected key store.</summary>
    public string? SecureStorePath { get; init; }
    /// <summary>Text measurer (fixed-advance measurer when null).</summary>
    public ITextMeasurer? TextMeasurer { get; init; }
    /// <summary>Sound output (silent device when null).</summary>
    public IAudioDevice? Audio { get; init; }
    /// <summary>Unix clock (system clock when null).</summary>
    public IUnixClock? UnixClock { get; init; }
    /// <summary>A monotonic clock in seconds used only to measure slow frames and loads (none headless).</summary>
    public Func<double>? PerfClock { get; init; }
    /// <summary>Screen size in pixels at start.</summary>
    public (int width, int height) ScreenSize { get; init; } = (1280, 720);
    /// <summary>The application and device description (the running process's when null).</summary>
    public DeviceInfo? Device { get; init; }
}
