using Qo.Engine;

namespace Qo.Procedures.Rig;

/// <summary>Kept on authoring objects of the set; it does nothing.</summary>
public sealed class IV_ReshaderTest : Behaviour
{
}
