using Qo.Engine.Bundles;

namespace Qo.Neuro;

// Where the motor-power stage finds its figures when the downloaded "triage" bundle does not hold them (the host
// registers the generated one).
public sealed class MotorFigureSource(Func<AssetBundle?> open)
{
    public AssetBundle? Open() => open();
}
