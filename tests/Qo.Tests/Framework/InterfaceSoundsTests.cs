/*
 * Checks the synthesized interface sounds as audio data, as a bundle, and as the fallback of the
 * sound manager. The first two tests decode the clips into floats through Samples and judge level,
 * edges and mutual likeness; the last two go through BundleWriter and AssetBundle. Only the last
 * test needs a running QoTestApp, because the manager looks for a bundle in the persistent data
 * folder.
 */
using System.Buffers.Binary;
using Qo.Engine.Audio;
using Qo.Engine.Bundles;
using Qo.TestKit;

namespace Qo.Tests.Framework;

public sealed class InterfaceSoundsTests
{
    /// <summary>
    /// Steps two bytes per frame, so it reads correctly only 16-bit mono data. Dividing by 32768
    /// maps -32768 to -1 and 32767 to just under 1.
    /// </summary>
    private static float[] Samples(byte[] wav)
    {
        var info = WavFile.Read(wav);
        var samples = new float[info.FrameCount];
        for (int i = 0; i < samples.Length; i++)
            samples[i] = BinaryPrimitives.ReadInt16LittleEndian(wav.AsSpan(info.DataOffset + i * 2)) / 32768f;
        return samples;
    }

    [Fact]
    public void EveryClipIsAShortCleanMonoWav()
    {
        var sounds = InterfaceSounds.Synthesize();
        Assert.Equal(InterfaceSounds.ClipNames.Order(), sounds.Keys.Order());
        foreach (var (name, wav) in sounds)
        {
            var info = WavFile.Read(wav);
            Assert.Equal((1, InterfaceSounds.SAMPLE_RATE, 16), (info.Channels, info.SampleRate, info.BitsPerSample));
            Assert.InRange(info.LengthSeconds, 0.04f, 1.0f);
            var samples = Samples(wav);
            // Loud enough to hear, never clipped, and no click at either end.
            Assert.InRange(samples.Max(MathF.Abs), 0.7f, 0.81f);
            Assert.True(MathF.Abs(samples[0]) < 0.01f && MathF.Abs(samples[^1]) < 0.01f, $"'{name}' starts or ends with a click");
        }
    }

    [Fact]
    public void NoTwoClipsSoundAlike()
    {
        var sounds = InterfaceSounds.Synthesize().ToDictionary(p => p.Key, p => Samples(p.Value));
        foreach (var (a, x) in sounds)
            foreach (var (b, y) in sounds)
            {
                // Ordinal order lets each unordered pair through once and skips a clip against
                // itself, which would correlate at 1.
                if (string.CompareOrdinal(a, b) >= 0) continue;
                // Normalized correlation at the best of a few small shifts: below 0.9 they are heard as different.
                float best = 0;
                for (int shift = 0; shift < 200; shift += 20) best = Math.Max(best, Correlation(x, y, shift));
                Assert.True(best < 0.9f, $"'{a}' and '{b}' are nearly the same ({best:0.00})");
            }
    }

    /// <summary>
    /// Compares only the overlap left after moving y forward by shift samples. The absolute value
    /// makes an inverted copy count as alike, and a silent or empty overlap gives 0 instead of a
    /// division by zero.
    /// </summary>
    private static float Correlation(float[] x, float[] y, int shift)
    {
        double xy = 0, xx = 0, yy = 0;
        int n = Math.Min(x.Length, y.Length - shift);
        for (int i = 0; i < n; i++)
        {
            xy += x[i] * y[i + shift];
            xx += x[i] * x[i];
            yy += y[i + shift] * y[i + shift];
        }
        return xx == 0 || yy == 0 ? 0 : (float)Math.Abs(xy / Math.Sqrt(xx * yy));
    }

    [Fact]
    public void TheSameBundleIsBuiltOnEveryRun()
    {
        byte[] Build()
        {
            var writer = new BundleWriter(InterfaceSounds.BUNDLE, 1);
            InterfaceSounds.AddTo(writer);
            return writer.ToArray();
        }
        var bytes = Build();
        Assert.Equal(bytes, Build());

        var bundle = AssetBundle.LoadFromMemory(bytes);
        foreach (var name in InterfaceSounds.ClipNames)
            Assert.True(bundle.LoadAudioClip(InterfaceSounds.EntryName(name)).Length > 0, name);
    }

    [Fact]
    public void TheSoundManagerPrefersTheClipsOfTheCommonBundle()
    {
        using var app = new QoTestApp();
        // One second of silence, which cannot be mistaken for a synthesized clip.
        var longTab = WavFile.Encode16(new float[22050], 22050);
        new BundleWriter(InterfaceSounds.BUNDLE, 1)
            .Add(InterfaceSounds.EntryName(QoConfig.SOUND_TAB), BundleEntryKind.Wav, longTab)
            .WriteTo(Path.Combine(app.App.Paths.PersistentDataPath, InterfaceSounds.BUNDLE));

        // The bundle holds only the tab sound and is on disk before the manager is fetched, so the
        // error sound has to come from synthesis.
        var manager = QoUtil.GetSoundManager();
        Assert.Equal(longTab, manager.m_ButtonTab!.Wav);
        Assert.Equal(InterfaceSounds.Synthesize()[QoConfig.SOUND_ERROR], manager.m_Error!.Wav);
    }
}
