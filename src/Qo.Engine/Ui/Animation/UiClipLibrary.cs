namespace Qo.Engine.Ui;

/// <summary>The app's named animation clips, built in code on each use, so every animator gets clips of its own.</summary>
/// <remarks>It starts with the standard states "Open", "Close" and "OpenPopup"; subsystems register their own.</remarks>
public sealed class UiClipLibrary
{
    /// <summary>Seconds of the standard open and close states.</summary>
    public const float StandardDuration = 0.2f;

    private readonly Dictionary<string, Func<UiAnimationClip>> m_Builders = new(StringComparer.Ordinal);

    private UiClipLibrary()
    {
        Register("Open", () => new UiAnimationClip("Open").With(UiTracks.Alpha("", 0, 1, StandardDuration)).With(UiTracks.Scale("", 0.9f, 1, StandardDuration)));
        Register("Close", () => new UiAnimationClip("Close").With(UiTracks.Alpha("", 1, 0, StandardDuration)).With(UiTracks.Scale("", 1, 0.9f, StandardDuration)));
        Register("OpenPopup", () =>
        {
            var scale = new AnimationCurve(new Keyframe(0, 0.6f), new Keyframe(0.2f, 1.05f), new Keyframe(0.3f, 1f));
            return new UiAnimationClip("OpenPopup")
                .With(UiTracks.Alpha("", 0, 1, 0.15f, EaseType.Linear))
                .With(new FloatTrack("", UiProperty.ScaleX, scale), new FloatTrack("", UiProperty.ScaleY, scale));
        });
    }

    /// <summary>The library of an app (made on first use).</summary>
    public static UiClipLibrary For(App app)
    {
        var lib = app.GetService<UiClipLibrary>();
        if (lib is null)
        {
            lib = new UiClipLibrary();
            app.SetService(lib);
        }
        return lib;
    }

    /// <summary>Registers (or replaces) the builder of a named clip.</summary>
    public void Register(string clipName, Func<UiAnimationClip> build) => m_Builders[clipName] = build;

    /// <summary>Whether a clip of that name is registered.</summary>
    public bool Has(string clipName) => m_Builders.ContainsKey(clipName);

    /// <summary>The registered names.</summary>
    public IReadOnlyCollection<string> Names => m_Builders.Keys;

    /// <summary>A fresh clip of a registered name, or a failure naming it.</summary>
    public UiAnimationClip Create(string clipName) =>
        m_Builders.TryGetValue(clipName, out var build) ? build() : throw new KeyNotFoundException($"no animation clip registered as '{clipName}'");
}
