using Qo.Engine;
using Qo.Engine.Animation;

namespace Qo.TriageSim.Play;

// Stand-in for the triage patient until the play scene's own class arrives: only what the stretcher crew and the
// resource manager's crew spawning use.
public sealed class Patient : Behaviour
{
    public Animator? m_Animator;
    public bool m_isTakingState;
    public ParamedicManager? m_Paramedic;

    protected override void Awake() => m_Animator ??= GetComponent<Animator>();

    public void SetTakingState(bool on, ParamedicManager? crew)
    {
        m_Paramedic = crew;
        m_isTakingState = on;
    }

    public void UpdateParamedicDestination(Transform slot)
    {
        if (m_Paramedic != null) m_Paramedic.SetUpdateDestination(slot);
    }
}
