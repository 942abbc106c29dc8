using System.Collections;
using System.Numerics;
using Qo.Engine;
using Qo.Engine.Animation;
using Qo.Engine.Navigation;
using Qo.Engine.Rendering;
using Qo.Engine.Scene3D;

namespace Qo.TriageSim.Play;

/// <summary>A crew of two paramedics with a stretcher that carries one patient to its tarp slot, then fades away.</summary>
/// <remarks>The lift, the walk and the drop are paced by the crew's animation states (<see cref="StretcherSetting"/>):
/// sit down and load, stand up, walk, sit down and unload, stand up.</remarks>
public sealed class ParamedicManager : Behaviour, IPatientCarrier
{
    public const string WITH_PATIENT = "WithPatient";
    public const string SIT_DOWN_STATE = "ParamedicStretcher_SitDown";
    public const string PUT_DOWN_STATE = "StretcherPutDown";
    public const string LIE_STRETCHER = "lieStretcher";
    public const string IS_DIE = "isDie";
    public const string LIE_ON_STRETCHER = "LieOnStretcher";
    public const string LIE_ON_STRETCHER_DIE = "LieOnStretcher_Die";
    public const string ALPHA_FADE = "_AlphaFade";

    // Walking ends once the crew is this close to where it was sent; further off than the second distance it is sent again.
    public const float ARRIVED = 0.1f, RESEND = 0.3f;
    public const int FADE_STEPS = 10;
    public const float FADE_STEP_SECONDS = 0.05f;

    public Patient? m_TargetPatient;
    public Transform? m_Destination;
    public Animator? m_PatientAnimator;
    public bool m_WalkStart;
    public bool m_Destory;
    public Animator? animatorParamedicFront;
    public Animator? animatorParamedicBack;
    public Animator? anmatorStretcher;
    public Transform? m_FrontLeftHands;
    public Transform? m_BackRightHands;
    public NavMeshAgent? m_NavMeshAgent;
    public float m_DestinationDistance = 0.8f;

    /// <summary>Where a patient lies on the stretcher (the stretcher's position object).</summary>
    public Transform? m_StretcherPoint;

    private Routine? m_Fade;

    /// <summary>Whether the fade-out has started; the crew is destroyed when it ends.</summary>
    public bool IsFading => m_Fade is not null;

    public void TakePatient(Patient patient, Transform slot)
    {
        m_NavMeshAgent ??= GetComponent<NavMeshAgent>();
        if (m_NavMeshAgent != null) m_NavMeshAgent.enabled = false;
        var at = patient.transform;
        transform.SetPositionAndRotation(at.position + at.right * m_DestinationDistance, at.rotation);

        m_PatientAnimator = patient.PatientAnimator;
        patient.SetTakingState(true, this);
        if (m_PatientAnimator != null)
        {
            string clip = m_PatientAnimator.GetCurrentAnimatorClip(0)?.name ?? "";
            if (clip.Contains("red", StringComparison.Ordinal))
            {
                m_PatientAnimator.Play(LIE_ON_STRETCHER, 0);
            }
            else if (clip.Contains("black", StringComparison.Ordinal))
            {
                m_PatientAnimator.Play(LIE_ON_STRETCHER_DIE, 0);
                m_PatientAnimator.SetBool(IS_DIE, true);
            }
        }

        m_TargetPatient = patient;
        m_Destination = slot;
        SitDown(false);
        m_PatientAnimator?.SetBool(LIE_STRETCHER, true);
    }

    /// <summary>Sends the crew to another slot; a walking crew turns toward it at once.</summary>
    public void SetUpdateDestination(Transform slot)
    {
        m_Destination = slot;
        if (m_WalkStart) UpdateDestination();
    }

    public void UpdateDestination()
    {
        if (m_Destination == null || m_NavMeshAgent == null) return;
        m_NavMeshAgent.enabled = true;
        if (m_NavMeshAgent.SetDestination(Target())) return;
        // Standing still counts as arrived, so the patient is still delivered (onto its slot) rather than carried for ever.
        Log.Warning($"{name}: no walkable way to the slot '{m_Destination.name}'; the crew puts the patient down where it stands");
        m_NavMeshAgent.ResetPath();
    }

    private Vector3 Target() => m_Destination!.position + transform.right * m_DestinationDistance;

    public void UpdatePatientPosition()
    {
        if (m_TargetPatient == null || m_FrontLeftHands == null || m_BackRightHands == null) return;
        m_TargetPatient.transform.position = (m_FrontLeftHands.position + m_BackRightHands.position) * 0.5f - new Vector3(0, 0.1f, 0);
    }

    public void PatientToStretcher()
    {
        var point = m_StretcherPoint ?? anmatorStretcher?.transform;
        if (m_TargetPatient == null || point == null) return;
        m_TargetPatient.transform.SetParent(point, true);
        m_TargetPatient.transform.position = point.position;
    }

    public void PatientToFloor()
    {
        if (m_TargetPatient == null || m_Destination == null) return;
        m_TargetPatient.transform.SetParent(m_Destination, true);
        m_TargetPatient.transform.position = m_Destination.position;
    }

    public void GetUpExit()
    {
        // Both paramedics end their stand-up together; the second report of the same stand-up changes nothing.
        if (IsFading) return;
        if (!m_Destory)
        {
            // A crew with nowhere to go (the stand-alone rig) just stands.
            if (m_Destination == null) return;
            UpdateDestination();
            m_WalkStart = true;
            return;
        }
        m_Fade = StartCoroutine(FadeOut());
        m_PatientAnimator?.SetBool(LIE_STRETCHER, false);
        if (m_TargetPatient != null) m_TargetPatient.SetTakingState(false, null);
    }

    protected override void Update()
    {
        if (!m_WalkStart || m_NavMeshAgent == null) return;
        float d = Vector3.Distance(m_NavMeshAgent.destination, transform.position);
        if (d >= RESEND)
        {
            UpdateDestination();
        }
        else if (d < ARRIVED)
        {
            m_NavMeshAgent.enabled = false;
            m_WalkStart = false;
            m_Destory = true;
            SitDown(true);
        }
    }

    private void SitDown(bool withPatient)
    {
        foreach (var paramedic in (ReadOnlySpan<Animator?>)[animatorParamedicFront, animatorParamedicBack])
        {
            if (paramedic == null) continue;
            paramedic.SetBool(WITH_PATIENT, withPatient);
            paramedic.Play(SIT_DOWN_STATE, 0, 0);
        }
        anmatorStretcher?.Play(PUT_DOWN_STATE, 0, 0);
    }

    private IEnumerator FadeOut()
    {
        var materials = FadedMaterials();
        for (int step = FADE_STEPS - 1; step >= 0; step--)
        {
            float alpha = step / (float)FADE_STEPS;
            foreach (var m in materials) m.SetFloat(ALPHA_FADE, alpha);
            yield return new WaitForSeconds(FADE_STEP_SECONDS);
        }
        Destroy(gameObject);
    }

    // Both paramedics' skinned meshes and the stretcher's mesh; a material two parts share is faded once.
    private List<Material> FadedMaterials()
    {
        var found = new List<Material>();
        void Add(Material? m)
        {
            if (m is not null && !found.Contains(m)) found.Add(m);
        }
        foreach (var part in (ReadOnlySpan<Animator?>)[animatorParamedicFront, animatorParamedicBack])
        {
            if (part == null) continue;
            foreach (var r in part.gameObject.GetComponentsInChildren<SkinnedMeshRenderer>(true)) Add(r.sharedMaterial);
        }
        if (anmatorStretcher != null)
            foreach (var r in anmatorStretcher.gameObject.GetComponentsInChildren<MeshRenderer>(true)) Add(r.sharedMaterial);
        return found;
    }
}
