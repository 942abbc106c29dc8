/*
 * Plays short clips through RaylibAudioDevice and checks which voice ids still count as playing,
 * once without a device and once with one opened. The first test moves time on only through
 * Update, so its result rests on clip lengths and not on a clock. The second keeps updating the
 * opened device until the short clip ends or ten seconds pass. Wav builds the playable clip in
 * memory, so the tests need no sound file.
 */
using System.Runtime.InteropServices;
using System.Text;
using Qo.Engine.Audio;

namespace Qo.Desktop.Tests;

// raylib's mixer is one per process.
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class AudioCollection
{
    public const string Name = "Sound device";
}

/// <summary>The sound device keeps track of voices whether or not the machine can play them.</summary>
[Collection(AudioCollection.Name)]
public sealed partial class AudioDeviceTests
{
    private static readonly AudioClip s_Beep = new("beep", Wav(0.05f), 0.05f);
    /// <summary>
    /// The bytes are no WAV data but the stated length is 1 s, so a voice counted by length alone
    /// would still be playing when the second test asks.
    /// </summary>
    private static readonly AudioClip s_Broken = new("broken", Encoding.ASCII.GetBytes("not a wav file"), 1f);

    [Fact]
    public void Without_a_device_voices_are_tracked_by_clip_length()
    {
        using var device = new RaylibAudioDevice(ready: false);

        int once = device.Play(s_Beep, 1, 1, loop: false);
        int looped = device.Play(s_Beep, 1, 1, loop: true);
        int stopped = device.Play(s_Beep, 1, 1, loop: false);
        device.Stop(stopped);
        Assert.False(device.IsReady);
        Assert.Equal(3, new[] { once, looped, stopped }.Distinct().Count());
        Assert.True(device.IsPlaying(once) && device.IsPlaying(looped) && !device.IsPlaying(stopped));

        // 0.1 s is past the 0.05 s clip, so the single play ends here while the looped voice
        // outlives its length.
        device.Update(0.1f);

        Assert.False(device.IsPlaying(once));
        Assert.True(device.IsPlaying(looped));
    }

    [Fact]
    public void With_a_device_voices_play_end_loop_and_stop_and_a_broken_file_stays_silent()
    {
        // The null ALSA device plays without sound hardware; ALSA reads the variable from the native environment.
        var config = Path.Combine(Path.GetTempPath(), "qo-alsa-null.conf");
        File.WriteAllText(config, "pcm.!default { type null }\n");
        // setenv returns 0 on success, and the 1 replaces a value that is already set. This must
        // come before Open, or the device would be opened without this configuration.
        Assert.Equal(0, SetNativeEnvironment("ALSA_CONFIG_PATH", config, 1));
        using var device = RaylibAudioDevice.Open();
        Assert.True(device.IsReady, "the null ALSA device did not open");

        int once = device.Play(s_Beep, 0.5f, 1, loop: false);
        int looped = device.Play(s_Beep, 0.5f, 1.5f, loop: true);
        int broken = device.Play(s_Broken, 1, 1, loop: false);
        Assert.True(device.IsPlaying(once) && device.IsPlaying(looped));
        Assert.False(device.IsPlaying(broken));

        // Only the order of events is asserted: the null device plays at its own pace.
        var until = DateTime.UtcNow.AddSeconds(10);
        while (device.IsPlaying(once) && DateTime.UtcNow < until)
        {
            device.Update(0.01f);
            Thread.Sleep(10);
        }
        Assert.False(device.IsPlaying(once), "a 50 ms clip was still playing after 10 s");
        Assert.True(device.IsPlaying(looped));
        device.SetVolume(looped, 0.2f);
        device.Stop(looped);
        Assert.False(device.IsPlaying(looped));
    }

    [LibraryImport("libc", EntryPoint = "setenv", StringMarshalling = StringMarshalling.Utf8)]
    private static partial int SetNativeEnvironment(string name, string value, int overwrite);

    // 16-bit mono PCM at 22,050 Hz: a 440 Hz tone.
    private static byte[] Wav(float seconds)
    {
        const int RATE = 22050;
        // The cast drops a part sample: 22050 * 0.05 = 1102.5 gives 1102.
        int samples = (int)(RATE * seconds);
        using var stream = new MemoryStream();
        using var w = new BinaryWriter(stream);
        w.Write("RIFF"u8);
        // The RIFF size leaves out its own first 8 bytes: 36 header bytes plus two per sample, so
        // 2240 for 1102 samples in a file of 2248 bytes.
        w.Write(36 + samples * 2);
        w.Write("WAVEfmt "u8);
        w.Write(16);
        w.Write((short)1);
        w.Write((short)1);
        w.Write(RATE);
        w.Write(RATE * 2);
        w.Write((short)2);
        w.Write((short)16);
        w.Write("data"u8);
        w.Write(samples * 2);
        // A peak of 8000 stays within the 16-bit limit of 32767, so the cast cannot overflow.
        for (int i = 0; i < samples; i++) w.Write((short)(MathF.Sin(i * 440f * MathF.Tau / RATE) * 8000));
        w.Flush();
        return stream.ToArray();
    }
}
