using Qo.Engine;

namespace Qo.Neuro;

public partial class MotorPower : Behaviour
{
    public bool m_IsA;

    public void ChangeCamera(CurrentPart part) => _ = part;
}
