using Qo.Engine.Audio;
using Qo.Engine.Bundles;

namespace Qo.Neuro;

// The GCS patients' voices, made rather than recorded: a pulse train at the speaker's pitch through vowel formants,
// shaped into syllables. No words are spoken (the talk bubbles carry them); what is heard is how the patient
// answers: confused phrases (verbal 4), single words (3), sounds (2), and for pain a cry (3) or a groan (2).
// The content build puts them into the "triage" bundle; without them there they are made here.
public static class GCSVoices
{
    public const int SAMPLE_RATE = 22050;
    public const string FOLDER = "Sounds/GCS/";
    public const int CLIPS_PER_SET = 2;

    public enum Set
    {
        Talk_V4,
        Talk_V3,
        Talk_V2,
        Pain_V3,
        Pain_V2,
    }

    private static readonly Dictionary<string, byte[]> s_Made = new(StringComparer.Ordinal);

    public static string ClipName(bool male, Set set, int index) =>
        (male ? "Male_" : "Female_") + set + "_" + index.ToString(System.Globalization.CultureInfo.InvariantCulture);

    public static string EntryName(string clipName) => FOLDER + clipName + ".wav";

    public static IEnumerable<string> ClipNames() =>
        from male in new[] { true, false }
        from set in Enum.GetValues<Set>()
        from i in Enumerable.Range(0, CLIPS_PER_SET)
        select ClipName(male, set, i);

    public static void AddTo(BundleWriter writer)
    {
        foreach (var name in ClipNames()) writer.Add(EntryName(name), BundleEntryKind.Wav, Wav(name));
    }

    // The clips of one set for one voice, from the bundle when it holds them.
    public static AudioClip[] Load(AssetBundle? bundle, bool male, Set set) =>
        [.. Enumerable.Range(0, CLIPS_PER_SET).Select(i =>
        {
            string name = ClipName(male, set, i);
            string entry = EntryName(name);
            return bundle is not null && bundle.Contains(entry) ? bundle.LoadAudioClip(entry) : AudioClip.FromWav(name, Wav(name));
        })];

    private static byte[] Wav(string name)
    {
        lock (s_Made)
        {
            if (!s_Made.TryGetValue(name, out var wav)) s_Made[name] = wav = WavFile.Encode16(Render(name), SAMPLE_RATE);
            return wav;
        }
    }

    // Vowel formants (Hz) of a, e, i, o, u and a neutral murmur.
    private static readonly (float f1, float f2, float f3)[] s_Vowels =
        [(750, 1250, 2550), (500, 1800, 2500), (300, 2250, 2950), (500, 900, 2400), (330, 850, 2300), (550, 1400, 2450)];

    private static float[] Render(string name)
    {
        bool male = name.StartsWith("Male_", StringComparison.Ordinal);
        var set = Enum.Parse<Set>(name[(name.IndexOf('_') + 1)..name.LastIndexOf('_')]);
        int variant = name[^1] - '0';
        var v = new Voice(male ? 118f : 212f, 0x9E3779B9u);
        v.Seed((uint)(variant * 7919 + (int)set * 104729 + (male ? 1 : 2)));
        switch (set)
        {
            case Set.Talk_V4:
                // Two confused phrases: many short syllables with a falling line.
                v.Phrase(0.05f, 7 + variant, 0.16f, 1.0f, 0.82f, 0.7f);
                v.Phrase(1.45f + variant * 0.1f, 5, 0.17f, 1.05f, 0.85f, 0.65f);
                break;
            case Set.Talk_V3:
                // Single words with pauses between them, loud and out of place.
                v.Phrase(0.05f, 2, 0.2f, 1.15f, 0.95f, 0.8f);
                v.Phrase(1.0f, 1, 0.3f, 1.2f, 1.0f, 0.85f);
                v.Phrase(1.8f + variant * 0.15f, 2, 0.22f, 1.1f, 0.9f, 0.8f);
                break;
            case Set.Talk_V2:
                // Moans: long murmured vowels that slide down.
                v.Moan(0.05f, 1.1f + variant * 0.2f, 1.0f, 0.8f, 5, 0.55f);
                v.Moan(1.5f, 0.9f, 0.95f, 0.78f, 3, 0.45f);
                break;
            case Set.Pain_V3:
                // A sharp cry then a short protest.
                v.Moan(0.03f, 0.45f, 1.6f, 1.2f, 0, 0.95f);
                v.Phrase(0.65f, 3 + variant, 0.15f, 1.3f, 1.0f, 0.75f);
                break;
            default:
                // A groan from low in the throat.
                v.Moan(0.05f, 1.3f + variant * 0.2f, 0.9f, 0.72f, 3, 0.6f, rough: true);
                break;
        }
        return v.Finish();
    }

    private sealed class Voice(float pitch, uint noise)
    {
        private float[] m_Buffer = new float[SAMPLE_RATE * 4];
        private int m_Length;
        private uint m_State = noise;

        public void Seed(uint seed) => m_State ^= seed * 2654435761u;

        private float Next()
        {
            m_State ^= m_State << 13;
            m_State ^= m_State >> 17;
            m_State ^= m_State << 5;
            return (m_State & 0xffffff) / (float)0x1000000;
        }

        // Syllables of a consonant burst and a vowel, the pitch going from `fromPitch` to `toPitch` times the speaker's.
        public void Phrase(float at, int syllables, float syllable, float fromPitch, float toPitch, float gain)
        {
            for (int s = 0; s < syllables; s++)
            {
                float t = at + s * syllable * (1.05f + 0.3f * Next());
                float k = syllables == 1 ? 0 : s / (float)(syllables - 1);
                float p = fromPitch + (toPitch - fromPitch) * k;
                int vowel = (int)(Next() * 5);
                Burst(t, 0.03f + 0.02f * Next(), gain * 0.35f);
                Vowel(t + 0.03f, syllable * (0.75f + 0.3f * Next()), p, p * 0.97f, vowel, vowel, gain, rough: false);
            }
        }

        public void Moan(float at, float seconds, float fromPitch, float toPitch, int fromVowel, float gain, bool rough = false) =>
            Vowel(at, seconds, fromPitch, toPitch, fromVowel, 4, gain, rough);

        private void Vowel(float at, float seconds, float fromPitch, float toPitch, int fromVowel, int toVowel, float gain, bool rough)
        {
            int start = (int)(at * SAMPLE_RATE), count = (int)(seconds * SAMPLE_RATE);
            var span = Reserve(start, count);
            var filters = new Resonator[3];
            double phase = 0;
            for (int i = 0; i < count; i++)
            {
                float k = i / (float)count;
                var (a1, a2, a3) = s_Vowels[fromVowel];
                var (b1, b2, b3) = s_Vowels[toVowel];
                filters[0].Tune(a1 + (b1 - a1) * k, 90, SAMPLE_RATE);
                filters[1].Tune(a2 + (b2 - a2) * k, 110, SAMPLE_RATE);
                filters[2].Tune(a3 + (b3 - a3) * k, 160, SAMPLE_RATE);
                float hz = pitch * (fromPitch + (toPitch - fromPitch) * k) * (1f + 0.012f * MathF.Sin(i * 0.0017f));
                if (rough) hz *= 1f + 0.06f * (Next() - 0.5f);
                phase += hz / SAMPLE_RATE;
                if (phase >= 1) phase -= 1;
                // A glottal pulse: a quick rise and a slower fall within each period, with a little breath.
                float pulse = phase < 0.4 ? (float)(phase / 0.4) : (float)(1 - (phase - 0.4) / 0.6);
                float source = pulse * 2 - 1 + 0.08f * (Next() - 0.5f);
                float y = filters[0].Run(source) + 0.6f * filters[1].Run(source) + 0.25f * filters[2].Run(source);
                float env = MathF.Min(1f, k * 12f) * MathF.Min(1f, (1 - k) * 6f);
                span[i] += y * env * gain * 0.12f;
            }
        }

        private void Burst(float at, float seconds, float gain)
        {
            int start = (int)(at * SAMPLE_RATE), count = (int)(seconds * SAMPLE_RATE);
            var span = Reserve(start, count);
            float last = 0;
            for (int i = 0; i < count; i++)
            {
                float n = Next() * 2 - 1;
                float high = n - last;
                last = n;
                span[i] += high * gain * (1 - i / (float)count) * 0.5f;
            }
        }

        private Span<float> Reserve(int start, int count)
        {
            int end = start + count;
            if (end > m_Buffer.Length) Array.Resize(ref m_Buffer, end + SAMPLE_RATE);
            m_Length = Math.Max(m_Length, end);
            return m_Buffer.AsSpan(start, count);
        }

        public float[] Finish()
        {
            Reserve(m_Length, SAMPLE_RATE / 20);
            var samples = m_Buffer.AsSpan(0, m_Length).ToArray();
            float peak = 0;
            foreach (var s in samples) peak = MathF.Max(peak, MathF.Abs(s));
            if (peak > 0)
                for (int i = 0; i < samples.Length; i++) samples[i] = samples[i] / peak * 0.8f;
            return samples;
        }
    }

    // A two-pole band-pass at a formant.
    private struct Resonator
    {
        private float m_A1, m_A2, m_B0, m_Y1, m_Y2;

        public void Tune(float hz, float bandwidth, int rate)
        {
            float r = MathF.Exp(-MathF.PI * bandwidth / rate);
            m_A1 = 2 * r * MathF.Cos(MathF.Tau * hz / rate);
            m_A2 = -r * r;
            m_B0 = 1 - r;
        }

        public float Run(float x)
        {
            float y = m_B0 * x + m_A1 * m_Y1 + m_A2 * m_Y2;
            m_Y2 = m_Y1;
            m_Y1 = y;
            return y;
        }
    }
}
