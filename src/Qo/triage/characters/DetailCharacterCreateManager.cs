using Qo.Engine;

namespace Qo.TriageSim.Characters;

/// <summary>A placeholder of the model-preparation scenes: its operations do nothing visible.</summary>
public sealed class DetailCharacterCreateManager : Behaviour
{
    public GameObject[] characters = [];

    public void CharacterRegister() { }

    public void CreateCharacter() { }

    public void CharacterSetting() { }
}
