using Qo.Engine;

namespace Qo.Neuro;

/// <summary>Marks the motor-power figures; it has no behaviour of its own.</summary>
public class GCSMotorpowerAnim : Behaviour
{
}
