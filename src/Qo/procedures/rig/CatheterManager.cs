/*
 * Drives the 3D set through an injection: ChangeState picks lights, visible objects, catheter
 * socket and nurse pose for a stage, then hands the stage to the camera controller. Callers write
 * the push and tilt fields, and Update copies them to the catheter parts, while LateUpdate
 * reapplies the gauge colour. Tourniquet, swab, dressing and nurse calls choose between arm and
 * hand objects by currentInjectionPositon, which SocketIV sets, so a close-up stage must come
 * before them. Scene references should be assigned before StartCatheterManager, which looks up the
 * camera controller and resets materials and blend shapes.
 */
using System.Collections;
using System.Numerics;
using Qo.Engine;
using Qo.Engine.Animation;
using Qo.Engine.Rendering;
using Qo.Engine.Scene3D;

namespace Qo.Procedures.Rig;

/// <summary>The procedure's 3D set: rooms and close-ups by stage, the two lights, the catheter with its stylet and
/// IV-set connector, the hub colour by gauge, tourniquet and vein, swab, flashback, film dressing and its label, and the
/// drip regulator with the roller clamp.</summary>
public sealed class CatheterManager : Behaviour
{
    public const string REFLECTION_PROBE_NAME = "Reflection Probe";
    public const string ARM_STATE = "IVInjection_Arm";
    public const string HAND_STATE = "IVInjection_Hand";
    public const string SWAB_HAND_STATE = "AlcoholCotton_Hand";
    public const string SWAB_ARM_STATE = "AlcoholCotton_Arm";
    public const float VEIN_SECONDS = 1.5f;
    public const float SWAB_SECONDS = 2f;
    public const float HUB_BLOOD_FULL = 50f;
    public const float STYLET_BLOOD_FULL = 30f;

    /// <summary>The nurse's pose under her stage at the nurses' station and in the patient's room.</summary>
    public static readonly Vector3 NURSE_AT_STATION = new(0.6f, 0, 6f), NURSE_IN_ROOM = new(0, -1.104f, -0.442f);
    public const float NURSE_AT_STATION_YAW = -118f;

    /// <summary>
    /// ChangeState raises this around its own work and then drops it; CloseUpVisibility returns
    /// without touching anything while it is false.
    /// </summary>
    public bool UpdteHideObjectBool;
    public bool CatheterActive;
    public IVInjectionState iVInjectionState;
    public CameraControllerIV? cameraControllerIV;
    public bool IsRigtArm;
    public AngioCatheterType currentCatheterType;
    /// <summary>
    /// Offsets along local Y. PlaceCatheterParts reads them every frame, so a step only has to
    /// write the value.
    /// </summary>
    public float forwardCatheter, forwardStylet, forwardRubber = -0.5f;
    /// <summary>
    /// Degrees about local X, given alike to Zelco, Stylet and Rubber so that the three tilt
    /// together.
    /// </summary>
    public float catheterAngle;
    public float Dial_DosiFlow;
    public InjectionPosition currentInjectionPositon;
    public Light? LightMain, LightSub;
    public GameObject? RefletionProbe;
    public GameObject? Catheter;
    public Material? bloodZelco, bloodStylet;
    public SkinnedMeshRenderer? bloodZelcoShape, bloodStyletShape;
    public float zelcoBloodHeight, styletBloodHeight;
    public Material? matZelco;
    public Color Catheter18GColor, Catheter20GColor, Catheter22GColor, Catheter24GColor;
    public MeshRenderer? Zelco, Rubber, Stylet;
    public Material? matDressing;
    public Texture? texDressing, texDressingWrite;
    public WorldText? m_DressingInfoHand, m_DressingInfoArm;
    public GameObject? IVInjection;
    public GameObject? Arm;
    public Animator? arm_animator;
    public Material? arm_mat;
    public Camera? cameraMain;
    public GameObject? Tourniquet_Arm, Tourniquet_Hand;
    public GameObject? AlcoholCotton;
    public Animator? AlcoholCotton_animator;
    public GameObject? Nurse_Arm, Nurse_Hand;
    public GameObject? Dressing_Arm, Dressing_Hand;
    public Transform? Socket_Arm, Socket_Hand;
    public Transform? m_SocketUI;
    public GameObject? DosiFlow, DosiFlow_Dial;
    public GameObject? RollerClamp;
    public GameObject? nurse, patient;
    public GameObject? backgroundPatientRoom, backgroundNurseStation;
    public SkinnedMeshRenderer? HoisptalBed;
    public bool HemostasisOnOff;

    /// <summary>
    /// The running rise or fall of the vein, kept so that Vein can stop it before starting another;
    /// two at once would write competing _BlendStrength values in the same frame.
    /// </summary>
    private Routine? m_Vein;

    /// <summary>
    /// The main camera and its controller must already exist: the lookup happens once, and without
    /// a controller ChangeState leaves the camera alone. The probe is searched for by name only if
    /// none was assigned.
    /// </summary>
    public void StartCatheterManager()
    {
        if (RefletionProbe == null) RefletionProbe = GameObject.Find(REFLECTION_PROBE_NAME);
        cameraControllerIV = Camera.main?.GetComponent<CameraControllerIV>();
        InitializeIV();
    }

    /// <summary>
    /// Clears the vein, the blood and the written dressing label. Missing references are skipped,
    /// so LightMain gets its shadow settings only if it was assigned beforehand.
    /// </summary>
    public void InitializeIV()
    {
        arm_mat?.SetFloat("_BlendStrength", 0);
        bloodZelco?.SetFloat("_Transparent", 0);
        bloodStylet?.SetFloat("_Transparent", 0);
        bloodZelcoShape?.SetBlendShapeWeight(0, 0);
        bloodStyletShape?.SetBlendShapeWeight(0, 0);
        matDressing?.SetTexture("_MainTex", texDressing);
        for (int i = 0; i <= 3; i++) HoisptalBed?.SetBlendShapeWeight(i, 0);
        if (LightMain != null)
        {
            LightMain.shadowBias = 0;
            LightMain.shadowNormalBias = 0.5f;
            LightMain.shadowNearPlane = 0.2f;
        }
    }

    /// <summary>The hub colour of a gauge, or null for a value that is no gauge.</summary>
    public Color? GaugeColor(AngioCatheterType type) => type switch
    {
        AngioCatheterType.Catheter18G => Catheter18GColor,
        AngioCatheterType.Catheter20G => Catheter20GColor,
        AngioCatheterType.Catheter22G => Catheter22GColor,
        AngioCatheterType.Catheter24G => Catheter24GColor,
        _ => null,
    };

    /// <summary>
    /// The gauge is stored even when GaugeColor returns null, and the hub then keeps its last
    /// colour. The colour goes to the renderer's shared material, not to a copy for this renderer.
    /// </summary>
    public void SetCatheterSize(AngioCatheterType type)
    {
        currentCatheterType = type;
        if (GaugeColor(type) is { } c) Zelco?.sharedMaterial?.SetColor("_Color", c);
    }

    /// <summary>
    /// Sorts stages by number: 3 to 8 are close-ups, 0, 1, 2 and 13 are room views, and 14 changes
    /// just the main light's intensity. Stages 9 to 12 match no branch, so lights, visibility and
    /// socket stay as they were and only the steps after the branches apply.
    /// </summary>
    public void ChangeState(IVInjectionState state)
    {
        // Set before CloseUpVisibility is called, because that method reads this field to choose
        // the room.
        iVInjectionState = state;
        UpdteHideObjectBool = true;
        int s = (int)state;
        if (s is >= 3 and <= 8)
        {
            Lights(state);
            CloseUpVisibility(true);
            bool arm = state is IVInjectionState.LeftArmA or IVInjectionState.LeftArmB or IVInjectionState.CatheterAngleLeftArm;
            SocketIV(arm ? InjectionPosition.Arm : InjectionPosition.Hand);
            // The two A stages hide the catheter, so a caller that wants it visible must activate
            // it after this call. The other four place the parts now instead of waiting for
            // Update, because SocketIV has just zeroed the catheter's local position.
            if (state is IVInjectionState.LeftArmA or IVInjectionState.LeftHandA) Catheter?.SetActive(false);
            else PlaceCatheterParts();
        }
        else if (s is 0 or 1 or 2 or 13)
        {
            Lights(state);
            CloseUpVisibility(false);
            if (state == IVInjectionState.InfusionRegulator)
            {
                Lights(state);
                // CloseUpVisibility shows no room for this stage. After a close-up, which hides
                // both, the room and the patient have to be switched on here.
                backgroundPatientRoom?.SetActive(true);
                patient?.SetActive(true);
                if (DosiFlow_Dial != null)
                {
                    var e = DosiFlow_Dial.transform.localEulerAngles;
                    // Only Z carries the dial's setting; X and Y keep the model's own angles.
                    DosiFlow_Dial.transform.localEulerAngles = new Vector3(e.X, e.Y, Dial_DosiFlow);
                }
            }
        }
        else if (state == IVInjectionState.InfusionPump && LightMain != null)
        {
            LightMain.intensity = 0.8f;
        }
        UpdteHideObjectBool = false;

        if (nurse != null)
        {
            // The pose is written at every stage change, whether or not the nurse is visible.
            // Stage 3, for example, gives NURSE_IN_ROOM with yaw 0.
            bool station = state == IVInjectionState.TreatmentRoom;
            nurse.transform.localPosition = station ? NURSE_AT_STATION : NURSE_IN_ROOM;
            nurse.transform.localEulerAngles = new Vector3(0, station ? NURSE_AT_STATION_YAW : 0f, 0);
        }
        RefletionProbe?.SetActive(s is 0 or 1 or 2 or 13 or 14);
        // The controller moves the camera in its own Update, so the view changes then and not
        // inside this call.
        if (cameraControllerIV != null) cameraControllerIV.IVInjectionState = state;
    }

    // Visibility of the rooms, figures and the close-up as a stage change sets it.
    private void CloseUpVisibility(bool closeUp)
    {
        if (!UpdteHideObjectBool) return;
        if (closeUp)
        {
            nurse?.SetActive(false);
            patient?.SetActive(false);
            backgroundPatientRoom?.SetActive(false);
            backgroundNurseStation?.SetActive(false);
            Arm?.SetActive(true);
            return;
        }
        Arm?.SetActive(false);
        // Stages 2 and 13 match neither test: the arm model is hidden, but rooms and figures keep
        // what the previous stage left. ArmCheck therefore needs PatientsRoom shown before it.
        if (iVInjectionState == IVInjectionState.PatientsRoom)
        {
            nurse?.SetActive(true);
            patient?.SetActive(true);
            backgroundPatientRoom?.SetActive(true);
            backgroundNurseStation?.SetActive(false);
        }
        else if (iVInjectionState == IVInjectionState.TreatmentRoom)
        {
            nurse?.SetActive(false);
            patient?.SetActive(false);
            backgroundPatientRoom?.SetActive(false);
            backgroundNurseStation?.SetActive(true);
        }
    }

    /// <summary>Main and sub light of a stage: intensity and local Euler angles (the sub light's by hand or arm close-up).</summary>
    public static (float intensity, Vector3? main, Vector3? sub) LightsOf(IVInjectionState state, InjectionPosition position)
    {
        // The position matters only for stages 3 to 12. Stage 8 with Hand gives intensity 0.8,
        // main (60, 0, 0) and sub (-223, 150, 890). Stage 14 gives 0.8 and two nulls, which tell
        // Lights to keep the present angles.
        int s = (int)state;
        float intensity = s > 2 ? 0.8f : 0.6f;
        bool hand = position == InjectionPosition.Hand;
        return s switch
        {
            0 => (intensity, new(60, 256, 0), new(-190, -5, 900)),
            1 => (intensity, new(36, -150, 0), new(-210, 25, 900)),
            2 => (intensity, new(60, 0, 0), new(-246, 35, 866)),
            >= 3 and <= 8 => (intensity, new(60, 0, 0), hand ? new(-223, 150, 890) : new(-320, 4, 1068)),
            >= 9 and <= 12 => (intensity, new(120, 0, 0), hand ? new(-223, 18, 730) : new(-320, 176, 1243)),
            13 => (intensity, new(160, 0, 0), new(-200, -47, 895)),
            _ => (intensity, null, null),
        };
    }

    private void Lights(IVInjectionState state)
    {
        var (intensity, main, sub) = LightsOf(state, currentInjectionPositon);
        if (LightMain != null)
        {
            LightMain.intensity = intensity;
            if (main is { } m) LightMain.transform.localEulerAngles = m;
        }
        if (LightSub != null && sub is { } e) LightSub.transform.localEulerAngles = e;
    }

    /// <summary>
    /// Position and rotation are zeroed after reparenting because SetParent with false keeps the
    /// old local values. The current position is recorded even when a socket is missing, so later
    /// calls still choose the right side's objects.
    /// </summary>
    private void SocketIV(InjectionPosition position)
    {
        var socket = position == InjectionPosition.Arm ? Socket_Arm : Socket_Hand;
        if (Catheter != null && socket != null)
        {
            Catheter.transform.SetParent(socket, false);
            Catheter.transform.localPosition = Vector3.Zero;
            Catheter.transform.localRotation = Quaternion.Identity;
        }
        arm_animator?.Play(position == InjectionPosition.Arm ? ARM_STATE : HAND_STATE);
        currentInjectionPositon = position;
    }

    /// <inheritdoc />
    protected override void Update() => PlaceCatheterParts();

    /// <inheritdoc />
    protected override void LateUpdate() => SetCatheterSize(currentCatheterType);

    // Push and tilt of the catheter parts from the steps' values.
    private void PlaceCatheterParts()
    {
        var world = transform.position;
        var local = transform.localPosition;
        if (Catheter != null) Catheter.transform.localPosition = new Vector3(world.X, forwardCatheter, world.Z);
        if (Rubber != null) Rubber.transform.localPosition = new Vector3(local.X, forwardRubber, local.Z);
        if (Stylet != null) Stylet.transform.localPosition = new Vector3(local.X, forwardStylet, local.Z);
        var tilt = new Vector3(catheterAngle, 0, 0);
        if (Zelco != null) Zelco.transform.localEulerAngles = tilt;
        if (Stylet != null) Stylet.transform.localEulerAngles = tilt;
        if (Rubber != null) Rubber.transform.localEulerAngles = tilt;
    }

    /// <summary>
    /// Switches the other site's strap off in the same call, so moving from arm to hand never
    /// leaves both showing.
    /// </summary>
    public void TourniquetEuip()
    {
        bool hand = currentInjectionPositon == InjectionPosition.Hand;
        Tourniquet_Arm?.SetActive(!hand);
        Tourniquet_Hand?.SetActive(hand);
        Vein(true);
    }

    public void TourniquetRemove()
    {
        Tourniquet_Arm?.SetActive(false);
        Tourniquet_Hand?.SetActive(false);
        Vein(false);
    }

    private void Vein(bool up)
    {
        if (m_Vein is not null) StopCoroutine(m_Vein);
        m_Vein = StartCoroutine(VeinRun(up));
    }

    /// <summary>
    /// The blend follows elapsed time: rising, 0.75 s gives 0.5 and 1.5 s gives 1. Falling runs
    /// from 1 to 0, whatever the blend was at the call.
    /// </summary>
    private IEnumerator VeinRun(bool up)
    {
        for (float t = 0; ; t += Time.deltaTime)
        {
            float k = Math.Clamp(t / VEIN_SECONDS, 0, 1);
            arm_mat?.SetFloat("_BlendStrength", up ? k : 1 - k);
            if (k >= 1) yield break;
            yield return null;
        }
    }

    public void ActiveAlcoholCottonAnim()
    {
        AlcoholCotton?.SetActive(true);
        if (AlcoholCotton_animator != null)
        {
            // HideSwab switched this object off at the end of the last run, so it is activated
            // again before Play.
            AlcoholCotton_animator.gameObject.SetActive(true);
            AlcoholCotton_animator.Play(currentInjectionPositon == InjectionPosition.Hand ? SWAB_HAND_STATE : SWAB_ARM_STATE, 0, 0);
        }
        StartCoroutine(HideSwab());
    }

    /// <summary>
    /// Stopping this routine early, as StopAllCoroutines does, leaves the swab showing until a
    /// caller hides it.
    /// </summary>
    private IEnumerator HideSwab()
    {
        yield return new WaitForSeconds(SWAB_SECONDS);
        AlcoholCotton_animator?.gameObject.SetActive(false);
    }

    /// <summary>
    /// Must be run as a coroutine, since nothing happens until it is enumerated. The hub fills
    /// first, reaching 25 of 50 after 0.5 s and full after 1 s; only then does the stylet start,
    /// reaching 15 of 30 after 0.75 s and full after 1.5 s.
    /// </summary>
    public IEnumerator BloodAnim()
    {
        bloodZelco?.SetFloat("_Transparent", 1);
        bloodStylet?.SetFloat("_Transparent", 1);
        foreach (var _ in Fill(1f, HUB_BLOOD_FULL, v => { zelcoBloodHeight = v; bloodZelcoShape?.SetBlendShapeWeight(0, v); })) yield return null;
        foreach (var _ in Fill(1.5f, STYLET_BLOOD_FULL, v => { styletBloodHeight = v; bloodStyletShape?.SetBlendShapeWeight(0, v); })) yield return null;
    }

    // A linear run from 0 to the end value over the given seconds of frame time, one value per frame.
    private static IEnumerable<bool> Fill(float seconds, float end, Action<float> set)
    {
        // Time is added after each step, so the first value is 0. The value is set before the end
        // test, and k is clamped, so the last one is exactly the end value even if a long frame
        // overshoots.
        for (float t = 0; ; t += Time.deltaTime)
        {
            float k = Math.Clamp(t / seconds, 0, 1);
            set(end * k);
            if (k >= 1) yield break;
            yield return true;
        }
    }

    /// <summary>
    /// Jumps to the end of the hub's fill only. The stylet's material and shape are left alone, so
    /// a caller that wants both filled must set them itself.
    /// </summary>
    public void BloodAnimImmediatly()
    {
        bloodZelco?.SetFloat("_Transparent", 1);
        bloodZelcoShape?.SetBlendShapeWeight(0, HUB_BLOOD_FULL);
        zelcoBloodHeight = HUB_BLOOD_FULL;
    }

    /// <summary>
    /// Puts the unwritten texture back, so DressingWrite has to come after this call; in the other
    /// order the label would be lost.
    /// </summary>
    public void Dressing()
    {
        matDressing?.SetTexture("_MainTex", texDressing);
        Catheter?.SetActive(false);
        bool hand = currentInjectionPositon == InjectionPosition.Hand;
        Dressing_Hand?.SetActive(hand);
        Dressing_Arm?.SetActive(!hand);
    }

    public void DressingWrite() => matDressing?.SetTexture("_MainTex", texDressingWrite);

    /// <summary>
    /// True hides the nurse object of the current site and false shows it; the other site's object
    /// is hidden in both cases.
    /// </summary>
    public void Hemostasis(bool flag)
    {
        bool hand = currentInjectionPositon == InjectionPosition.Hand;
        (hand ? Nurse_Hand : Nurse_Arm)?.SetActive(!flag);
        (hand ? Nurse_Arm : Nurse_Hand)?.SetActive(false);
    }

    public void ArmMirror(bool isRight)
    {
        var s = transform.localScale;
        // Writes -1 or 1 instead of negating the present scale, so repeating a call with the same
        // argument does not flip the set back.
        transform.localScale = new Vector3(isRight ? -1 : 1, s.Y, s.Z);
        IsRigtArm = !isRight;
    }
}
