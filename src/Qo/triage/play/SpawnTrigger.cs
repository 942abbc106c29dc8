using Qo.Engine;

namespace Qo.TriageSim.Play;

/// <summary>The volume around a map's spawn area; the tarp logic listens to patients leaving it.</summary>
public sealed class SpawnTrigger : Behaviour
{
}
