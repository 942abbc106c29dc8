/*
 * Shows the injection set in chosen states for visual checks, without running the procedure's
 * steps. Register adds the scenes, Build makes the camera and this behaviour, and Start assembles
 * rooms, lights, rig and figures before it begins Walk or Hold. Both call Show, which clears the
 * rig with Reset and then makes the rig calls for one view, so that a view does not inherit blood,
 * dressing or offsets from the last. Rig stays null when no procedure set is found, and Show then
 * does nothing.
 */
using System.Collections;
using System.Numerics;
using Qo.Engine;
using Qo.Engine.Scene3D;

namespace Qo.Procedures.Rig;

/// <summary>Look development of the procedure set: the ward room with the patient in bed, the nurses' station and the
/// cannulation close-ups, each shown as the steps leave the rig.</summary>
/// <remarks>"LookDevIV" walks through every view in turn; "LookDevIV_{view}" holds one view (for screenshots). Bundles are the
/// downloaded ones when they hold the set, else what the host registered.</remarks>
public sealed class IVLookDevScene : Behaviour
{
    public const string SCENE_NAME = "LookDevIV";
    public const float SECONDS_PER_VIEW = 3f;

    /// <summary>The views in walking order.</summary>
    public static readonly string[] VIEWS =
    [
        "TreatmentRoom", "PatientsRoom", "ArmCheck", "Tourniquet", "Swab", "Catheter", "Flashback", "Connected", "Dressing",
        "Hand", "HandAngle", "Regulator",
    ];

    public string? m_View;

    /// <summary>The rig once built.</summary>
    public CatheterManager? Rig { get; private set; }

    /// <summary>The patient once built.</summary>
    public IV_TextureManager? Patient { get; private set; }

    /// <summary>
    /// Adds the walking scene and one scene per entry of VIEWS, 13 in all, with names such as
    /// "LookDevIV_Swab". A new view needs both an entry in VIEWS and a case in Show, which
    /// otherwise only logs a warning.
    /// </summary>
    public static void Register(App app)
    {
        app.Scenes.Register(SCENE_NAME, _ => Build(null));
        foreach (var view in VIEWS) app.Scenes.Register(SCENE_NAME + "_" + view, _ => Build(view));
    }

    private static void Build(string? view)
    {
        // The camera has to exist before Start runs, because StartCatheterManager looks up the
        // main camera's controller. The view is handed over through m_View, where null means walk
        // through them all.
        CameraControllerIV.CreateMain();
        var dev = new GameObject("IVLookDev").AddComponent<IVLookDevScene>();
        dev.m_View = view;
    }

    protected override void Start()
    {
        var source = gameObject.App.GetService<IVSetSource>();
        var set = IVSetSource.Set(source);
        var figures = IVSetSource.Figures(source);
        if (set is null)
        {
            Log.Error("procedure look development: no bundle holds the procedure set; nothing to show");
            return;
        }
        var main = new GameObject("LightMain").AddComponent<Light>();
        var sub = new GameObject("LightSub").AddComponent<Light>();
        sub.intensity = 0.4f;
        var room = IVSet.Instantiate(set, IVSetNames.PATIENT_ROOM);
        var station = IVSet.Instantiate(set, IVSetNames.NURSE_STATION);
        var rig = IVSet.BuildRig(set);
        // These references are filled in before StartCatheterManager is called below, which sets
        // LightMain's shadow values and resets the bed's blend shapes through them.
        rig.LightMain = main;
        rig.LightSub = sub;
        rig.backgroundPatientRoom = room;
        rig.backgroundNurseStation = station;
        // Takes the first child of the room's last child, so the order of nodes in the room
        // template matters. With the field filled, StartCatheterManager skips its search by name.
        rig.RefletionProbe = room.transform.GetChild(room.transform.childCount - 1).GetChild(0).gameObject;
        rig.HoisptalBed = room.transform.Children.FirstOrDefault(c => c.name == IVSetNames.BED)?.GetComponent<SkinnedMeshRenderer>();
        // Figures are optional: without the male template the rooms and close-ups still work. The
        // nurse is built inside this block, so she is absent whenever the patient is.
        if (figures is not null && figures.Contains(QoBundleEntries.Template(IVPatientModels.MALE)))
        {
            var patient = IVSet.Instantiate(figures, IVPatientModels.MALE);
            Patient = IVPatientModels.Wire(patient);
            Patient.CharacterSet(1, 58, 55, 45, 30);
            rig.patient = patient;
            if (figures.Contains(QoBundleEntries.Template(NURSE)))
            {
                // The rig poses the nurse under her stage; the stage stands her at the bedside.
                var stage = new GameObject("Stage");
                IVSet.PlaceNurseStage(stage.transform);
                rig.nurse = IVSet.Nurse(figures, stage.transform);
            }
        }
        rig.StartCatheterManager();
        // The rig's gauge starts at 18G, the enum's zero value, and LateUpdate recolours the hub
        // from it, so the gauge is set through the rig and not on the material.
        rig.SetCatheterSize(AngioCatheterType.Catheter20G);
        Rig = rig;
        // Started last because Show returns at once while Rig is null. The routine runs on this
        // behaviour, so the rig's StopAllCoroutines in Reset does not end the walk.
        StartCoroutine(m_View is null ? Walk() : Hold(m_View));
    }

    public const string NURSE = "Motor_Nurse";

    /// <summary>
    /// Has no end of its own: 12 views of 3 s make a round of 36 s, and after index 11 the
    /// remainder brings i back to 0.
    /// </summary>
    private IEnumerator Walk()
    {
        for (int i = 0; ; i = (i + 1) % VIEWS.Length)
        {
            Show(VIEWS[i]);
            yield return new WaitForSeconds(SECONDS_PER_VIEW);
        }
    }

    private IEnumerator Hold(string view)
    {
        Show(view);
        yield break;
    }

    /// <summary>Leaves the rig as the steps would at one view.</summary>
    public void Show(string view)
    {
        var rig = Rig;
        if (rig == null) return;
        Reset(rig);
        switch (view)
        {
            case "TreatmentRoom": rig.ChangeState(IVInjectionState.TreatmentRoom); break;
            case "PatientsRoom": rig.ChangeState(IVInjectionState.PatientsRoom); break;
            // ArmCheck leaves the rooms as it finds them, and Reset does not restore them, so
            // PatientsRoom goes first to bring back the room and patient that a close-up may have
            // hidden.
            case "ArmCheck": rig.ChangeState(IVInjectionState.PatientsRoom); rig.ChangeState(IVInjectionState.ArmCheck); break;
            case "Tourniquet":
                rig.ChangeState(IVInjectionState.LeftArmA);
                Tourniquet(rig);
                break;
            case "Swab":
                rig.ChangeState(IVInjectionState.LeftArmA);
                Tourniquet(rig);
                // Comes after Tourniquet, whose StopAllCoroutines would cancel the routine that
                // hides the swab after 2 s.
                rig.ActiveAlcoholCottonAnim();
                break;
            case "Catheter":
                rig.ChangeState(IVInjectionState.LeftArmA);
                Tourniquet(rig);
                // LeftArmA has just hidden the catheter, so it is activated afterwards. The tilt
                // works out as 20 * -1.1111 - 85 = -107.222 degrees and is written before the next
                // stage change, which places the parts at once.
                rig.Catheter?.SetActive(true);
                rig.catheterAngle = 20 * -1.1111f - 85;
                rig.ChangeState(IVInjectionState.CatheterAngleLeftArm);
                break;
            case "Flashback":
                rig.ChangeState(IVInjectionState.LeftArmA);
                Tourniquet(rig);
                rig.Catheter?.SetActive(true);
                rig.forwardCatheter = IVSetNames.CATHETER_END;
                rig.catheterAngle = -91.5f;
                rig.ChangeState(IVInjectionState.CatheterAngleLeftArm);
                rig.BloodAnimImmediatly();
                // BloodAnimImmediatly fills only the hub, so the stylet is brought here to the
                // state in which BloodAnim would end.
                rig.bloodStylet?.SetFloat("_Transparent", 1);
                rig.bloodStyletShape?.SetBlendShapeWeight(0, CatheterManager.STYLET_BLOOD_FULL);
                break;
            case "Connected":
                rig.ChangeState(IVInjectionState.LeftArmA);
                rig.Catheter?.SetActive(true);
                Inserted(rig);
                rig.ChangeState(IVInjectionState.LeftArmB);
                break;
            case "Dressing":
                rig.ChangeState(IVInjectionState.LeftArmA);
                rig.Catheter?.SetActive(true);
                Inserted(rig);
                rig.ChangeState(IVInjectionState.LeftArmB);
                rig.Dressing();
                rig.DressingWrite();
                if (rig.m_DressingInfoArm != null) rig.m_DressingInfoArm.text = "5/3 09:05\n20G";
                break;
            case "Hand":
                rig.ChangeState(IVInjectionState.LeftHandA);
                Tourniquet(rig);
                rig.Catheter?.SetActive(true);
                Inserted(rig);
                // Overrides the 0.088 that Inserted wrote, returning the connector to its offset
                // after Reset.
                rig.forwardRubber = -0.5f;
                rig.ChangeState(IVInjectionState.LeftHandB);
                break;
            case "HandAngle":
                rig.ChangeState(IVInjectionState.LeftHandA);
                Tourniquet(rig);
                rig.Catheter?.SetActive(true);
                // Works out as 15 * -1.1111 - 85 = -101.6665 degrees.
                rig.catheterAngle = 15 * -1.1111f - 85;
                rig.ChangeState(IVInjectionState.CatheterAngleLeftHand);
                break;
            case "Regulator":
                rig.Dial_DosiFlow = 0;
                rig.ChangeState(IVInjectionState.InfusionRegulator);
                rig.DosiFlow?.SetActive(true);
                rig.RollerClamp?.SetActive(true);
                // Has to follow ChangeState, which turns the dial to Dial_DosiFlow, here 0, and
                // would overwrite an earlier angle.
                if (rig.DosiFlow_Dial != null) rig.DosiFlow_Dial.transform.localEulerAngles = new Vector3(0, 0, 123);
                break;
            default:
                Log.Warning($"procedure look development: no view \"{view}\"");
                break;
        }
    }

    private static void Tourniquet(CatheterManager rig)
    {
        rig.TourniquetEuip();
        // A still shows the vein as it stands once risen.
        rig.StopAllCoroutines();
        rig.arm_mat?.SetFloat("_BlendStrength", 1);
    }

    /// <summary>
    /// Writes offsets, tilt and hub fill only; the parts move at the next ChangeState that places
    /// them, or at the rig's next Update.
    /// </summary>
    private static void Inserted(CatheterManager rig)
    {
        rig.forwardCatheter = IVSetNames.CATHETER_END;
        rig.catheterAngle = -91.5f;
        rig.forwardStylet = -0.06f;
        rig.forwardRubber = 0.088f;
        rig.BloodAnimImmediatly();
    }

    private static void Reset(CatheterManager rig)
    {
        // Ends the last view's routines first, such as the swab's delayed hide, which could
        // otherwise act during the new view.
        rig.StopAllCoroutines();
        rig.forwardCatheter = IVSetNames.CATHETER_START;
        rig.forwardStylet = 0;
        rig.forwardRubber = -0.5f;
        rig.catheterAngle = 20 * -1.1111f - 85;
        rig.InitializeIV();
        rig.TourniquetRemove();
        // TourniquetRemove has just started a fade that runs down from 1. It is stopped and the
        // blend forced to 0, or the vein would show at the start of the next view.
        rig.StopAllCoroutines();
        rig.arm_mat?.SetFloat("_BlendStrength", 0);
        rig.Catheter?.SetActive(false);
        rig.Dressing_Arm?.SetActive(false);
        rig.Dressing_Hand?.SetActive(false);
        rig.AlcoholCotton?.SetActive(false);
        rig.DosiFlow?.SetActive(false);
        rig.RollerClamp?.SetActive(false);
        if (rig.m_DressingInfoArm != null) rig.m_DressingInfoArm.text = "";
        if (rig.m_DressingInfoHand != null) rig.m_DressingInfoHand.text = "";
    }
}
