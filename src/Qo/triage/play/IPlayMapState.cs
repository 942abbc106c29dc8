namespace Qo.TriageSim.Play;

/// <summary>What the map's small components read of the play scene: whether it shows the map (no page over it).</summary>
public interface IPlayMapState
{
    bool IsMapState { get; }
}
