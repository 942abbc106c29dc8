using System.Numerics;

namespace Qo.TriageSim.Characters;

/// <summary>Where a wound decal sits on a model's texture: its tiling and offset.</summary>
public struct InjuryPosData
{
    public Vector2 tile;
    public Vector2 offset;
}
