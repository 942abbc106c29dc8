/*
 * Drives the IV rig built from the generated set, and the wound dressings of a patient model, then
 * reads back active flags, transforms, textures and material floats. Rig and Model assemble the
 * scene objects by hand, and each test creates its QoTestApp before calling them. Stage changes
 * show at once on the rig's own parts, while camera poses, vein, blood and dressings are read
 * after app.Frames or app.Seconds has moved time on. Both classes belong to the static state
 * collection, so xUnit does not run their tests in parallel with each other.
 */
using System.Numerics;
using Qo.Content.Iv;
using Qo.Engine;
using Qo.Engine.Bundles;
using Qo.Engine.Scene3D;
using Qo.Procedures.Rig;
using Qo.TestKit;
using Qo.TriageSim.Characters;
using Qo.Tests.Framework;

namespace Qo.Tests.Procedures;

// The rig as the generated set delivers it: stages, sockets, hub colours, the vein, the flashback and the camera.
[Collection(StaticStateCollection.Name)]
public sealed class CatheterRigTests
{
    /// <summary>
    /// Static because xUnit makes a new class instance for each test: the set is built on first
    /// use, and every Rig call loads its own bundle from the same bytes.
    /// </summary>
    private static readonly Lazy<byte[]> s_Set = new(() => IvSetBundle.Build().ToArray());

    /// <summary>
    /// Gives a started rig and the camera it is viewed through. The rooms come from the bundle,
    /// nurse, patient and lights are bare objects, and all of them are assigned before
    /// StartCatheterManager. The one frame at the end lets per-frame work run once before a test
    /// changes anything.
    /// </summary>
    private static CatheterManager Rig(QoTestApp app, out Camera camera)
    {
        camera = new GameObject("Main Camera").AddComponent<Camera>();
        camera.tag = "MainCamera";
        camera.gameObject.AddComponent<CameraControllerIV>();
        var bundle = AssetBundle.LoadFromMemory(s_Set.Value);
        var rig = IVSet.BuildRig(bundle);
        rig.backgroundPatientRoom = IVSet.Instantiate(bundle, IVSetNames.PATIENT_ROOM);
        rig.backgroundNurseStation = IVSet.Instantiate(bundle, IVSetNames.NURSE_STATION);
        rig.nurse = new GameObject("Nurse");
        rig.patient = new GameObject("Patient");
        rig.LightMain = new GameObject("LightMain").AddComponent<Light>();
        rig.LightSub = new GameObject("LightSub").AddComponent<Light>();
        // The bed is a direct child of the patient room, so the room must be instantiated first;
        // First throws if the set has no child of that name.
        rig.HoisptalBed = rig.backgroundPatientRoom.transform.Children.First(c => c.name == IVSetNames.BED).GetComponent<SkinnedMeshRenderer>();
        rig.StartCatheterManager();
        app.Frames(1);
        return rig;
    }

    /// <summary>
    /// Expected arrays follow this order: nurse, patient, patient room, nurse station, arm. So
    /// [false, false, false, true, false] means that only the nurse station is on. activeSelf reads
    /// each object's own flag, whatever its parents are.
    /// </summary>
    private static bool[] Shown(CatheterManager rig) =>
        [rig.nurse!.activeSelf, rig.patient!.activeSelf, rig.backgroundPatientRoom!.activeSelf, rig.backgroundNurseStation!.activeSelf, rig.Arm!.activeSelf];

    /// <summary>
    /// Walks one rig through the stages in sequence, so each check also proves that the stage
    /// before it was undone.
    /// </summary>
    [Fact]
    public void Stages_show_their_room_or_close_up_and_seat_the_catheter_in_the_site_socket()
    {
        using var app = new QoTestApp();
        var rig = Rig(app, out var camera);

        rig.ChangeState(IVInjectionState.TreatmentRoom);
        Assert.Equal([false, false, false, true, false], Shown(rig));
        // The nurse is given her place for this stage even though she is hidden in it.
        Assert.Equal(new Vector3(0.6f, 0, 6f), rig.nurse!.transform.localPosition);
        rig.ChangeState(IVInjectionState.PatientsRoom);
        Assert.Equal([true, true, true, false, false], Shown(rig));
        Assert.True(rig.RefletionProbe!.activeSelf);

        // Switched on first, so that finding it off after the stage change shows that entering
        // LeftHandA hides it.
        rig.Catheter!.SetActive(true);
        rig.ChangeState(IVInjectionState.LeftHandA);
        Assert.Equal([false, false, false, false, true], Shown(rig));
        Assert.False(rig.Catheter.activeSelf);
        Assert.Same(rig.Socket_Hand, rig.Catheter.transform.parent);
        Assert.Equal(InjectionPosition.Hand, rig.currentInjectionPositon);
        Assert.False(rig.RefletionProbe.activeSelf);

        // Entering the angle view places the parts at once; the step shows the assembly itself.
        rig.catheterAngle = -107f;
        rig.forwardCatheter = -6.5f;
        rig.ChangeState(IVInjectionState.CatheterAngleLeftHand);
        // The forward value lands unscaled in the local Y of the catheter, compared to four
        // decimal places.
        Assert.Equal(-6.5f, rig.Catheter.transform.localPosition.Y, 4);
        // For unit quaternions a dot product near 1 means the same rotation. The sign counts here:
        // the negated quaternion turns the same way but would give -1.
        Assert.True(Quaternion.Dot(MathUtil.FromEulerDegrees(new Vector3(-107f, 0, 0)), rig.Zelco!.transform.localRotation) > 0.99999f);
        // The camera is checked only after a frame, unlike the parts above, which are read
        // straight after ChangeState.
        app.Frames(1);
        Assert.True(camera.orthographic);
        Assert.Equal(new Vector3(0.343f, 0.887f, 0.33f), camera.transform.localPosition);

        rig.ChangeState(IVInjectionState.LeftArmA);
        Assert.Same(rig.Socket_Arm, rig.Catheter.transform.parent);
        Assert.Equal(InjectionPosition.Arm, rig.currentInjectionPositon);
        app.Frames(1);
        // The forearm view goes back to perspective and keeps the field of view the last stage left.
        Assert.False(camera.orthographic);
        Assert.Equal(40f, camera.fieldOfView);

        // Leaving the close-up brings the patient and the room back and hides the arm, the reverse
        // of what LeftHandA did.
        rig.ChangeState(IVInjectionState.InfusionRegulator);
        Assert.True(rig.backgroundPatientRoom!.activeSelf);
        Assert.True(rig.patient!.activeSelf);
        Assert.False(rig.Arm!.activeSelf);
    }

    [Fact]
    public void The_hub_takes_its_gauge_colour_and_a_value_that_is_no_gauge_changes_nothing()
    {
        using var app = new QoTestApp();
        var rig = Rig(app, out _);
        // Fetched once and read throughout, so SetCatheterSize has to recolour this very material;
        // swapping in another would leave the colour seen here unchanged.
        var hub = rig.Zelco!.sharedMaterial!;
        for (int g = 0; g < 4; g++)
        {
            rig.SetCatheterSize((AngioCatheterType)g);
            Assert.Equal(IVSetNames.GaugeColours[g].WithAlpha(IVSet.HUB_ALPHA), hub.Color);
        }
        // The loop ended on gauge 3, so that colour is what must survive a value outside 0 to 3.
        rig.SetCatheterSize((AngioCatheterType)7);
        Assert.Equal(IVSetNames.GaugeColours[3].WithAlpha(IVSet.HUB_ALPHA), hub.Color);
        // The stored type is applied after every frame, so an out-of-range one keeps the last colour there too.
        app.Frames(2);
        Assert.Equal(IVSetNames.GaugeColours[3].WithAlpha(IVSet.HUB_ALPHA), hub.Color);
    }

    /// <summary>
    /// Follows one shader float, _BlendStrength, through a rise and two removals. The arm's
    /// tourniquet is the one shown because the stage is LeftArmA.
    /// </summary>
    [Fact]
    public void The_vein_rises_under_the_tourniquet_and_each_removal_runs_it_down_from_full()
    {
        using var app = new QoTestApp();
        var rig = Rig(app, out _);
        rig.ChangeState(IVInjectionState.LeftArmA);
        rig.TourniquetEuip();
        Assert.True(rig.Tourniquet_Arm!.activeSelf);
        Assert.False(rig.Tourniquet_Hand!.activeSelf);
        // At 0.75 s the blend is near half way, and by 1.75 s in all it has stopped at exactly 1
        // without overshooting.
        app.Seconds(0.75f);
        Assert.InRange(rig.arm_mat!.GetFloat("_BlendStrength"), 0.4f, 0.6f);
        app.Seconds(1f);
        Assert.Equal(1f, rig.arm_mat.GetFloat("_BlendStrength"));

        rig.TourniquetRemove();
        app.Seconds(1.6f);
        Assert.Equal(0f, rig.arm_mat.GetFloat("_BlendStrength"));
        // The blend is already 0 here, yet one frame later it is 0.95 or more: a removal restarts
        // from 1 instead of carrying on from the current value. The range allows for the little
        // that one frame takes off.
        rig.TourniquetRemove();
        app.Frames(1);
        Assert.InRange(rig.arm_mat.GetFloat("_BlendStrength"), 0.95f, 1f);
        Assert.False(rig.Tourniquet_Arm.activeSelf);
    }

    [Fact]
    public void The_flashback_fills_the_hub_then_the_chamber_and_the_dressing_replaces_the_catheter()
    {
        using var app = new QoTestApp();
        var rig = Rig(app, out _);
        Assert.Equal(0f, rig.bloodZelco!.GetFloat("_Transparent"));
        rig.ChangeState(IVInjectionState.LeftHandA);
        // BloodAnim only returns the steps of the animation; a component has to run them as a
        // coroutine.
        var runner = new GameObject("Runner").AddComponent<IV_ReshaderHost>();
        runner.StartCoroutine(rig.BloodAnim());
        app.Seconds(0.5f);
        Assert.Equal(1f, rig.bloodZelco.GetFloat("_Transparent"));
        // Half a second in, the hub is partly filled and the stylet is still at 0, which proves
        // the order of the two fills.
        Assert.InRange(rig.zelcoBloodHeight, 20f, 30f);
        Assert.Equal(0f, rig.styletBloodHeight);
        app.Seconds(2.2f);
        // After 2.7 s in all, the full values are read from the blend shapes, so this also shows
        // that the heights reach the meshes.
        Assert.Equal(CatheterManager.HUB_BLOOD_FULL, rig.bloodZelcoShape!.GetBlendShapeWeight(0));
        Assert.Equal(CatheterManager.STYLET_BLOOD_FULL, rig.bloodStyletShape!.GetBlendShapeWeight(0));

        // Made visible so that Dressing has something to hide. The hand dressing appears, not the
        // arm's, because the stage is LeftHandA.
        rig.Catheter!.SetActive(true);
        rig.Dressing();
        Assert.False(rig.Catheter.activeSelf);
        Assert.True(rig.Dressing_Hand!.activeSelf);
        Assert.False(rig.Dressing_Arm!.activeSelf);
        Assert.Same(rig.texDressing, rig.matDressing!.MainTexture);
        rig.DressingWrite();
        Assert.Same(rig.texDressingWrite, rig.matDressing.MainTexture);
    }

    /// <summary>
    /// Reads the pose and light tables through static methods, so no app or rig is needed.
    /// </summary>
    [Fact]
    public void Every_stage_the_camera_knows_has_its_pose_and_the_others_leave_it_alone()
    {
        Assert.Equal(new Vector3(0.893f, 2.195f, 0.952f), CameraControllerIV.PoseOf(IVInjectionState.ArmCheck)!.Value.Position);
        // LeftArmA has a pose whose Orthographic is null, which differs from having no pose at
        // all, as with RightArm below.
        Assert.Null(CameraControllerIV.PoseOf(IVInjectionState.LeftArmA)!.Value.Orthographic);
        Assert.Null(CameraControllerIV.PoseOf(IVInjectionState.RightArm));
        Assert.Null(CameraControllerIV.PoseOf(IVInjectionState.InfusionPump));
        var (intensity, main, sub) = CatheterManager.LightsOf(IVInjectionState.LeftArmB, InjectionPosition.Arm);
        Assert.Equal((0.8f, new Vector3(60, 0, 0), new Vector3(-320, 4, 1068)), (intensity, main!.Value, sub!.Value));
        Assert.Equal(0.6f, CatheterManager.LightsOf(IVInjectionState.ArmCheck, InjectionPosition.Hand).intensity);
    }

    /// <summary>
    /// Has no members of its own; it exists to be a component on which a test can start a
    /// coroutine.
    /// </summary>
    private sealed class IV_ReshaderHost : Behaviour
    {
    }
}

// The dressings of the fractured models: slots with a code show that dressing, slots without none.
[Collection(StaticStateCollection.Name)]
public sealed class PatientWoundManagerTests
{
    /// <summary>
    /// Builds a small model with a body, a face and hair. It stays inactive until every field is
    /// set, so the manager first becomes active with its references in place. Body and Face start
    /// with materials of their own, which makes the change to the shared skin visible.
    /// </summary>
    private static (PatientWoundManager wounds, GameObject hair, Engine.Rendering.Material skin) Model()
    {
        var cha = new GameObject("IV_AdultMale_Patient_Fractured");
        cha.SetActive(false);
        var skin = new Engine.Rendering.Material("Patient");
        foreach (var part in new[] { "Body", "Face" })
        {
            var go = new GameObject(part);
            go.transform.SetParent(cha.transform, false);
            go.AddComponent<SkinnedMeshRenderer>().sharedMaterial = new Engine.Rendering.Material("Patient");
        }
        var hair = new GameObject("Hair");
        hair.transform.SetParent(cha.transform, false);
        var w = cha.AddComponent<PatientWoundManager>();
        w.cha = cha;
        w.MatPatientSkinBandage = skin;
        w.materialBody = w.materialFace = skin;
        w.hairMesh = hair.AddComponent<SkinnedMeshRenderer>();
        cha.SetActive(true);
        return (w, hair, skin);
    }

    [Fact]
    public void Body_and_face_wear_the_bandage_skin_and_a_set_slot_shows_its_dressing()
    {
        using var app = new QoTestApp();
        var (w, _, skin) = Model();
        Assert.All(w.cha!.transform.Children.Where(c => c.name is "Body" or "Face"), c => Assert.Same(skin, c.GetComponent<SkinnedMeshRenderer>()!.sharedMaterial));
        w.numBandage2 = BandagePart.foreArmR;
        app.Frames(1);
        // Slot 2 writes the floats that end in 2: damage off, bandage on, and for foreArmR an
        // alpha of 2 with position 0.
        Assert.Equal((0f, 1f, 2f, 0f), (skin.GetFloat("_Damage02"), skin.GetFloat("_DamageBandage02"), skin.GetFloat("_BandageAlpha2"), skin.GetFloat("_BandagePos2")));
        // The slots nobody set show no dressing (the default code would otherwise put one on the right upper arm).
        Assert.Equal(0f, skin.GetFloat("_DamageBandage01"));
        Assert.Equal(0f, skin.GetFloat("_DamageBandage03"));
    }

    [Fact]
    public void The_last_slot_decides_whether_the_hair_shows()
    {
        using var app = new QoTestApp();
        var (w, hair, _) = Model();
        // Slot 3 is still unset here, so the head dressing in slot 1 is enough to hide the hair.
        w.numBandage1 = BandagePart.headSmall;
        app.Frames(1);
        Assert.False(hair.activeSelf);
        // Slot 1 still holds headSmall, but the chest dressing in slot 3 overrules it and the hair
        // returns.
        w.numBandage3 = BandagePart.chest;
        app.Frames(1);
        Assert.True(hair.activeSelf);
        w.numBandage3 = BandagePart.headLarge;
        w.numBandage1 = BandagePart.armL;
        app.Frames(1);
        Assert.False(hair.activeSelf);
        // Calls the slot directly with the code 99, which must leave slot 2 without a dressing.
        w.Bandage(2, 99);
        Assert.Equal(0f, w.MatPatientSkinBandage!.GetFloat("_DamageBandage02"));
    }
}
