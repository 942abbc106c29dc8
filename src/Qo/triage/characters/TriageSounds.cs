using Qo.Engine.Audio;
using Qo.Engine.Bundles;

namespace Qo.TriageSim.Characters;

/// <summary>The triage sounds, made here rather than recorded: breaths of three kinds at two paces, a heartbeat and the
/// background music of a play. The same bytes on every run, so bundles built from them are reproducible.</summary>
/// <remarks>
/// A breath clip is one breath; the patient plays one every 60 / rate seconds, so a "long" clip (slow rates) fits in 3 s and
/// a "short" one in the gap of the fastest rate its set serves. Kind 1 is quiet even breathing, kind 2 laboured breathing
/// with a wheeze, kind 4 agonal gasps. Each set has two variants, so a patient breathing from a set does not repeat
/// itself exactly. The music is a seamless loop: every voice wraps round its end.
/// </remarks>
public static class TriageSounds
{
    public const int SAMPLE_RATE = 22050;
    public const string PULSE = "pulse";
    public const string BGM = "bgm_triage";
    public const int VARIANTS = 2;
    public const float MUSIC_SECONDS = 19.2f;

    /// <summary>Breath sets in the order of the asset list's fields.</summary>
    public static readonly string[] BreathSets = ["breath_1_long", "breath_1_short", "breath_2_long", "breath_2_short", "breath_4_long", "breath_4_short"];

    public static string BreathEntry(string set, int variant) => "Sounds/Breath/" + set + "_" + variant.ToString(System.Globalization.CultureInfo.InvariantCulture) + ".wav";

    public static string SoundEntry(string name) => "Sounds/" + name + ".wav";

    private static readonly Lazy<Dictionary<string, byte[]>> s_Breaths = new(() =>
    {
        var all = new Dictionary<string, byte[]>(StringComparer.Ordinal);
        foreach (var set in BreathSets)
            for (int v = 0; v < VARIANTS; v++) all[BreathEntry(set, v)] = WavFile.Encode16(Breath(set, v), SAMPLE_RATE);
        return all;
    });

    private static readonly Lazy<byte[]> s_Pulse = new(() => WavFile.Encode16(Heartbeat(), SAMPLE_RATE));
    private static readonly Lazy<byte[]> s_Music = new(() => WavFile.Encode16(Music(), SAMPLE_RATE));

    /// <summary>Every breath clip as bundle entry name and WAV bytes.</summary>
    public static IReadOnlyDictionary<string, byte[]> Breaths => s_Breaths.Value;

    public static byte[] PulseWav => s_Pulse.Value;

    public static byte[] MusicWav => s_Music.Value;

    /// <summary>The entry names of one breath set.</summary>
    public static string[] BreathEntries(string set) => [.. Enumerable.Range(0, VARIANTS).Select(v => BreathEntry(set, v))];

    /// <summary>The clips of one breath set, made in memory (for sources that are not read from a bundle).</summary>
    public static AudioClip[] BreathClips(string set) => [.. BreathEntries(set).Select(e => AudioClip.FromWav(e, Breaths[e]))];

    /// <summary>Puts the breaths into the "triage" bundle.</summary>
    public static void AddBreaths(BundleWriter writer)
    {
        foreach (var (entry, wav) in Breaths) writer.Add(entry, BundleEntryKind.Wav, wav);
    }

    /// <summary>Puts the heartbeat and the music into the "common" bundle, beside the interface sounds.</summary>
    public static void AddSoundManagerClips(BundleWriter writer)
    {
        writer.Add(SoundEntry(PULSE), BundleEntryKind.Wav, PulseWav);
        writer.Add(SoundEntry(BGM), BundleEntryKind.Wav, MusicWav);
    }

    /// <summary>The heartbeat and the music from a bundle when it holds them, else made here.</summary>
    public static (AudioClip pulse, AudioClip music) LoadSoundManagerClips(AssetBundle? common)
    {
        AudioClip Load(string name, Lazy<byte[]> made)
        {
            string entry = SoundEntry(name);
            if (common is not null && common.Contains(entry))
            {
                try
                {
                    return common.LoadAudioClip(entry);
                }
                catch (Exception e) when (e is IOException or InvalidOperationException)
                {
                    Engine.Log.Warning($"sound '{name}' of bundle '{common.name}' is unusable ({e.Message}); using the built-in one");
                }
            }
            return AudioClip.FromWav(name, made.Value);
        }
        return (Load(PULSE, s_Pulse), Load(BGM, s_Music));
    }

    private static float[] Breath(string set, int variant)
    {
        var s = new Voice(SAMPLE_RATE, 3f);
        s.Seed(set, variant);
        float k = 1f + 0.06f * (variant == 0 ? -1 : 1);
        switch (set)
        {
            case "breath_1_long":
                s.Air(0.05f, 1.05f * k, 0.30f, 0.05f, 0.12f);
                s.Air(1.25f * k, 1.35f * k, 0.26f, 0.035f, 0.07f);
                break;
            case "breath_1_short":
                s.Air(0.02f, 0.42f * k, 0.34f, 0.06f, 0.14f);
                s.Air(0.5f * k, 0.55f * k, 0.3f, 0.04f, 0.09f);
                break;
            case "breath_2_long":
                s.Air(0.02f, 0.62f * k, 0.5f, 0.08f, 0.2f);
                s.Wheeze(0.12f, 0.5f * k, 540 * k, 0.11f);
                s.Air(0.7f * k, 0.7f * k, 0.46f, 0.06f, 0.14f);
                s.Wheeze(0.75f * k, 0.6f * k, 470 * k, 0.14f);
                break;
            case "breath_2_short":
                s.Air(0.01f, 0.38f * k, 0.5f, 0.09f, 0.2f);
                s.Wheeze(0.06f, 0.3f * k, 560 * k, 0.1f);
                s.Air(0.44f * k, 0.44f * k, 0.46f, 0.06f, 0.14f);
                s.Wheeze(0.47f * k, 0.38f * k, 480 * k, 0.12f);
                break;
            case "breath_4_long":
                s.Air(0.02f, 0.22f * k, 0.8f, 0.25f, 0.35f, sharp: true);
                s.Throat(0.03f, 0.16f, 118 * k, 0.35f);
                s.Air(0.45f * k, 0.5f * k, 0.18f, 0.03f, 0.05f);
                break;
            case "breath_4_short":
                s.Air(0.01f, 0.17f * k, 0.8f, 0.25f, 0.35f, sharp: true);
                s.Throat(0.02f, 0.12f, 124 * k, 0.35f);
                s.Air(0.3f * k, 0.3f * k, 0.16f, 0.03f, 0.05f);
                break;
            default:
                throw new ArgumentException($"no breath set named '{set}'", nameof(set));
        }
        return s.Finish(0.7f);
    }

    // Two thumps, "lub" and the softer "dub", low sines sinking in pitch under a short click of the valves.
    private static float[] Heartbeat()
    {
        var s = new Voice(SAMPLE_RATE, 0.6f);
        s.Seed(PULSE, 0);
        s.Thump(0.0f, 0.16f, 62, 38, 1f);
        s.Thump(0.17f, 0.14f, 74, 44, 0.7f);
        return s.Finish(0.85f);
    }

    // A slow, watchful loop in A minor at 75 beats a minute, six bars of 3.2 s: a pad moving Am - F - Dm - E - Am - E,
    // a soft low pulse on every beat and a sparse plucked figure; nothing marks the seam.
    private static float[] Music()
    {
        int length = (int)(MUSIC_SECONDS * SAMPLE_RATE);
        var s = new Voice(SAMPLE_RATE, MUSIC_SECONDS) { Wrap = length };
        s.Seed(BGM, 0);
        const float BEAT = 60f / 75f, BAR = BEAT * 4;
        float[][] chords =
        [
            [110f, 164.81f, 220f, 261.63f], [87.31f, 174.61f, 220f, 261.63f], [73.42f, 146.83f, 220f, 293.66f],
            [82.41f, 164.81f, 207.65f, 246.94f], [110f, 164.81f, 220f, 261.63f], [82.41f, 123.47f, 207.65f, 246.94f],
        ];
        for (int bar = 0; bar < chords.Length; bar++)
        {
            // Each chord swells in over its bar's start and out over the next bar's, so neighbours overlap evenly.
            foreach (float hz in chords[bar]) s.Pad(bar * BAR - BAR * 0.25f, BAR * 1.5f, hz, hz < 100 ? 0.16f : 0.07f);
            for (int beat = 0; beat < 4; beat++) s.Thump(bar * BAR + beat * BEAT, 0.2f, 58, 40, beat == 0 ? 0.34f : 0.22f);
            float[] figure = [chords[bar][2] * 2, chords[bar][3] * 2, chords[bar][1] * 4, chords[bar][3] * 2];
            for (int n = 0; n < figure.Length; n++)
                if ((bar + n) % 3 != 2) s.Pluck(bar * BAR + n * BEAT + BEAT * 0.5f, 1.2f, figure[n], 0.08f);
        }
        return s.Finish(0.6f, fadeEnds: false);
    }

    // A mono buffer that parts are mixed into; times in seconds. With Wrap set, whatever runs past the end goes on at the start.
    private sealed class Voice(int rate, float seconds)
    {
        private readonly float[] m_Buffer = new float[(int)(seconds * rate) + rate];
        private int m_Length;
        private uint m_Noise = 1;

        public int Wrap { get; init; }

        // A seed from the sound's own name (a string's hash code changes from run to run), so its noise is the same every time.
        public void Seed(string name, int variant)
        {
            uint h = 2166136261;
            foreach (char c in name) h = (h ^ c) * 16777619;
            h = (h ^ (uint)variant) * 16777619;
            m_Noise = h == 0 ? 1 : h;
        }

        private void Mix(int i, float v)
        {
            if (Wrap > 0)
            {
                i %= Wrap;
                if (i < 0) i += Wrap;
            }
            if ((uint)i >= (uint)m_Buffer.Length) return;
            m_Buffer[i] += v;
            m_Length = Math.Max(m_Length, i + 1);
        }

        // Breath noise: white noise through a one-pole low pass, swelling and fading over the span; a sharp one rises at once.
        public void Air(float at, float length, float gain, float fromBright, float toBright, bool sharp = false)
        {
            int start = (int)(at * rate), count = (int)(length * rate);
            float low = 0, lower = 0;
            for (int i = 0; i < count; i++)
            {
                float x = i / (float)count;
                float k = fromBright + (toBright - fromBright) * x;
                low += k * (Noise() - low);
                lower += 0.5f * (low - lower);
                float env = sharp ? MathF.Min(1, x * 12) * MathF.Pow(1 - x, 1.6f) : MathF.Pow(MathF.Sin(MathF.PI * x), 1.5f);
                Mix(start + i, gain * 4f * lower * env);
            }
        }

        // A thin whistle that wavers, riding on a breath.
        public void Wheeze(float at, float length, float hz, float gain)
        {
            int start = (int)(at * rate), count = (int)(length * rate);
            double phase = 0;
            for (int i = 0; i < count; i++)
            {
                float x = i / (float)count;
                float f = hz * (1 + 0.03f * MathF.Sin(MathF.Tau * 6 * i / rate)) * (1 + 0.04f * x);
                phase += Math.Tau * f / rate;
                float v = (float)(Math.Sin(phase) + 0.3 * Math.Sin(phase * 2));
                Mix(start + i, gain * v * MathF.Sin(MathF.PI * x));
            }
        }

        // The catch in the throat of a gasp: a buzzy low tone that dies fast.
        public void Throat(float at, float length, float hz, float gain)
        {
            int start = (int)(at * rate), count = (int)(length * rate);
            double phase = 0;
            for (int i = 0; i < count; i++)
            {
                float x = i / (float)count;
                phase += Math.Tau * hz * (1 - 0.15f * x) / rate;
                float saw = (float)(phase / Math.Tau % 1.0) * 2 - 1;
                Mix(start + i, gain * saw * MathF.Min(1, x * 30) * MathF.Exp(-x * 5) * (0.6f + 0.4f * Noise()));
            }
        }

        // A soft low thump: a sine gliding down with a fast attack and a short decay, and a little click at its start.
        public void Thump(float at, float length, float fromHz, float toHz, float gain)
        {
            int start = (int)(at * rate), count = (int)(length * rate);
            double phase = 0;
            for (int i = 0; i < count; i++)
            {
                float x = i / (float)count;
                phase += Math.Tau * (fromHz + (toHz - fromHz) * x) / rate;
                float env = MathF.Min(1, i / (rate * 0.004f)) * MathF.Exp(-x * 4.5f) * MathF.Min(1, (count - i) / (rate * 0.01f));
                float click = i < rate * 0.006f ? 0.15f * Noise() : 0;
                Mix(start + i, gain * ((float)Math.Sin(phase) * env + click));
            }
        }

        // A held chord tone: a few soft harmonics with a slow shimmer, under a raised-cosine swell.
        public void Pad(float at, float length, float hz, float gain)
        {
            int start = (int)MathF.Round(at * rate), count = (int)(length * rate);
            for (int i = 0; i < count; i++)
            {
                float x = i / (float)count;
                float t = (start + i) / (float)rate;
                float v = MathF.Sin(MathF.Tau * hz * t) + 0.35f * MathF.Sin(MathF.Tau * hz * 2.003f * t) + 0.12f * MathF.Sin(MathF.Tau * hz * 3.01f * t);
                float shimmer = 1 + 0.15f * MathF.Sin(MathF.Tau * 0.21f * t);
                Mix(start + i, gain * v * shimmer * 0.5f * (1 - MathF.Cos(MathF.Tau * x)));
            }
        }

        // A plucked note: bright at the start and dulling as it rings out.
        public void Pluck(float at, float length, float hz, float gain)
        {
            int start = (int)(at * rate), count = (int)(length * rate);
            for (int i = 0; i < count; i++)
            {
                float t = i / (float)rate;
                float v = MathF.Sin(MathF.Tau * hz * t) + 0.5f * MathF.Exp(-t * 6) * MathF.Sin(MathF.Tau * hz * 2 * t) + 0.25f * MathF.Exp(-t * 10) * MathF.Sin(MathF.Tau * hz * 3 * t);
                float env = MathF.Min(1, i / (rate * 0.003f)) * MathF.Exp(-t * 3.2f) * MathF.Min(1, (count - i) / (rate * 0.02f));
                Mix(start + i, gain * v * env);
            }
        }

        public float[] Finish(float peakTo, bool fadeEnds = true)
        {
            int length = Wrap > 0 ? Wrap : m_Length;
            var samples = m_Buffer.AsSpan(0, length).ToArray();
            float peak = 0;
            foreach (float v in samples) peak = MathF.Max(peak, MathF.Abs(v));
            if (peak > 0)
                for (int i = 0; i < samples.Length; i++) samples[i] *= peakTo / peak;
            if (!fadeEnds) return samples;
            int fade = Math.Min(rate / 500, samples.Length / 2);
            for (int i = 0; i < fade; i++)
            {
                float g = i / (float)fade;
                samples[i] *= g;
                samples[^(i + 1)] *= g;
            }
            return samples;
        }

        private float Noise()
        {
            m_Noise ^= m_Noise << 13;
            m_Noise ^= m_Noise >> 17;
            m_Noise ^= m_Noise << 5;
            return m_Noise / (float)uint.MaxValue * 2f - 1f;
        }
    }
}
