namespace Qo.TriageSim.Characters;

/// <summary>The kind of figure an authoring rig dresses.</summary>
public enum CharacterType
{
    Male = 0,
    Female = 1,
    Boy = 2,
    Girl = 3,
    Baby = 4,
}
