namespace Qo.Procedures.Rig;

/// <summary>The stage of the procedure's 3D set: which room or close-up is shown and where the camera stands.</summary>
public enum IVInjectionState
{
    TreatmentRoom = 0,
    PatientsRoom = 1,
    ArmCheck = 2,
    LeftArmA = 3,
    LeftArmB = 4,
    LeftHandA = 5,
    LeftHandB = 6,
    CatheterAngleLeftArm = 7,
    CatheterAngleLeftHand = 8,
    RightArm = 9,
    RightHand = 10,
    CatheterAngleRightArm = 11,
    CatheterAngleRightHand = 12,
    InfusionRegulator = 13,
    InfusionPump = 14,
}
