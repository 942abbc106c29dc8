using System.Numerics;

namespace Qo.Procedures.Rig;

/// <summary>Names shared by the generated blood-draw set and the code that wires it: the draw arm's and the tube rig's
/// templates in the "iv_injection" bundle, their nodes and material keys.</summary>
public static class BDSetNames
{
    public const string DRAW_ARM = "BD_DrawArm";
    public const string TUBE_RIG = "BD_TubeRig";

    // Where the scene puts the two sets: apart from the rooms, which are hidden while they are shown.
    public static readonly Vector3 DRAW_AT = new(6f, 0f, 0f);
    public static readonly Vector3 TUBES_AT = new(8f, 0f, 0f);

    // The draw arm, palm up with the elbow's crease at the local origin's x.
    public const string ARM_ROOT = "ArmRoot";
    public const string ARM = "Arm";
    public const string TOURNIQUET = "Tourniquet";
    public const string DISINFECT_COTTON = "DisinfectCotton";
    public const string SYRINGE = "Syringe";
    public const string PLUNGER = "Plunger";
    public const string SYRINGE_BLOOD = "SyringeBlood";
    public const string SYRINGE_PIVOT = "SyringePivot";
    public const string COTTON_ON_PUNCTURE = "CottonOnPuncture";
    public const string BANDAGE = "Bandage";

    // The tube rig: the small (3 cc) and large (5 cc) tube models, the filling syringe and the blood stream.
    public const string SMALL_TUBE = "SmallTube";
    public const string SMALL_BLOOD = "SmallBlood";
    public const string SMALL_CAP = "SmallCap";
    public const string LARGE_TUBE = "LargeTube";
    public const string LARGE_BLOOD = "LargeBlood";
    public const string LARGE_CAP = "LargeCap";
    public const string GEL = "Gel";
    public const string BARCODE = "Barcode";
    public const string BLOOD_PARTICLE = "BloodParticle";

    public const string MAT_SKIN = "BDSkin";
    public const string MAT_BLOOD = "BDBlood";
    public const string MAT_TUBE_BLOOD = "TubeBlood";
    public const string MAT_GLASS = "TubeGlass";
    public const string MAT_SMALL_CAP = "SmallCap";
    public const string MAT_LARGE_CAP = "LargeCap";
    public const string MAT_GEL = "TubeGel";
    public const string MAT_SYRINGE = "SyringeClear";

    /// <summary>The liquid shader: keeps what lies below a level set by "_FillAmount", tilted by "_WobbleX" and "_WobbleZ".</summary>
    public const string LIQUID_SHADER = "Liquid";

    /// <summary>The fill amount at which the liquid shows nothing, and the scale that maps a fill amount to the liquid's
    /// height: level = (LIQUID_TOP - fill) / LIQUID_SPAN over the liquid mesh's local height 0 to 1.</summary>
    public const float LIQUID_TOP = 0.55f;
    public const float LIQUID_SPAN = 0.08f;

    /// <summary>The fraction of the liquid's height that shows at a fill amount (the desktop shader's rule).</summary>
    public static float LiquidLevel(float fillAmount) => (LIQUID_TOP - fillAmount) / LIQUID_SPAN;

    /// <summary>How far the draw syringe's plunger travels for a full syringe, metres along its local -z.</summary>
    public const float PLUNGER_TRAVEL = 0.0355f;

    /// <summary>The droplets of the blood stream.</summary>
    public const int DROPLETS = 10;
}
