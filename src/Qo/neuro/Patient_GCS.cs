using System.Collections;
using Qo.Engine;
using Qo.Engine.Animation;
using Qo.Engine.Audio;
using Qo.Engine.Scene3D;
using Qo.Model;
using Qo.TriageSim.Characters;

namespace Qo.Neuro;

// The patient model of the GCS trainer: takes a record, sets the state machine's scores, the voice, the tube and
// the look, and voices the patient's answers to talk and pain.
public class Patient_GCS : Behaviour
{
    public const int ANIM_BODY_LAYER = 0;
    public const int ANIM_HAND_LAYER = 1;
    public const int ANIM_EYE_LAYER = 2;
    public const string ANIM_IDLE = "idle";
    public const string ANIM_EYE = "Eye";
    public const string ANIM_VERBAL = "Verbal";
    public const string ANIM_MOTOR = "Motor";
    public const string ANIM_LEFTHAND = "LeftHand";
    public const string ANIM_GENDER = "gender";

    public const int WEIGHT_LOWERING = 50;
    // An injury above this degree takes the limb out of the motor test.
    public const int LIMB_INJURED_DEGREE = 2;

    private static readonly float[] s_RightArm = [7.2f, 8.3f, 8.4f, 9.2f];
    private static readonly float[] s_LeftArm = [7.1f, 8.1f, 8.2f, 9.1f];

    public Animator? m_Animator;
    public PatientData? m_Data;
    public TriageDetailTextureManager? m_TextureManager;
    public SkinnedMeshRenderer?[] m_Hairs = [];
    public AudioClip?[] m_Sounds_Talk_V4 = [];
    public AudioClip?[] m_Sounds_Talk_V3 = [];
    public AudioClip?[] m_Sounds_Talk_V2 = [];
    public AudioClip?[] m_Sounds_Pain_V3 = [];
    public AudioClip?[] m_Sounds_Pain_V2 = [];
    public AudioClip?[] m_Sounds_Talk = [];
    public AudioClip?[] m_Sounds_Pain = [];
    public AudioSource? m_Audio;
    public GameObject? m_TracheostomyTube;

    public void SetData(PatientData data)
    {
        m_Data = data;
        if (m_Animator)
        {
            m_Animator!.Play(ANIM_IDLE, ANIM_BODY_LAYER);
            m_Animator.Play(ANIM_IDLE, ANIM_HAND_LAYER);
            m_Animator.Play(ANIM_IDLE, ANIM_EYE_LAYER);
            m_Animator.SetInteger(ANIM_EYE, data.response.eye_opening);
            m_Animator.SetInteger(ANIM_VERBAL, data.response.verbal);
            m_Animator.SetInteger(ANIM_MOTOR, data.response.motor);
            m_Animator.SetBool(ANIM_GENDER, data.gender);
        }
        switch (data.response.verbal)
        {
            case >= 4:
                m_Sounds_Talk = m_Sounds_Talk_V4;
                m_Sounds_Pain = m_Sounds_Pain_V3;
                break;
            case 3:
                m_Sounds_Talk = m_Sounds_Talk_V3;
                m_Sounds_Pain = m_Sounds_Pain_V3;
                break;
            case 2:
                m_Sounds_Talk = m_Sounds_Talk_V2;
                m_Sounds_Pain = m_Sounds_Pain_V2;
                break;
        }
        m_TracheostomyTube?.SetActive(data.response.verbal == 0);
        CheckLeftHandsInjury();
        if (data.patient_weight > WEIGHT_LOWERING) data.patient_weight -= WEIGHT_LOWERING;
        var hair = m_Hairs.Length == 0 ? null : m_Hairs[QoUtil.RandomSource.Next(m_Hairs.Length)];
        m_TextureManager?.CharacterSet_GCS((int)data.age, data.patient_weight, hair, data.skin_tone, data.hair_tone, data.hair_color);
    }

    public PatientData? GetPatientData() => m_Data;

    public void TalkSound(float delayTime) => PlayLater(m_Sounds_Talk, delayTime);

    public void PainSound(float delayTime) => PlayLater(m_Sounds_Pain, delayTime);

    // The routine dies with the model, so a patient hidden before the delay ends stays silent.
    private void PlayLater(AudioClip?[] set, float delay)
    {
        if (m_Data is null || m_Data.response.verbal <= 1 || set.Length == 0 || !isActiveAndEnabled) return;
        var clip = set[QoUtil.RandomSource.Next(set.Length)];
        StartCoroutine(Play(clip, delay));
    }

    private IEnumerator Play(AudioClip? clip, float delay)
    {
        yield return new WaitForSeconds(delay);
        if (m_Audio && clip is not null) m_Audio!.PlayOneShot(clip);
    }

    public void CheckLeftHandsInjury()
    {
        if (m_Data is null || !m_Animator) return;
        var injuries = m_Data.injury;
        if (injuries is null || injuries.Length == 0)
        {
            m_Animator!.SetBool(ANIM_LEFTHAND, false);
            return;
        }
        // The left arm answers only for an injured right arm. With both arms (and both legs) injured no arm can
        // show the response; the flag is cleared rather than left from the patient before.
        m_Animator!.SetBool(ANIM_LEFTHAND, Injured(injuries, s_RightArm) && !Injured(injuries, s_LeftArm));
    }

    // A part listed more than once counts with its worst degree.
    private static bool Injured(Injury[] injuries, float[] parts) =>
        injuries.Any(i => i.degree > LIMB_INJURED_DEGREE && parts.Any(p => MathF.Abs(p - i.part) < 0.001f));
}
