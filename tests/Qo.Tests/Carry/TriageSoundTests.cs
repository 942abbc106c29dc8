/*
 * Decodes the game's breath, heartbeat and music WAV data and checks measurable properties:
 * length, loudness and the level at the edges. Samples turns the bytes into floats and Rms gives
 * their loudness, which the breath and music tests share. The last test instead goes through a
 * bundle, comparing clips loaded from it with those made when no bundle is given.
 */
using Qo.Engine.Audio;
using Qo.Engine.Bundles;
using Qo.TriageSim.Characters;

namespace Qo.Tests.Carry;

public class TriageSoundTests
{
    /// <summary>
    /// The format is asserted first because the loop depends on it: one channel of 16 bits means
    /// frame i starts i * 2 bytes into the data. Dividing by 32768 maps samples to -1 up to just
    /// under 1, so 16384 becomes 0.5.
    /// </summary>
    private static float[] Samples(byte[] wav)
    {
        var info = WavFile.Read(wav);
        Assert.Equal((1, TriageSounds.SAMPLE_RATE, 16), (info.Channels, info.SampleRate, info.BitsPerSample));
        var samples = new float[info.FrameCount];
        for (int i = 0; i < samples.Length; i++) samples[i] = BitConverter.ToInt16(wav, info.DataOffset + i * 2) / 32768f;
        return samples;
    }

    private static float Rms(float[] s) => MathF.Sqrt(s.Sum(v => v * v) / s.Length);

    // A breath must end before the next one starts at the fastest rate its set is chosen for.
    [Theory]
    [InlineData("breath_1_long", 60f / 20)]
    [InlineData("breath_1_short", 60f / 40)]
    [InlineData("breath_2_long", 60f / 40)]
    [InlineData("breath_2_short", 60f / 60)]
    [InlineData("breath_4_long", 60f / 40)]
    [InlineData("breath_4_short", 60f / 60)]
    public void Each_breath_set_has_audible_variants_that_fit_between_breaths(string set, float gap)
    {
        var entries = TriageSounds.BreathEntries(set);
        Assert.Equal(TriageSounds.VARIANTS, entries.Length);
        var clips = entries.Select(e => Samples(TriageSounds.Breaths[e])).ToArray();
        foreach (var s in clips)
        {
            // The gap is seconds per breath: 60 / 40 gives 1.5 s for a set used up to 40 breaths a
            // minute.
            Assert.InRange(s.Length / (float)TriageSounds.SAMPLE_RATE, 0.3f, gap);
            Assert.True(Rms(s) > 0.03f, $"{set} is nearly silent");
            Assert.True(MathF.Abs(s[0]) < 0.01f && MathF.Abs(s[^1]) < 0.01f, $"{set} starts or ends with a click");
        }
        // Compares the first two variants sample by sample; one differing sample is enough to
        // pass.
        Assert.False(clips[0].AsSpan().SequenceEqual(clips[1]), $"{set}: the variants are the same sound");
    }

    [Fact]
    public void The_music_loops_without_a_seam_and_the_heartbeat_is_one_short_beat()
    {
        var music = Samples(TriageSounds.MusicWav);
        Assert.InRange(music.Length / (float)TriageSounds.SAMPLE_RATE, TriageSounds.MUSIC_SECONDS - 0.01f, TriageSounds.MUSIC_SECONDS + 0.01f);
        // On looping, the first sample follows the last one directly, so a large difference
        // between them would be heard as a click.
        Assert.True(MathF.Abs(music[0] - music[^1]) < 0.05f, $"the loop jumps from {music[^1]} to {music[0]}");
        Assert.InRange(Rms(music), 0.05f, 0.35f);
        var beat = Samples(TriageSounds.PulseWav);
        Assert.InRange(beat.Length / (float)TriageSounds.SAMPLE_RATE, 0.25f, 0.6f);
        Assert.True(Rms(beat) > 0.05f);
    }

    [Fact]
    public void The_sound_manager_takes_the_heartbeat_and_music_from_the_common_bundle_or_makes_them()
    {
        var writer = new BundleWriter("common", 1);
        TriageSounds.AddSoundManagerClips(writer);
        var bundle = AssetBundle.LoadFromMemory(writer.ToArray(), "common");
        var (pulse, music) = TriageSounds.LoadSoundManagerClips(bundle);
        Assert.Equal(TriageSounds.SoundEntry(TriageSounds.PULSE), pulse.Name);
        Assert.InRange(music.Length, TriageSounds.MUSIC_SECONDS - 0.01f, TriageSounds.MUSIC_SECONDS + 0.01f);
        // With no bundle the clips are made on the spot, and their lengths must agree with the
        // bundled ones to three decimals.
        var (madePulse, madeMusic) = TriageSounds.LoadSoundManagerClips(null);
        Assert.Equal(pulse.Length, madePulse.Length, 3);
        Assert.Equal(music.Length, madeMusic.Length, 3);
    }
}
