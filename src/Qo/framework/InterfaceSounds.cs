using Qo.Engine.Audio;
using Qo.Engine.Bundles;

namespace Qo;

// The interface sounds are made here rather than recorded: short enveloped tones with a few harmonics, and
// filtered noise for the wiping and cutting sounds. The content build puts them into the "common" bundle; the
// sound manager reads them from there and makes them in memory while that bundle is not on the device yet.
public static class InterfaceSounds
{
    public const int SAMPLE_RATE = 22050;
    public const string BUNDLE = "common";

    public const string POPUP_OPEN = "popup_open";
    public const string POPUP_CLOSE = "popup_close";
    public const string SLIDE_OPEN = "slide_open";
    public const string SLIDE_CLOSE = "slide_close";

    // One clip per sound name, except "popup" and "slide", which open and close with two.
    public static readonly string[] ClipNames =
    [
        QoConfig.SOUND_TAB, QoConfig.SOUND_ERROR, POPUP_OPEN, POPUP_CLOSE, SLIDE_OPEN, SLIDE_CLOSE,
        QoConfig.SOUND_SCISSORS, QoConfig.SOUND_INTERVATION, QoConfig.SOUND_COMPLETE, QoConfig.SOUND_FAIL,
        QoConfig.SOUND_STARTPOPUP, QoConfig.SOUND_FINISHPOPUP, QoConfig.SOUND_WIPE, QoConfig.SOUND_DESTROY,
    ];

    private static readonly Lazy<Dictionary<string, byte[]>> s_Synthesized = new(() => ClipNames.ToDictionary(n => n, n => WavFile.Encode16(Render(n), SAMPLE_RATE)));

    public static string EntryName(string clipName) => "Sounds/" + clipName + ".wav";

    // Clip name -> 16-bit mono WAV bytes; the same bytes on every call, so a bundle built from them is reproducible.
    public static Dictionary<string, byte[]> Synthesize() => s_Synthesized.Value.ToDictionary(p => p.Key, p => p.Value.ToArray());

    public static void AddTo(BundleWriter writer)
    {
        foreach (var (name, wav) in s_Synthesized.Value) writer.Add(EntryName(name), BundleEntryKind.Wav, wav);
    }

    // The clips from the bundle when it holds them, else made here.
    public static Dictionary<string, AudioClip> LoadClips()
    {
        var bundle = QoResourceBundle.Get(BUNDLE);
        var clips = new Dictionary<string, AudioClip>(StringComparer.Ordinal);
        foreach (var name in ClipNames)
        {
            AudioClip? clip = null;
            if (bundle is not null && bundle.Contains(EntryName(name)))
            {
                try
                {
                    clip = bundle.LoadAudioClip(EntryName(name));
                }
                catch (Exception e) when (e is IOException or InvalidOperationException)
                {
                    Engine.Log.Warning($"interface sound '{name}' of bundle '{BUNDLE}' is unusable ({e.Message}); using the built-in one");
                }
            }
            clips[name] = clip ?? AudioClip.FromWav(name, s_Synthesized.Value[name]);
        }
        return clips;
    }

    private static float[] Render(string name)
    {
        var s = new Synth(name);
        switch (name)
        {
            case QoConfig.SOUND_TAB:
                s.Tone(0, 0.05f, 1760, 1480, [1f, 0.3f, 0.1f], 0.002f, 70);
                s.Noise(0, 0.006f, 0.25f, 0.9f, 0.4f, 400);
                break;
            case QoConfig.SOUND_ERROR:
                s.Tone(0, 0.12f, 311, 305, [1f, 0.5f, 0.33f, 0.25f, 0.2f], 0.004f, 9);
                s.Tone(0.14f, 0.2f, 233, 226, [1f, 0.5f, 0.33f, 0.25f, 0.2f], 0.004f, 8);
                break;
            case POPUP_OPEN:
                s.Tone(0, 0.13f, 520, 1040, [1f, 0.25f], 0.005f, 18);
                break;
            case POPUP_CLOSE:
                s.Tone(0, 0.13f, 1040, 520, [1f, 0.25f], 0.005f, 18);
                break;
            case SLIDE_OPEN:
                s.Noise(0, 0.22f, 0.5f, 0.08f, 0.35f, 0, swell: true);
                s.Tone(0, 0.22f, 300, 620, [1f, 0.15f], 0.03f, 6, 0.35f);
                break;
            case SLIDE_CLOSE:
                s.Noise(0, 0.22f, 0.5f, 0.35f, 0.08f, 0, swell: true);
                s.Tone(0, 0.22f, 620, 300, [1f, 0.15f], 0.03f, 6, 0.35f);
                break;
            case QoConfig.SOUND_SCISSORS:
                foreach (float at in (float[])[0f, 0.14f])
                {
                    s.Noise(at, 0.07f, 0.8f, 0.95f, 0.95f, 45, highPass: true);
                    s.Tone(at + 0.01f, 0.05f, 3150, 2900, [1f, 0.3f], 0.001f, 60, 0.25f);
                }
                break;
            case QoConfig.SOUND_INTERVATION:
                s.Tone(0, 0.45f, 988, 988, [1f, 0.35f, 0.15f, 0.06f], 0.003f, 7);
                break;
            case QoConfig.SOUND_COMPLETE:
                s.Notes([523.25f, 659.26f, 783.99f, 1046.5f], 0.09f, 0.32f, [1f, 0.3f, 0.1f], 9);
                break;
            case QoConfig.SOUND_FAIL:
                s.Notes([392f, 311.13f], 0.18f, 0.22f, [1f, 0.4f, 0.2f], 8);
                s.Tone(0.36f, 0.42f, 261.63f, 247f, [1f, 0.4f, 0.2f], 0.006f, 5);
                break;
            case QoConfig.SOUND_STARTPOPUP:
                s.Notes([783.99f, 1046.5f], 0.11f, 0.3f, [1f, 0.2f, 0.08f], 10);
                break;
            case QoConfig.SOUND_FINISHPOPUP:
                s.Notes([523.25f, 659.26f, 783.99f], 0.03f, 0.55f, [1f, 0.3f, 0.12f], 5, 0.6f);
                s.Tone(0.16f, 0.6f, 1046.5f, 1046.5f, [1f, 0.2f], 0.004f, 5, 0.7f);
                break;
            case QoConfig.SOUND_WIPE:
                s.Noise(0, 0.5f, 0.6f, 0.05f, 0.3f, 0, swell: true);
                s.Noise(0.05f, 0.4f, 0.2f, 0.5f, 0.5f, 0, swell: true, highPass: true);
                break;
            case QoConfig.SOUND_DESTROY:
                s.Tone(0, 0.3f, 130, 50, [1f, 0.4f, 0.15f], 0.003f, 11);
                s.Noise(0, 0.2f, 0.6f, 0.2f, 0.08f, 18);
                break;
            default:
                throw new ArgumentException($"no interface sound named '{name}'", nameof(name));
        }
        return s.Finish();
    }

    // A mono buffer that grows as parts are mixed into it; times in seconds.
    private sealed class Synth
    {
        private float[] m_Buffer = new float[SAMPLE_RATE];
        private int m_Length;
        private uint m_Noise;

        public Synth(string name)
        {
            // A fixed seed per sound keeps the noise, and so the bytes, the same on every run.
            m_Noise = 2166136261;
            foreach (char c in name) m_Noise = (m_Noise ^ c) * 16777619;
            if (m_Noise == 0) m_Noise = 1;
        }

        // A tone gliding from one frequency to another with harmonics, a linear attack and an exponential decay.
        public void Tone(float at, float seconds, float fromHz, float toHz, float[] harmonics, float attack, float decayRate, float gain = 1f)
        {
            int start = (int)(at * SAMPLE_RATE), count = (int)(seconds * SAMPLE_RATE);
            var span = Reserve(start, count);
            double phase = 0;
            for (int i = 0; i < count; i++)
            {
                float t = i / (float)SAMPLE_RATE;
                float hz = fromHz + (toHz - fromHz) * (i / (float)count);
                phase += 2 * Math.PI * hz / SAMPLE_RATE;
                float v = 0;
                for (int h = 0; h < harmonics.Length; h++)
                    if (hz * (h + 1) < SAMPLE_RATE / 2) v += harmonics[h] * (float)Math.Sin(phase * (h + 1));
                span[i] += gain * v * Envelope(t, seconds, attack, decayRate);
            }
        }

        // Notes started one after another, each ringing for its own length.
        public void Notes(float[] hz, float step, float ring, float[] harmonics, float decayRate, float gain = 1f)
        {
            for (int n = 0; n < hz.Length; n++) Tone(n * step, ring, hz[n], hz[n], harmonics, 0.004f, decayRate, gain);
        }

        // Noise through a one-pole filter whose coefficient moves from one value to another (larger is brighter).
        // With swell the loudness rises and falls over the span; otherwise it decays at the given rate.
        public void Noise(float at, float seconds, float gain, float fromBright, float toBright, float decayRate, bool swell = false, bool highPass = false)
        {
            int start = (int)(at * SAMPLE_RATE), count = (int)(seconds * SAMPLE_RATE);
            var span = Reserve(start, count);
            float low = 0;
            for (int i = 0; i < count; i++)
            {
                float t = i / (float)SAMPLE_RATE, x = i / (float)count;
                float white = NextNoise();
                float k = fromBright + (toBright - fromBright) * x;
                low += k * (white - low);
                float v = highPass ? white - low : low;
                float env = swell ? MathF.Sin(MathF.PI * x) : Envelope(t, seconds, 0.001f, decayRate);
                span[i] += gain * v * env;
            }
        }

        // Peak at 0.8, with the first and last milliseconds faded so that no clip starts or ends with a click.
        public float[] Finish()
        {
            var samples = m_Buffer.AsSpan(0, m_Length).ToArray();
            float peak = samples.Max(MathF.Abs);
            if (peak > 0)
                for (int i = 0; i < samples.Length; i++) samples[i] *= 0.8f / peak;
            int fade = SAMPLE_RATE / 500;
            for (int i = 0; i < fade && i < samples.Length; i++)
            {
                float g = i / (float)fade;
                samples[i] *= g;
                samples[^(i + 1)] *= g;
            }
            return samples;
        }

        private static float Envelope(float t, float seconds, float attack, float decayRate)
        {
            float rise = attack > 0 ? Math.Min(1f, t / attack) : 1f;
            float tail = Math.Min(1f, (seconds - t) / 0.005f);
            return rise * MathF.Exp(-decayRate * t) * Math.Max(0f, tail);
        }

        private float NextNoise()
        {
            m_Noise ^= m_Noise << 13;
            m_Noise ^= m_Noise >> 17;
            m_Noise ^= m_Noise << 5;
            return m_Noise / (float)uint.MaxValue * 2f - 1f;
        }

        private Span<float> Reserve(int start, int count)
        {
            int end = start + count;
            if (end > m_Buffer.Length) Array.Resize(ref m_Buffer, Math.Max(end, m_Buffer.Length * 2));
            m_Length = Math.Max(m_Length, end);
            return m_Buffer.AsSpan(start, count);
        }
    }
}
