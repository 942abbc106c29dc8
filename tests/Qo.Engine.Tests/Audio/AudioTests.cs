/*
 * Tests WAV reading, the mixer's group tree and the playing of audio sources, without a sound
 * card. Clip makes silent clips of a given length and Mixer builds a small tree of groups with
 * three exposed volumes. The playback tests run in a HeadlessHost, whose time moves only when the
 * test calls Seconds or Step, so lengths can be checked without real waiting. The last test reads
 * the voices' volumes back from the silent device.
 */
using Qo.Engine.Audio;
using Qo.Engine.Hosting;

namespace Qo.Engine.Tests.Audio;

public sealed class AudioTests
{
    /// <summary>
    /// Zero samples at 8000 per second: Clip(0.5f) holds 4000 of them, which gives 0.5 seconds.
    /// Only the length matters, not the sound.
    /// </summary>
    private static AudioClip Clip(float seconds) => AudioClip.FromWav("c", WavFile.Encode16(new float[(int)(seconds * 8000)], 8000));

    [Fact]
    public void AWavFileReadsBackItsFormatAndLength()
    {
        var wav = WavFile.Encode16(new float[22050], 22050);
        var info = WavFile.Read(wav);
        // 22050 samples of 2 bytes make 44100 data bytes after the 44-byte header, and at 22050
        // samples per second that is exactly one second.
        Assert.Equal((1, 22050, 16, 44, 44100), (info.Channels, info.SampleRate, info.BitsPerSample, info.DataOffset, info.DataLength));
        Assert.Equal(1f, info.LengthSeconds);

        Assert.Contains("not a WAV file", Assert.Throws<InvalidDataException>(() => AudioClip.FromWav("x", "RIFF"u8.ToArray())).Message, StringComparison.Ordinal);
        // The header still announces 44100 data bytes, but only 56 are left after it in the first
        // 100.
        Assert.Contains("truncated", Assert.Throws<InvalidDataException>(() => WavFile.Read(wav.AsSpan(0, 100))).Message, StringComparison.Ordinal);
    }

    private static AudioMixer Mixer()
    {
        var mixer = new AudioMixer("m");
        var effect = mixer.AddGroup("Effect");
        var voice = mixer.AddGroup("Voice");
        var bgm = mixer.AddGroup("BGM");
        // Added last, listed under its parent: positions under Master stay those of the tree.
        mixer.AddGroup("Clicks", effect);
        mixer.ExposeVolume("Effect Volume", effect);
        mixer.ExposeVolume("Voice Volume", voice);
        mixer.ExposeVolume("BGM Volume", bgm);
        return mixer;
    }

    [Fact]
    public void GroupsAreFoundInTreeOrderAndLevelsMultiplyDownTheTree()
    {
        var mixer = Mixer();
        // Clicks was added last and still comes third, right after its parent. Code that takes a
        // group by position relies on this order.
        Assert.Equal(["Master", "Master/Effect", "Master/Effect/Clicks", "Master/Voice", "Master/BGM"], mixer.FindMatchingGroups("Master").Select(g => g.Path));
        Assert.Equal(["Master/Effect", "Master/Effect/Clicks"], mixer.FindMatchingGroups("Master/Effect").Select(g => g.Path));

        Assert.True(mixer.SetFloat("Effect Volume", -6f));
        Assert.True(mixer.GetFloat("Effect Volume", out float level));
        Assert.Equal(-6f, level);
        var clicks = mixer.FindMatchingGroups("Master/Effect/Clicks")[0];
        // -6 dB is 10^(-6/20), about 0.501. Clicks has no level of its own here, so it simply
        // takes over that of Effect.
        Assert.Equal(0.501f, clicks.Gain, 3);
        mixer.Master.VolumeDb = -6f;
        // The gains of Master and Effect multiply: 0.501 × 0.501 is about 0.251.
        Assert.Equal(0.251f, clicks.Gain, 3);

        Assert.True(mixer.SetFloat("BGM Volume", -500f));
        Assert.True(mixer.GetFloat("BGM Volume", out level));
        // A level below the floor is stored as SILENT_DB, and the gain there is exactly 0, not
        // just a very small number.
        Assert.Equal(AudioMixer.SILENT_DB, level);
        Assert.Equal(0f, mixer.FindMatchingGroups("Master/BGM")[0].Gain);

        // Mixer() exposes no volume of this name. Both calls answer with false and do not throw.
        Assert.False(mixer.SetFloat("Master Volume", 0f));
        Assert.False(mixer.GetFloat("Master Volume", out _));
    }

    [Fact]
    public void ASourcePlaysForItsClipLengthAndStopsWithItsObject()
    {
        using var host = new HeadlessHost();
        var source = new GameObject("s").AddComponent<AudioSource>();
        source.clip = Clip(0.5f);
        source.Play();
        Assert.True(source.isPlaying);
        host.Seconds(0.6f);
        Assert.False(source.isPlaying);

        source.loop = true;
        source.Play();
        // Two seconds are four lengths of the clip, so only looping can keep it playing.
        host.Seconds(2f);
        Assert.True(source.isPlaying);
        source.Stop();
        Assert.False(source.isPlaying);

        source.loop = false;
        source.Play();
        // The one-shot sounds next to the clip on a voice of its own. After 0.6 seconds the 0.5
        // second clip has ended and the one-shot has 0.4 seconds left, so isPlaying has to count
        // both.
        source.PlayOneShot(Clip(1f));
        host.Seconds(0.6f);
        Assert.True(source.isPlaying, "the longer one-shot still sounds");
        source.gameObject.SetActive(false);
        Assert.False(source.isPlaying);
        // Switching the object back on does not resume what was cut off when it was switched off.
        source.gameObject.SetActive(true);
        Assert.False(source.isPlaying);
    }

    [Fact]
    public void ACopyOfAPlayingSourceHasNoVoicesOfItsOwn()
    {
        using var host = new HeadlessHost();
        var source = new GameObject("s").AddComponent<AudioSource>();
        source.clip = Clip(1f);
        source.Play();
        source.PlayOneShot(Clip(1f));
        var copy = EngineObject.Instantiate(source);
        Assert.Same(source.clip, copy.clip);
        Assert.False(copy.isPlaying);
        // If the copy shared the list of voices with its source, this Stop would silence the
        // source as well.
        copy.Stop();
        Assert.True(source.isPlaying);
    }

    [Fact]
    public void PlayingWithNothingToPlayRaisesNothing()
    {
        using var host = new HeadlessHost();
        var source = new GameObject("s").AddComponent<AudioSource>();
        source.Play();
        source.PlayOneShot(null);
        source.Stop();
        host.Step();
        Assert.False(source.isPlaying);

        source.clip = Clip(0.2f);
        source.enabled = false;
        // Now there is a clip, but the component is disabled, so Play must start nothing.
        source.Play();
        Assert.False(source.isPlaying);
        EngineObject.Destroy(source.gameObject);
        host.Step();
        Assert.False(source.isPlaying);
        // Stop has to stay callable even after the object was destroyed and a step has passed.
        source.Stop();
    }

    [Fact]
    public void MixerLevelsReachVoicesThatAreAlreadyPlaying()
    {
        using var host = new HeadlessHost();
        // The silent device keeps the voices that were started and their current volumes, which is
        // what the checks below read.
        var device = (SilentAudioDevice)host.App.Audio;
        var mixer = Mixer();
        var source = new GameObject("s").AddComponent<AudioSource>();
        source.outputAudioMixerGroup = mixer.FindMatchingGroups("Master/BGM")[0];
        source.clip = Clip(5f);
        source.loop = true;
        source.volume = 0.5f;
        source.Play();
        source.PlayOneShot(Clip(5f), 0.5f);
        // The source volume 0.5 gives the first voice 0.5. The one-shot multiplies it by its own
        // 0.5 and gets 0.25.
        Assert.Equal([0.5f, 0.25f], Volumes(device));

        mixer.SetFloat("BGM Volume", -80f);
        // Changed levels are checked after a step, once the engine has had a frame to pass them
        // on. The clips last 5 seconds, so neither voice ends in between.
        host.Step();
        Assert.Equal([0f, 0f], Volumes(device));

        mixer.SetFloat("BGM Volume", 0f);
        source.volume = 1f;
        host.Step();
        // The one-shot keeps the scale it was started with: 1 × 0.5.
        Assert.Equal([1f, 0.5f], Volumes(device));
    }

    /// <summary>
    /// The values come in the order the voices were started, here the clip first and then the
    /// one-shot.
    /// </summary>
    private static float[] Volumes(SilentAudioDevice device) => [.. device.Started.Select(s => device.VolumeOf(s.voice))];
}
