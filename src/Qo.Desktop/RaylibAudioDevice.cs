using Qo.Engine;
using Qo.Engine.Audio;
using Raylib_cs;

namespace Qo.Desktop;

/// <summary>Sound output through raylib's mixer; without a sound device it is a silent stand-in that still tracks voices.</summary>
/// <remarks>
/// Readiness is checked once at start: with no device some raylib calls crash the process (sound aliases, music
/// seeking) and music validity is reported falsely, so nothing reaches raylib afterwards. Each clip is decoded once;
/// every voice gets a sound of its own, so one clip can sound several times over. Main thread only.
/// </remarks>
internal sealed unsafe class RaylibAudioDevice : IAudioDevice, IDisposable
{
    private sealed class Voice
    {
        public Sound Sound;
        public bool Loop;
    }

    private const int SWEEP_FRAMES = 600;

    // Set when there is no device, and after the device is closed.
    private SilentAudioDevice? m_Silent;
    private readonly IdentityCache<AudioClip, WaveEntry> m_Waves = new(e =>
    {
        if (e.Valid) Raylib.UnloadWave(e.Wave);
    });
    private readonly Dictionary<int, Voice> m_Voices = [];
    private int m_Next = 1;
    private int m_Frame;

    private sealed class WaveEntry
    {
        public Wave Wave;
        public bool Valid;
    }

    // Not ready: the silent stand-in, as when the sound device is missing.
    internal RaylibAudioDevice(bool ready)
    {
        if (!ready) m_Silent = new SilentAudioDevice();
    }

    /// <summary>Opens the sound device; logs and stays silent when there is none.</summary>
    public static RaylibAudioDevice Open()
    {
        // raylib's own warning goes to standard output, where timing runs print their figures; the log says it instead.
        Raylib.SetTraceLogLevel(TraceLogLevel.Error);
        Raylib.InitAudioDevice();
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        bool ready = Raylib.IsAudioDeviceReady();
        if (!ready) Log.Warning("no sound device: the application runs silently");
        return new RaylibAudioDevice(ready);
    }

    public bool IsReady => m_Silent is null;

    public int Play(AudioClip clip, float volume, float pitch, bool loop)
    {
        if (m_Silent is not null) return m_Silent.Play(clip, volume, pitch, loop);
        int id = m_Next++;
        if (!TryWave(clip, out var wave)) return id;
        var sound = Raylib.LoadSoundFromWave(wave);
        if (!Raylib.IsSoundValid(sound)) return id;
        Raylib.SetSoundVolume(sound, Math.Clamp(volume, 0f, 1f));
        Raylib.SetSoundPitch(sound, pitch > 0.01f ? pitch : 0.01f);
        Raylib.PlaySound(sound);
        m_Voices[id] = new Voice { Sound = sound, Loop = loop };
        return id;
    }

    public void Stop(int voice)
    {
        if (m_Silent is not null)
        {
            m_Silent.Stop(voice);
            return;
        }
        if (!m_Voices.Remove(voice, out var v)) return;
        Raylib.StopSound(v.Sound);
        Raylib.UnloadSound(v.Sound);
    }

    public bool IsPlaying(int voice) => m_Silent?.IsPlaying(voice) ?? m_Voices.ContainsKey(voice);

    public void SetVolume(int voice, float volume)
    {
        if (m_Silent is not null) m_Silent.SetVolume(voice, volume);
        else if (m_Voices.TryGetValue(voice, out var v)) Raylib.SetSoundVolume(v.Sound, Math.Clamp(volume, 0f, 1f));
    }

    public void Update(float realDeltaSeconds)
    {
        if (m_Silent is not null)
        {
            m_Silent.Update(realDeltaSeconds);
            return;
        }
        if (++m_Frame % SWEEP_FRAMES == 0) m_Waves.Sweep();
        List<int>? done = null;
        foreach (var (id, v) in m_Voices)
        {
            if (Raylib.IsSoundPlaying(v.Sound)) continue;
            if (v.Loop) Raylib.PlaySound(v.Sound);
            else (done ??= []).Add(id);
        }
        if (done is null) return;
        foreach (var id in done) Stop(id);
    }

    private bool TryWave(AudioClip clip, out Wave wave)
    {
        if (!m_Waves.TryGet(clip, out var entry))
        {
            entry = new WaveEntry();
            if (clip.Wav is { Length: > 0 } bytes)
            {
                fixed (byte* data = bytes)
                fixed (byte* type = ".wav\0"u8)
                    entry.Wave = Raylib.LoadWaveFromMemory((sbyte*)type, data, bytes.Length);
                entry.Valid = Raylib.IsWaveValid(entry.Wave);
            }
            if (!entry.Valid) Log.Warning($"sound '{clip.Name}' is not a readable WAV file; it stays silent");
            m_Waves.Add(clip, entry);
        }
        wave = entry.Wave;
        return entry.Valid;
    }

    public void Dispose()
    {
        if (m_Silent is not null) return;
        foreach (var id in m_Voices.Keys.ToList()) Stop(id);
        m_Waves.Clear();
        Raylib.CloseAudioDevice();
        m_Silent = new SilentAudioDevice();
    }
}
