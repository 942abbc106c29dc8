using System.Globalization;
using Qo.Engine.Audio;

namespace Qo.Content;

/// <summary>The close-up patients' breaths, made from shaped noise: quiet even breathing, laboured breathing and
/// wheezing, each as a slow ("long") and a fast ("short") breath, two takes of each.</summary>
/// <remarks>One clip is one breath, in and out; the patient plays one every 60 / rate seconds, so a clip is never
/// longer than the shortest period its set is chosen for (3 s up to 20 a minute for quiet breathing, 1.5 s up to 40
/// for the others).</remarks>
public static class BreathSounds
{
    public const int SAMPLE_RATE = 22050;
    public const int TAKES = 2;

    /// <summary>The sets by breath kind and speed, as the asset list names them.</summary>
    public static readonly (int kind, bool fast)[] Sets = [(1, false), (1, true), (2, false), (2, true), (4, false), (4, true)];

    public static string ClipName(int kind, bool fast, int take) =>
        string.Create(CultureInfo.InvariantCulture, $"breath_{kind}_{(fast ? "short" : "long")}_{take}");

    public static string EntryName(string clipName) => "Sounds/" + clipName + ".wav";

    private static readonly Lazy<Dictionary<string, byte[]>> s_Wavs = new(() =>
        Sets.SelectMany(s => Enumerable.Range(0, TAKES).Select(t => (s.kind, s.fast, t)))
            .ToDictionary(x => ClipName(x.kind, x.fast, x.t), x => WavFile.Encode16(Render(x.kind, x.fast, x.t), SAMPLE_RATE), StringComparer.Ordinal));

    /// <summary>Clip name to 16-bit mono WAV bytes, the same on every run.</summary>
    public static IReadOnlyDictionary<string, byte[]> Wavs => s_Wavs.Value;

    public static AudioClip[] Clips(int kind, bool fast) =>
        [.. Enumerable.Range(0, TAKES).Select(t => ClipName(kind, fast, t)).Select(n => AudioClip.FromWav(n, s_Wavs.Value[n]))];

    private static float[] Render(int kind, bool fast, int take)
    {
        // Seconds of breathing in and out, the pause between, and how loud and how rough the air sounds.
        float inhale = kind == 1 ? (fast ? 0.6f : 1.0f) : (fast ? 0.35f : 0.5f);
        float exhale = kind == 1 ? (fast ? 0.8f : 1.4f) : (fast ? 0.42f : 0.75f);
        float gap = fast ? 0.06f : 0.12f;
        float gain = kind == 1 ? 0.22f : 0.42f;
        float length = inhale + gap + exhale + 0.05f;
        var samples = new float[(int)(length * SAMPLE_RATE)];
        uint seed = (uint)(kind * 7919 + (fast ? 104729 : 0) + take * 15485863) | 1;
        float low = 0, band = 0;
        for (int i = 0; i < samples.Length; i++)
        {
            float t = i / (float)SAMPLE_RATE;
            seed ^= seed << 13;
            seed ^= seed >> 17;
            seed ^= seed << 5;
            float white = seed / (float)uint.MaxValue * 2 - 1;
            // Breath is air noise with the highs taken off: in-breaths a little brighter than out-breaths.
            bool inPhase = t < inhale;
            float cut = inPhase ? 0.16f : 0.10f;
            low += (white - low) * cut;
            band += (low - band) * 0.02f;
            float air = low - band;
            float env = Envelope(t, inhale, gap, exhale) * gain * (1 + 0.08f * take);
            float s = air * env * 3f;
            if (kind == 2 && !inPhase)
            {
                // Laboured breathing: a short grunt at the start of each out-breath.
                float into = t - inhale - gap;
                if (into is > 0 and < 0.14f) s += MathF.Sin(MathF.Tau * 118 * into) * 0.18f * (1 - into / 0.14f);
            }
            if (kind == 4 && !inPhase)
            {
                // A wheeze: a thin musical note through the out-breath, as air squeezes through narrowed airways.
                float hz = 420 + 30 * take;
                s += (MathF.Sin(MathF.Tau * hz * t) + 0.3f * MathF.Sin(MathF.Tau * 2 * hz * t)) * 0.09f * env / gain;
            }
            samples[i] = Math.Clamp(s, -1f, 1f);
        }
        return samples;
    }

    private static float Envelope(float t, float inhale, float gap, float exhale)
    {
        if (t < inhale) return Smooth(t / inhale) * (1 - 0.3f * Smooth(MathF.Max(0, t / inhale - 0.7f) / 0.3f));
        t -= inhale + gap;
        if (t < 0) return 0;
        if (t < exhale) return Smooth(MathF.Min(1, t / (exhale * 0.15f))) * (1 - Smooth(t / exhale)) * 0.9f;
        return 0;
    }

    private static float Smooth(float x)
    {
        x = Math.Clamp(x, 0, 1);
        return x * x * (3 - 2 * x);
    }
}
