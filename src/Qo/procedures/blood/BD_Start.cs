namespace Qo.Procedures;

// Step 0 of the blood draw: the IV trainer's patient card step, reading the blood-draw play object.
public class BD_Start : IV_Start
{
    public BD_Start() => m_Play = BDCreateObjectManager.GetScript;
}
