namespace Qo.Engine.Audio;

/// <summary>A component that plays clips through the app's audio device, scaled by its volume and its mixer group.</summary>
/// <remarks>
/// <see cref="Play"/> sounds <see cref="clip"/> on the source's own voice (restarting it); <see cref="PlayOneShot"/>
/// adds a voice that overlaps it. <see cref="isPlaying"/> is true while any of them sounds. Everything stops when the
/// source is disabled or destroyed. With a silent device voices are timed by their clip length, nothing is heard and
/// nothing fails. Main thread only.
/// </remarks>
public sealed class AudioSource : Behaviour
{
    private readonly Voices m_Voices = new();
    private float m_Volume = 1f;

    // What this source has sounding; a copy of the source starts with nothing sounding.
    private sealed class Voices : ICloneRemap
    {
        public int Main;
        public float MainVolume = -1f;
        public readonly List<(int voice, float scale, float pushed)> OneShots = [];

        public object CloneRemapped(Func<object?, object?> remap) => new Voices();
    }

    /// <summary>The clip <see cref="Play"/> sounds.</summary>
    public AudioClip? clip { get; set; }
    /// <summary>Whether <see cref="Play"/> repeats the clip until stopped.</summary>
    public bool loop { get; set; }
    /// <summary>Volume of the source (0-1).</summary>
    public float volume
    {
        get => m_Volume;
        set => m_Volume = Math.Clamp(value, 0f, 1f);
    }
    /// <summary>Playback speed and pitch factor.</summary>
    public float pitch { get; set; } = 1f;
    /// <summary>The mixer group whose level scales the source, or null for none.</summary>
    public AudioMixerGroup? outputAudioMixerGroup { get; set; }

    /// <summary>Whether the clip or a one-shot of this source is still sounding.</summary>
    public bool isPlaying
    {
        get
        {
            if (!IsAttached || IsDestroyed) return false;
            var device = Device;
            if (m_Voices.Main != 0 && device.IsPlaying(m_Voices.Main)) return true;
            return m_Voices.OneShots.Any(o => device.IsPlaying(o.voice));
        }
    }

    private IAudioDevice Device => gameObject.App.Audio;

    private float GroupGain => outputAudioMixerGroup?.Gain ?? 1f;

    /// <summary>Plays <see cref="clip"/> from its start on the source's voice; nothing without a clip or while the source is inactive.</summary>
    public void Play()
    {
        StopVoice();
        if (clip is null)
        {
            Log.Warning($"audio source '{name}' has no clip to play");
            return;
        }
        if (!isActiveAndEnabled) return;
        m_Voices.MainVolume = volume * GroupGain;
        m_Voices.Main = Device.Play(clip, m_Voices.MainVolume, pitch, loop);
    }

    /// <summary>Plays a clip once over whatever the source is playing, at the source's volume times a scale.</summary>
    public void PlayOneShot(AudioClip? oneShot, float volumeScale = 1f)
    {
        if (oneShot is null || !isActiveAndEnabled) return;
        float v = volume * volumeScale * GroupGain;
        m_Voices.OneShots.Add((Device.Play(oneShot, v, pitch, false), volumeScale, v));
    }

    /// <summary>Stops the clip and every one-shot of this source.</summary>
    public void Stop()
    {
        StopVoice();
        if (!IsAttached) return;
        var device = Device;
        foreach (var o in m_Voices.OneShots) device.Stop(o.voice);
        m_Voices.OneShots.Clear();
    }

    private void StopVoice()
    {
        if (m_Voices.Main != 0 && IsAttached) Device.Stop(m_Voices.Main);
        m_Voices.Main = 0;
    }

    /// <summary>Follows volume and mixer changes on the voices still sounding and forgets finished ones.</summary>
    protected internal override void Update()
    {
        var device = Device;
        float gain = GroupGain;
        if (m_Voices.Main != 0)
        {
            if (!device.IsPlaying(m_Voices.Main)) m_Voices.Main = 0;
            else if (volume * gain != m_Voices.MainVolume)
            {
                m_Voices.MainVolume = volume * gain;
                device.SetVolume(m_Voices.Main, m_Voices.MainVolume);
            }
        }
        for (int i = m_Voices.OneShots.Count - 1; i >= 0; i--)
        {
            var (voice, scale, pushed) = m_Voices.OneShots[i];
            if (!device.IsPlaying(voice))
            {
                m_Voices.OneShots.RemoveAt(i);
                continue;
            }
            float v = volume * scale * gain;
            if (v == pushed) continue;
            device.SetVolume(voice, v);
            m_Voices.OneShots[i] = (voice, scale, v);
        }
    }

    /// <summary>Stops the source.</summary>
    protected internal override void OnDisable() => Stop();

}
