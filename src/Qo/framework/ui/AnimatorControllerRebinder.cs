using Qo.Engine;
using Qo.Engine.Animation;

namespace Qo;

// Gives state machines back the controller they were saved with when the one they carry lost its clips,
// as happens to objects that come out of a content bundle.
public sealed class AnimatorControllerRebinder : Behaviour
{
    public List<AnimatorConatiner> m_AnimatorContainerList = [];

    public sealed class AnimatorConatiner
    {
        public Animator? animator;
        public AnimatorController? animatorController;
    }

    public void AddAnimatorContainer(Animator animator, AnimatorController animatorController) =>
        m_AnimatorContainerList.Add(new AnimatorConatiner { animator = animator, animatorController = animatorController });

    public void Rebind()
    {
        foreach (var pair in m_AnimatorContainerList)
        {
            if (!pair.animator || pair.animatorController is null) continue;
            if (!HasClips(pair.animator!.runtimeAnimatorController)) pair.animator.runtimeAnimatorController = pair.animatorController;
        }
        Destroy(this);
    }

    private static bool HasClips(AnimatorController? controller) =>
        controller is not null && controller.Layers.Any(layer => layer.States.Any(state => state.Clip is not null));
}
