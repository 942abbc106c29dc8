using Qo.Engine;
using Qo.Engine.Animation;
using Qo.Engine.Navigation;

namespace Qo.TriageSim.Play;

/// <summary>The carry team's model as the "triage" bundle holds it, and the components that bring it to life.</summary>
/// <remarks>Under the root "ParamedicManager": the paramedics "ParamedicFront" and "ParamedicBack" (each a skeleton from
/// "Hips" and its skinned meshes) and "Stretcher", whose moving part "StretcherBody" carries the mesh, the four handle
/// sockets and "PatientPoint", where a carried patient lies. Bundles hold no components, so they are added here by name.</remarks>
public static class ParamedicCrew
{
    public const string TEMPLATE = "ParamedicManager";
    public const string FRONT = "ParamedicFront", BACK = "ParamedicBack", STRETCHER = "Stretcher";
    public const string STRETCHER_BODY = "StretcherBody", PATIENT_POINT = "PatientPoint";
    public const string FRONT_LEFT_HANDLE = "Handle_FrontLeft", FRONT_RIGHT_HANDLE = "Handle_FrontRight";
    public const string BACK_LEFT_HANDLE = "Handle_BackLeft", BACK_RIGHT_HANDLE = "Handle_BackRight";

    // A loaded stretcher goes at a steady walk.
    public const float WALK_SPEED = 1.1f;

    /// <summary>Adds the crew's components to a model built from the template; a model lacking a part is left as it is, with the reason logged.</summary>
    public static ParamedicManager? Dress(GameObject root)
    {
        var t = root.transform;
        var front = t.Find(FRONT);
        var back = t.Find(BACK);
        var stretcher = t.Find(STRETCHER);
        var body = stretcher?.Find(STRETCHER_BODY);
        if (front is null || back is null || stretcher is null || body is null)
        {
            Log.Error($"carry team '{root.name}' lacks one of {FRONT}, {BACK}, {STRETCHER}/{STRETCHER_BODY}; it cannot carry");
            return null;
        }
        var frontAnimator = Part(front, ParamedicClips.Paramedic(front, true), ParamedicStretcherType.FrontParamedic, body.Find(FRONT_LEFT_HANDLE), body.Find(FRONT_RIGHT_HANDLE));
        var backAnimator = Part(back, ParamedicClips.Paramedic(back, false), ParamedicStretcherType.BackParamedic, body.Find(BACK_LEFT_HANDLE), body.Find(BACK_RIGHT_HANDLE));
        var stretcherAnimator = Part(stretcher, ParamedicClips.Stretcher(STRETCHER_BODY), ParamedicStretcherType.Stretcher, null, null);

        var agent = root.AddComponent<NavMeshAgent>();
        agent.speed = WALK_SPEED;
        agent.acceleration = 3f;
        agent.angularSpeed = 160f;
        agent.radius = 0.6f;
        agent.height = 1.8f;
        agent.enabled = false;

        var pm = root.AddComponent<ParamedicManager>();
        pm.animatorParamedicFront = frontAnimator;
        pm.animatorParamedicBack = backAnimator;
        pm.anmatorStretcher = stretcherAnimator;
        pm.m_FrontLeftHands = frontAnimator.GetBoneTransform(AvatarIKGoal.LeftHand);
        pm.m_BackRightHands = backAnimator.GetBoneTransform(AvatarIKGoal.RightHand);
        pm.m_NavMeshAgent = agent;
        pm.m_StretcherPoint = body.Find(PATIENT_POINT);
        return pm;
    }

    private static Animator Part(Transform part, AnimatorController controller, ParamedicStretcherType type, Transform? left, Transform? right)
    {
        var animator = part.gameObject.AddComponent<Animator>();
        animator.runtimeAnimatorController = controller;
        var setting = part.gameObject.AddComponent<ParamedicStretcherSetting>();
        setting.paramedic = type;
        setting.LeftSocket = left;
        setting.RightSocket = right;
        setting.IkAnimator = animator;
        return animator;
    }
}
