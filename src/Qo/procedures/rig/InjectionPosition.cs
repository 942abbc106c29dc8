namespace Qo.Procedures.Rig;

/// <summary>Which close-up the catheter goes into.</summary>
public enum InjectionPosition
{
    Hand = 0,
    Arm = 1,
}
