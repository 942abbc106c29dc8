using System.Collections;
using Qo.Engine;
using Qo.Engine.Audio;

namespace Qo;

// Sources that come out of a bundle cannot point at the run's mixer; this routes them to its group once the
// sound manager exists.
public sealed class RebindAudioMixerForBundles : Behaviour
{
    public enum SOUND_TYPE
    {
        Master = 0,
        Effect = 1,
        Voice = 2,
        BGM = 3,
    }

    public SOUND_TYPE m_SoundType;
    public AudioSource?[]? m_Sources;

    protected override void Start() => StartCoroutine(Rebind());

    // The mixer is read only after the sound manager has appeared; reading it first would fail whenever bundle
    // content is made before the manager.
    private IEnumerator Rebind()
    {
        QoSoundManager? manager;
        while ((manager = QoUtil.FindSoundManager()) is null) yield return null;
        var mixer = manager.m_Mixer;
        if (mixer is null) yield break;
        var groups = mixer.FindMatchingGroups("Master");
        int index = (int)m_SoundType;
        if (index < 0 || index >= groups.Length)
        {
            Log.Warning($"'{name}': the sound mixer has no group at position {index} under Master");
            yield break;
        }
        if (m_Sources is null) yield break;
        foreach (var source in m_Sources)
            if (source != null) source.outputAudioMixerGroup = groups[index];
    }
}
