using Qo.Engine;
using Qo.Engine.Animation;

namespace Qo.TriageSim.Play;

/// <summary>Keeps a paramedic's hands on the stretcher handles while the stretcher is held up ("StretcherOff" on).</summary>
/// <remarks>Sits on the animated part beside its animator; on the stretcher itself it only names the part.</remarks>
public sealed class ParamedicStretcherSetting : Behaviour, IAnimatorIKHandler
{
    public ParamedicStretcherType paramedic;
    public Transform? LeftSocket;
    public Transform? RightSocket;
    public Animator? IkAnimator;
    public float IkWeight;

    private bool IsParamedic => paramedic != ParamedicStretcherType.Stretcher;

    protected override void Start()
    {
        IkAnimator ??= GetComponent<Animator>();
        if (!IsParamedic || IkAnimator == null) return;
        IkAnimator.SetBool(StretcherSetting.STRETCHER_OFF, true);
        IkWeight = 1;
    }

    protected override void Update()
    {
        if (!IsParamedic || IkAnimator == null) return;
        IkWeight = IkAnimator.GetBool(StretcherSetting.STRETCHER_OFF) ? 1 : 0;
    }

    public void OnAnimatorIK(int layerIndex)
    {
        if (!IsParamedic || IkAnimator == null) return;
        Reach(AvatarIKGoal.LeftHand, LeftSocket);
        Reach(AvatarIKGoal.RightHand, RightSocket);
    }

    private void Reach(AvatarIKGoal goal, Transform? socket)
    {
        if (socket == null)
        {
            IkAnimator!.SetIKPositionWeight(goal, 0);
            IkAnimator.SetIKRotationWeight(goal, 0);
            return;
        }
        IkAnimator!.SetIKPositionWeight(goal, IkWeight);
        IkAnimator.SetIKRotationWeight(goal, IkWeight);
        IkAnimator.SetIKPosition(goal, socket.position);
        IkAnimator.SetIKRotation(goal, socket.rotation);
    }
}
