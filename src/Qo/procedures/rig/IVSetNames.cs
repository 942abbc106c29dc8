namespace Qo.Procedures.Rig;

/// <summary>Names shared by the generated procedure set and the code that wires it: the "iv_injection" bundle's
/// templates and the nodes the rig's fields are found by.</summary>
public static class IVSetNames
{
    public const string BUNDLE = "iv_injection";
    public const string PATIENT_ROOM = "IV_PatientRoom";
    public const string NURSE_STATION = "IV_NurseStation";
    public const string RIG = "IV_CatheterRig";

    public const string BED = "HoisptalBed_Complete";
    public const string PROBES = "Probes";

    public const string ARM = "Arm";
    public const string ARM_MODEL = "ArmModel";
    public const string CATHETER = "Catheter";
    public const string ZELCO = "Zelco";
    public const string CANNULA = "Cannula";
    public const string STYLET = "Stylet";
    public const string RUBBER = "Rubber";
    public const string BLOOD_ZELCO = "BloodZelco";
    public const string BLOOD_STYLET = "BloodStylet";
    public const string TOURNIQUET_ARM = "Tourniquet_Arm";
    public const string TOURNIQUET_HAND = "Tourniquet_Hand";
    public const string ALCOHOL_COTTON = "AlcoholCotton";
    public const string SWAB = "SwabAnimated";
    public const string SWAB_PAD = "Pad";
    public const string NURSE_ARM = "Nurse_Arm";
    public const string NURSE_HAND = "Nurse_Hand";
    public const string DRESSING_ARM = "Dressing_Arm";
    public const string DRESSING_HAND = "Dressing_Hand";
    public const string DRESSING_INFO = "DressingInfo";
    public const string SOCKET_ARM = "Socket_Arm";
    public const string SOCKET_HAND = "Socket_Hand";
    public const string SOCKET_UI = "SocketUI";
    public const string DOSIFLOW = "DosiFlow";
    public const string DOSIFLOW_DIAL = "DosiFlow_Dial";
    public const string ROLLER_CLAMP = "RollerClamp";
    public const string ROLLER_WHEEL = "Wheel";

    // Material keys the wiring reads.
    public const string MAT_ARM = "ArmSkin";
    public const string MAT_HUB = "Hub";
    public const string MAT_BLOOD_ZELCO = "BloodHub";
    public const string MAT_BLOOD_STYLET = "BloodChamber";
    public const string MAT_DRESSING = "Dressing";
    public const string TEX_DRESSING = "Iv/dressing.png";
    public const string TEX_DRESSING_WRITTEN = "Iv/dressing_written.png";

    /// <summary>The hub colours of 18G, 20G, 22G and 24G as the trays show them (green, pink, blue, yellow).</summary>
    public static readonly Engine.Color[] GaugeColours =
    [
        Engine.Color.FromBytes(46, 160, 67),
        Engine.Color.FromBytes(236, 110, 160),
        Engine.Color.FromBytes(40, 110, 200),
        Engine.Color.FromBytes(246, 206, 40),
    ];

    /// <summary>Where the catheter starts along its socket and where its advance stops.</summary>
    public const float CATHETER_START = -7.2f;
    public const float CATHETER_END = -5.2f;
}
