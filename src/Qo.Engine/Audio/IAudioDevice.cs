namespace Qo.Engine.Audio;

/// <summary>Decoded or encoded sound data.</summary>
public sealed class AudioClip
{
    /// <summary>Creates a clip from WAV file bytes.</summary>
    public AudioClip(string name, byte[] wav, float lengthSeconds)
    {
        Name = name;
        Wav = wav;
        Length = lengthSeconds;
    }

    /// <summary>Clip name, as sounds are looked up.</summary>
    public string Name { get; }
    /// <summary>The WAV file bytes.</summary>
    public byte[] Wav { get; }
    /// <summary>Length in seconds.</summary>
    public float Length { get; }

    /// <summary>Creates a clip from PCM WAV bytes, its length read from the file; fails with the reason when the bytes are not PCM WAV.</summary>
    public static AudioClip FromWav(string name, byte[] wav)
    {
        WavInfo info;
        try
        {
            info = WavFile.Read(wav);
        }
        catch (InvalidDataException e)
        {
            throw new InvalidDataException($"sound '{name}': {e.Message}", e);
        }
        return new AudioClip(name, wav, info.LengthSeconds);
    }
}

/// <summary>The sound output the host supplies; the headless host uses a silent device that tracks state.</summary>
/// <remarks>Main thread only. A device that is not ready must still accept every call.</remarks>
public interface IAudioDevice
{
    /// <summary>Whether real sound output works.</summary>
    bool IsReady { get; }

    /// <summary>Starts a clip and returns a voice id.</summary>
    int Play(AudioClip clip, float volume, float pitch, bool loop);

    /// <summary>Stops a voice.</summary>
    void Stop(int voice);

    /// <summary>Whether a voice is still sounding.</summary>
    bool IsPlaying(int voice);

    /// <summary>Changes a voice's volume (0-1).</summary>
    void SetVolume(int voice, float volume);

    /// <summary>Called once per frame to retire finished voices and feed streams.</summary>
    void Update(float realDeltaSeconds);
}

/// <summary>A device without output that times voices by their clip length on the real-time clock it is given.</summary>
/// <remarks>It also remembers the latest voices it started and each sounding voice's volume, so tests can see what would be heard.</remarks>
public sealed class SilentAudioDevice : IAudioDevice
{
    private const int HISTORY = 256;
    private readonly Dictionary<int, (float left, bool loop, float volume)> m_Voices = [];
    private readonly List<(int voice, AudioClip clip)> m_Started = [];
    private readonly List<int> m_Ids = [];
    private int m_Next = 1;

    /// <inheritdoc />
    public bool IsReady => false;

    /// <summary>The latest voices started (up to 256), oldest first.</summary>
    public IReadOnlyList<(int voice, AudioClip clip)> Started => m_Started;

    /// <summary>The volume of a sounding voice, 0 when it is not sounding.</summary>
    public float VolumeOf(int voice) => m_Voices.TryGetValue(voice, out var v) ? v.volume : 0f;

    /// <inheritdoc />
    public int Play(AudioClip clip, float volume, float pitch, bool loop)
    {
        var id = m_Next++;
        m_Voices[id] = (clip.Length / MathF.Max(0.01f, pitch), loop, volume);
        if (m_Started.Count == HISTORY) m_Started.RemoveAt(0);
        m_Started.Add((id, clip));
        return id;
    }

    /// <inheritdoc />
    public void Stop(int voice) => m_Voices.Remove(voice);

    /// <inheritdoc />
    public bool IsPlaying(int voice) => m_Voices.ContainsKey(voice);

    /// <inheritdoc />
    public void SetVolume(int voice, float volume)
    {
        if (m_Voices.TryGetValue(voice, out var v)) m_Voices[voice] = v with { volume = volume };
    }

    /// <inheritdoc />
    public void Update(float realDeltaSeconds)
    {
        if (m_Voices.Count == 0) return;
        m_Ids.AddRange(m_Voices.Keys);
        foreach (var id in m_Ids)
        {
            var v = m_Voices[id];
            float left = v.left - realDeltaSeconds;
            if (left <= 0 && !v.loop) m_Voices.Remove(id);
            else m_Voices[id] = v with { left = left };
        }
        m_Ids.Clear();
    }
}
