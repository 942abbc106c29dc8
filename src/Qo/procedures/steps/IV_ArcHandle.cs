using Qo.Engine;

namespace Qo.Procedures;

// Marks the handle of an arc slider.
public class IV_ArcHandle : Behaviour
{
}
