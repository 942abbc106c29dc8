/*
 * Runs the sound manager in a headless application whose audio device only records what was
 * started, so each test can read clip names, voices and volumes back. Start builds a host over the
 * folders under m_Root, and Manager then fetches the manager and steps one frame before a test
 * uses it. Folders and device belong to the test object and not to the host, so a test can close
 * one host and open another to see what was saved. Two tests use QoTestApp instead, where the
 * audio device is not ready or the clips come from fields.
 */
using Qo.Engine;
using Qo.Engine.Audio;
using Qo.Engine.Hosting;
using Qo.TestKit;

namespace Qo.Tests.Framework;

public sealed class QoSoundManagerTests : IDisposable
{
    /// <summary>
    /// xUnit creates a new test object for each case, so the folder, and the preferences in it, are
    /// not shared between cases.
    /// </summary>
    private readonly string m_Root = Directory.CreateTempSubdirectory("qo-sound-").FullName;
    /// <summary>
    /// Shared by the hosts a test starts, so Started keeps growing across them.
    /// </summary>
    private readonly SilentAudioDevice m_Device = new();

    public void Dispose() => Directory.Delete(m_Root, true);

    /// <summary>
    /// Evaluated again at each read, so a later assertion also sees the clips started since the one
    /// before.
    /// </summary>
    private IEnumerable<string> Played => m_Device.Started.Select(p => p.clip.Name);

    // An application over the same folders each time, as a restart of the device finds them.
    private HeadlessHost Start()
    {
        var host = new HeadlessHost(new AppOptions
        {
            PersistentDataPath = Path.Combine(m_Root, "data"),
            PreferencesPath = Path.Combine(m_Root, "prefs"),
            SecureStorePath = Path.Combine(m_Root, "secure"),
            UnixClock = new ManualUnixClock(),
            Audio = m_Device,
        });
        QoComposition.Configure(host.App);
        return host;
    }

    private static QoSoundManager Manager(HeadlessHost host)
    {
        // The lookup takes no host, so Start has to run first. The step gives the manager one
        // frame before its mixer and source are read.
        var manager = QoUtil.GetSoundManager();
        host.Step();
        return manager;
    }

    private static float Level(QoSoundManager manager, string parameter)
    {
        // The return value is checked too, because an unknown parameter could otherwise leave a 0
        // that passes for a level that is on.
        Assert.True(manager.m_Mixer!.GetFloat(parameter, out float level), parameter);
        return level;
    }

    /// <summary>
    /// The flag picks the _open or _close clip for popup and slide, while tab plays the same clip
    /// either way. Names are case-sensitive: "popup" plays popup_open but "Popup" plays nothing,
    /// like the unknown "beep".
    /// </summary>
    [Theory]
    [InlineData("tab", true, "tab")]
    [InlineData("tab", false, "tab")]
    [InlineData("error", true, "error")]
    [InlineData("popup", true, "popup_open")]
    [InlineData("popup", false, "popup_close")]
    [InlineData("slide", true, "slide_open")]
    [InlineData("slide", false, "slide_close")]
    [InlineData("scissors", true, "scissors")]
    [InlineData("intervation", true, "intervation")]
    [InlineData("complete", true, "complete")]
    [InlineData("fail", true, "fail")]
    [InlineData("StartPopup", true, "StartPopup")]
    [InlineData("FinishPopup", true, "FinishPopup")]
    [InlineData("Wipe", true, "Wipe")]
    [InlineData("Destroy", true, "Destroy")]
    [InlineData("Popup", true, null)]
    [InlineData("beep", true, null)]
    public void EachSoundNamePlaysItsClipOnce(string name, bool on, string? clip)
    {
        using var host = Start();
        var manager = Manager(host);
        manager.Play(name, on);
        // Comparing the whole list proves both the clip and the count; a null clip expects an
        // empty list.
        Assert.Equal(clip is null ? [] : [clip], Played);
    }

    /// <summary>
    /// The third argument of Play forces the sound. Without it, a request made while another clip
    /// plays is dropped and not queued: "tab" and "error" do not turn up later in the list.
    /// </summary>
    [Fact]
    public void ASoundPlayingIsCutOnlyWhenForced()
    {
        using var host = Start();
        var manager = Manager(host);
        manager.Play("complete");
        manager.Play("tab");
        manager.Play("error", true, false);
        Assert.Equal(["complete"], Played);

        manager.Play("tab", true, true);
        Assert.False(m_Device.IsPlaying(m_Device.Started[0].voice), "the forced sound cuts the one before");
        Assert.Equal(["complete", "tab"], Played);

        // No time has passed since the forced "tab", so a third entry shows that the click sound
        // also cuts what is playing.
        manager.PlayClickButton();
        Assert.Equal(["complete", "tab", "tab"], Played);

        // An unknown name still stops what plays.
        manager.Play("unknown", true, true);
        Assert.False(manager.m_AudioSource!.isPlaying);

        host.Seconds(2f);
        // Nothing plays at this point, so an unforced request starts at once.
        manager.Play("fail");
        Assert.Equal("fail", m_Device.Started[^1].clip.Name);
        manager.Stop();
        Assert.False(manager.m_AudioSource.isPlaying);
    }

    /// <summary>
    /// Covers three states in turn: a device that is not ready, a source that has been destroyed,
    /// and a source field that is null. The last two have no assertions; the calls only have to
    /// return without throwing.
    /// </summary>
    [Fact]
    public void WithoutASourceOrADeviceNothingFails()
    {
        using (var app = new QoTestApp())
        {
            var manager = QoUtil.GetSoundManager();
            app.Frames(1);
            Assert.False(app.App.Audio.IsReady);
            // The loop ends on a name that has a clip, so the source must report playing
            // afterwards even though the device is not ready. Two seconds later the clip has run
            // out.
            foreach (var name in new[] { "nothing", "tab", "popup", "slide", "Wipe", "Destroy" }) manager.Play(name, false, true);
            Assert.True(manager.m_AudioSource!.isPlaying);
            app.Seconds(2f);
            Assert.False(manager.m_AudioSource.isPlaying);

            // The field still refers to the destroyed component here, which is a different case
            // from the null assigned further down.
            EngineObject.Destroy(manager.m_AudioSource);
            app.Frames(1);
            manager.Play("tab", true, true);
            manager.Stop();
            manager.m_AudioSource = null;
            manager.Play("tab", true, true);
            manager.PlayClickButton();
            manager.Stop();
        }
    }

    /// <summary>
    /// Three runs over the same folders: the first switches one level off, the second finds it off
    /// and switches it on again, the third finds all three at 0. The other two levels must stay at
    /// 0 throughout.
    /// </summary>
    [Theory]
    [InlineData(QoConfig.AUDIO_VOICE)]
    [InlineData(QoConfig.AUDIO_EFFECT)]
    [InlineData(QoConfig.AUDIO_BGM)]
    public void ASwitchedOffLevelIsMinus80DecibelsFromTheNextStart(string parameter)
    {
        string[] all = [QoConfig.AUDIO_VOICE, QoConfig.AUDIO_EFFECT, QoConfig.AUDIO_BGM];
        using (var host = Start())
        {
            var manager = Manager(host);
            Assert.All(all, p => Assert.Equal(0f, Level(manager, p)));
            Assert.True(manager.m_IsVoiceOn);

            manager.SetMixerVolumeOn(parameter, false);
            Assert.Equal(-80f, Level(manager, parameter));
            // The preference holds the level itself, -80, under the parameter's own name, and not
            // an on/off flag.
            Assert.Equal(-80f, host.App.Prefs.GetFloat(parameter));
            // Only the voice parameter changes m_IsVoiceOn; switching effects or music off leaves
            // it true.
            Assert.Equal(parameter != QoConfig.AUDIO_VOICE, manager.m_IsVoiceOn);
        }

        using (var host = Start())
        {
            var manager = Manager(host);
            foreach (var p in all) Assert.Equal(p == parameter ? -80f : 0f, Level(manager, p));
            Assert.Equal(parameter != QoConfig.AUDIO_VOICE, manager.m_IsVoiceOn);
            // Saved by this run so that the third one can prove that switching on lasts as well.
            manager.SetMixerVolumeOn(parameter, true);
        }

        using (var host = Start())
        {
            var manager = Manager(host);
            Assert.All(all, p => Assert.Equal(0f, Level(manager, p)));
            Assert.True(manager.m_IsVoiceOn);
        }
    }

    /// <summary>
    /// A level of 0 gives a voice volume of 1, and -80 gives 0. A sound requested while the level
    /// is off still starts and appears in Started, only without volume.
    /// </summary>
    [Fact]
    public void InterfaceSoundsAreSilentWhileTheEffectLevelIsOff()
    {
        using var host = Start();
        var manager = Manager(host);
        manager.Play("tab");
        Assert.Equal(1f, m_Device.VolumeOf(m_Device.Started[^1].voice));

        manager.SetMixerVolumeOn(QoConfig.AUDIO_EFFECT, false);
        manager.Play("complete", true, true);
        Assert.Equal(0f, m_Device.VolumeOf(m_Device.Started[^1].voice));

        manager.SetMixerVolumeOn(QoConfig.AUDIO_EFFECT, true);
        // The same voice is read before and after. The step lets the new level reach a sound that
        // is already playing.
        host.Step();
        Assert.Equal(1f, m_Device.VolumeOf(m_Device.Started[^1].voice));
    }

    [Fact]
    public void PulseAndMusicClipsComeFromTheirFields()
    {
        using var app = new QoTestApp();
        var manager = QoUtil.GetSoundManager();
        // Made in memory while the "common" bundle is not on the device.
        Assert.Equal(TriageSim.Characters.TriageSounds.PULSE, manager.GetPulseSound(80)!.Name);
        Assert.Equal(TriageSim.Characters.TriageSounds.BGM, manager.GetBGMSound()!.Name);
        var beat = new AudioClip("beat", [], 0.2f);
        manager.m_PulseSounds = [beat, new AudioClip("other", [], 0.2f)];
        Assert.Same(beat, manager.GetPulseSound(140));
        // The field alone decides: once it is null the getter gives null and makes no clip in its
        // place.
        manager.m_BGMSound = null;
        Assert.Null(manager.GetBGMSound());
    }
}
