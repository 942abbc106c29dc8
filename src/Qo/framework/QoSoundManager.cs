using Qo.Engine;
using Qo.Engine.Audio;

namespace Qo;

// Plays the interface sounds on one shared source and owns the mixer whose three levels the settings switch.
public sealed class QoSoundManager : Behaviour
{
    public const string TEMPLATE = "UI/QoSoundManager";
    public const string OBJECT_NAME = "QoSoundManager";
    public const float LEVEL_ON = 0f;
    public const float LEVEL_OFF = -80f;

    public AudioMixer? m_Mixer;
    public AudioMixerGroup? m_Effect;
    public AudioSource? m_AudioSource;
    public AudioClip? m_ButtonTab;
    public AudioClip? m_Error;
    public AudioClip?[] m_Slide = new AudioClip?[2];
    public AudioClip?[] m_Popup = new AudioClip?[2];
    public AudioClip? m_Scissors;
    public AudioClip? m_Fail;
    public AudioClip? m_Intervation;
    public AudioClip? m_Complete;
    public AudioClip? m_StartPopup;
    public AudioClip? m_FinishPopup;
    public AudioClip? m_Wipe;
    public AudioClip? m_Destroyed;
    public AudioClip?[] m_PulseSounds = [];
    public AudioClip? m_BGMSound;
    public bool m_IsVoiceOn;

    protected override void Awake() => DontDestroyOnLoad(gameObject);

    protected override void Start()
    {
        var prefs = gameObject.App.Prefs;
        float voice = prefs.GetFloat(QoConfig.AUDIO_VOICE, LEVEL_ON);
        m_Mixer?.SetFloat(QoConfig.AUDIO_VOICE, voice);
        m_IsVoiceOn = voice == LEVEL_ON;
        m_Mixer?.SetFloat(QoConfig.AUDIO_EFFECT, prefs.GetFloat(QoConfig.AUDIO_EFFECT, LEVEL_ON));
        m_Mixer?.SetFloat(QoConfig.AUDIO_BGM, prefs.GetFloat(QoConfig.AUDIO_BGM, LEVEL_ON));
    }

    // A sound already playing is not cut unless forced; "popup" and "slide" open with [0] and close with [1].
    public void Play(string name, bool on = true, bool force = false)
    {
        if (m_AudioSource == null) return;
        if (m_AudioSource.isPlaying && !force) return;
        m_AudioSource.Stop();
        var clip = name switch
        {
            QoConfig.SOUND_TAB => m_ButtonTab,
            QoConfig.SOUND_ERROR => m_Error,
            QoConfig.SOUND_POPUP => m_Popup.ElementAtOrDefault(on ? 0 : 1),
            QoConfig.SOUND_SLIDE => m_Slide.ElementAtOrDefault(on ? 0 : 1),
            QoConfig.SOUND_SCISSORS => m_Scissors,
            QoConfig.SOUND_INTERVATION => m_Intervation,
            QoConfig.SOUND_COMPLETE => m_Complete,
            QoConfig.SOUND_FAIL => m_Fail,
            QoConfig.SOUND_STARTPOPUP => m_StartPopup,
            QoConfig.SOUND_FINISHPOPUP => m_FinishPopup,
            QoConfig.SOUND_WIPE => m_Wipe,
            QoConfig.SOUND_DESTROY => m_Destroyed,
            _ => null,
        };
        if (clip is not null) m_AudioSource.PlayOneShot(clip);
    }

    public void PlayClickButton() => Play(QoConfig.SOUND_TAB, true, true);

    public void Stop()
    {
        if (m_AudioSource != null) m_AudioSource.Stop();
    }

    public void SetMixerVolumeOn(string parameter, bool on) => SetMixerVolume(parameter, on ? LEVEL_ON : LEVEL_OFF);

    // Any level, stored under the parameter's own name so that the next start restores it. The voice flag follows
    // every voice level, not only the switch, so that it never disagrees with the mixer.
    public void SetMixerVolume(string parameter, float level)
    {
        gameObject.App.Prefs.SetFloat(parameter, level);
        if (m_Mixer is not null && !m_Mixer.SetFloat(parameter, level)) Log.Warning($"the sound mixer has no level '{parameter}'");
        if (parameter == QoConfig.AUDIO_VOICE) m_IsVoiceOn = level == LEVEL_ON;
    }

    // The first pulse sound whatever the pulse; none when there are no pulse sounds.
    public AudioClip? GetPulseSound(float pulse) => m_PulseSounds.Length > 0 ? m_PulseSounds[0] : null;

    public AudioClip? GetBGMSound() => m_BGMSound;

    // The template "UI/QoSoundManager": the mixer Master > Effect, Voice, BGM with its three exposed levels, the
    // shared source routed to Effect, and the interface clips.
    internal static GameObject Build()
    {
        var mixer = new AudioMixer("QoMixer");
        var effect = mixer.AddGroup("Effect");
        var voice = mixer.AddGroup("Voice");
        var bgm = mixer.AddGroup("BGM");
        mixer.ExposeVolume(QoConfig.AUDIO_EFFECT, effect);
        mixer.ExposeVolume(QoConfig.AUDIO_VOICE, voice);
        mixer.ExposeVolume(QoConfig.AUDIO_BGM, bgm);

        var go = new GameObject(OBJECT_NAME);
        var source = go.AddComponent<AudioSource>();
        source.outputAudioMixerGroup = effect;
        var clips = InterfaceSounds.LoadClips();
        var manager = go.AddComponent<QoSoundManager>();
        manager.m_Mixer = mixer;
        manager.m_Effect = effect;
        manager.m_AudioSource = source;
        manager.m_ButtonTab = clips[QoConfig.SOUND_TAB];
        manager.m_Error = clips[QoConfig.SOUND_ERROR];
        manager.m_Slide = [clips[InterfaceSounds.SLIDE_OPEN], clips[InterfaceSounds.SLIDE_CLOSE]];
        manager.m_Popup = [clips[InterfaceSounds.POPUP_OPEN], clips[InterfaceSounds.POPUP_CLOSE]];
        manager.m_Scissors = clips[QoConfig.SOUND_SCISSORS];
        manager.m_Fail = clips[QoConfig.SOUND_FAIL];
        manager.m_Intervation = clips[QoConfig.SOUND_INTERVATION];
        manager.m_Complete = clips[QoConfig.SOUND_COMPLETE];
        manager.m_StartPopup = clips[QoConfig.SOUND_STARTPOPUP];
        manager.m_FinishPopup = clips[QoConfig.SOUND_FINISHPOPUP];
        manager.m_Wipe = clips[QoConfig.SOUND_WIPE];
        manager.m_Destroyed = clips[QoConfig.SOUND_DESTROY];
        var (pulse, music) = TriageSim.Characters.TriageSounds.LoadSoundManagerClips(QoResourceBundle.Get(InterfaceSounds.BUNDLE));
        manager.m_PulseSounds = [pulse];
        manager.m_BGMSound = music;
        return go;
    }
}
