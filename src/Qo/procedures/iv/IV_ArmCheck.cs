using System.Collections;
using System.Globalization;
using Assets.Parlowen;
using Qo.Engine;
using Qo.Engine.Ui;
using Qo.Model;
using Qo.PPE;
using Qo.Procedures.Rig;

namespace Qo.Procedures;

/// <summary>Step 4 of the IV procedure: the site on the arm, the tools dragged on in order, the catheter's angle and the
/// hold on the vein, the film dressing, its label, the flow rate on the regulator and the roller clamp.</summary>
/// <remarks>Split by stage: this file holds the fields, the set-up and the site choice; .Drag the drag sequence and its
/// chances; .Hold the angle and the hold; .Flow the label, the dial and the clamp.</remarks>
public sealed partial class IV_ArmCheck : IV_StepAction
{
    public enum DragItems { Catheter = 0, IVSet = 1, Disinfect = 2, Tourniquet = 3, FilmDressing = 4, WriteFilmDressing = 5, StateCount = 6 }

    public enum Hemostasis { RemoveStylet = 0, RemoveTourniquet = 1, CombineIVSet = 2, End = 3, StateCount = 4 }

    public enum HandState { Normal = 0, Burned = 1, BrokenBone = 2, ArmSave = 3, Remain3Days = 4, SideEffect = 5, StateCount = 6 }

    public enum Parts { LH = 0, LA = 1, RH = 2, RA = 3, StateCount = 4 }

    public const int CHANCES = 4;
    public const int IV_SET_ICON = 4;

    public Hemostasis m_Hemostasis = Hemostasis.StateCount;
    public Parts m_Parts;
    public List<DragItems> m_IVSequence = [DragItems.Tourniquet, DragItems.Disinfect, DragItems.Catheter, DragItems.IVSet, DragItems.FilmDressing, DragItems.WriteFilmDressing];
    public int m_IVSequenceIdx;
    public IV_ContentsData? m_InjectionData;
    public Image? m_InjectionImage;
    public IIVArmCheckPopup? m_ResultPopup;
    public GameObject? m_Tools;
    public CatheterManager? m_CatheterManager;
    public PPE_ClickAction? m_LeftHand, m_LeftForeArm, m_RightHand, m_RightForeArm;
    public HandState m_LeftHandState, m_LeftForeArmState, m_RightHandState, m_RightForeArmState;
    public RectTransform? m_AngleGuide;
    public IV_ArcSlider? m_CatheterSlider;
    public Slider? m_StyletSlider, m_InjectionSlider;
    public GameObject? m_DosiflowSlider;
    public Slider? m_RollerClampSlider;
    public CanvasGroup? m_RemoveTourniquetCanvasGroup, m_AddFilmDressingInfoCanvasGroup, m_GoDosiflowCanvasGroup;
    public TextGuide? m_TextGuideCenter, m_TextGuideTop, m_TextGuideCatheter, m_TextGuideDragItem;
    public List<IV_DragItem> m_DragItems = [];
    public Text? m_DosiflowText;
    public Transform? m_RollerClampButton;
    public GameObject? m_BGPlay;
    public Canvas? m_BackCanvas;
    public Image? m_BtnHemostasis;
    public GameObject? m_ImgBothside, m_ImgUpside, m_ImgDownside;
    public IIVArmCheckPlay? m_DataScript;
    public bool m_HemoStylet = true, m_HemoTourniquet = true, m_HemoIVSet = true;
    public int m_RemainChanceMax = CHANCES, m_RemainChance = CHANCES;
    public Routine? m_CoSlider;
    public Routine? m_CoHemostasisKeyboard;
    public bool m_IsPopupOn;
    public bool m_IsSpaceDown;
    public IVInjectionState m_PrevState;
    public Routine? m_CoBloodAnim;
    public Routine? m_CoRTC;
    public bool m_IsHemostasisOn;
    public List<float> m_DialValue = [.. DIAL_VALUE];
    public List<float> m_DialMax = [.. DIAL_MAX];
    public List<float> m_DialSheet = [.. DIAL_SHEET];
    public System.Numerics.Vector3 m_DosiFlowDial;
    public float m_Gauge = 1;
    public System.Numerics.Vector3 m_tempRollerVector;

    /// <summary>The site names' keys in <see cref="Parts"/> order.</summary>
    public static readonly string[] PART_KEYS = ["IV.Parts.LeftHand", "IV.Parts.LeftArm", "IV.Parts.RightHand", "IV.Parts.RightArm"];

    /// <summary>The message of each condition that rules a site out, in <see cref="HandState"/> order from Burned.</summary>
    public static readonly string[] WRONG_PART_KEYS =
    [
        "IV.Play.ArmCheck.Ment.Wrong.Burned", "IV.Play.ArmCheck.Ment.Wrong.BrokenBone", "IV.Play.ArmCheck.Ment.Wrong.ArmSave",
        "IV.Play.ArmCheck.Ment.Wrong.ThreeDaysLeft", "IV.Play.ArmCheck.Ment.Wrong.SideEffect",
    ];

    public override void SetData(IV_ContentsData? data)
    {
        m_DataScript ??= IIVArmCheckPlay.Current?.Invoke();
        var play = m_DataScript;
        m_CatheterManager = play?.Rig ?? m_CatheterManager;
        m_InjectionData = play?.Infusions ?? m_InjectionData;
        var rig = m_CatheterManager;
        if (rig?.RollerClamp != null && rig.RollerClamp.transform.childCount > 0) m_RollerClampButton = rig.RollerClamp.transform.GetChild(0);
        rig?.ChangeState(IVInjectionState.ArmCheck);
        var patient = play?.Patient;
        var states = patient?.parts_disabled ?? [];
        HandState At(int i) => i < states.Length ? (HandState)states[i] : HandState.Normal;
        m_LeftHandState = At((int)Parts.LH);
        m_LeftForeArmState = At((int)Parts.LA);
        m_RightHandState = At((int)Parts.RH);
        m_RightForeArmState = At((int)Parts.RA);
        foreach (var prompt in Prompts()) prompt?.gameObject.SetActive(true);
        if (m_InjectionImage != null && patient is not null && m_InjectionData is { } fluids
            && (uint)patient.fluid_required < (uint)fluids.infusions.Count)
            m_InjectionImage.sprite = fluids.infusions[patient.fluid_required].sprite;
        rig?.ChangeState(IVInjectionState.ArmCheck);
        StartCoroutine(PlacePrompts());
        var icon = m_Tools?.transform.Children.FirstOrDefault(c => c.name == "Catheter")?.Children.FirstOrDefault(c => c.name == "icon")?.GetComponent<Image>();
        if (icon != null && play?.Tools is { } tools)
        {
            icon.sprite = tools.GetCatheterSize(patient?.catheter_size);
            // The swatch colour would tint the gauge's hub colour.
            icon.color = Color.white;
        }
        TrayPictures(play?.Tools);
    }

    // The other tray icons show the tool catalogue's pictures; without a catalogue they keep their colour swatches.
    private void TrayPictures(IV_ContentsData? tools)
    {
        if (m_Tools == null || tools == null) return;
        foreach (var (item, _, _, tool) in IV_ArmCheckScreen.TRAY)
        {
            var swatch = m_Tools.transform.Children.FirstOrDefault(c => c.name == item.ToString())?.Children.FirstOrDefault(c => c.name == "Swatch")?.GetComponent<Image>();
            if (swatch == null || tools.infusions.FirstOrDefault(t => t.toolName == tool)?.sprite is not { } sprite) continue;
            swatch.sprite = sprite;
            swatch.color = Color.white;
        }
    }

    private IEnumerable<PPE_ClickAction?> Prompts() => [m_LeftHand, m_LeftForeArm, m_RightHand, m_RightForeArm];

    // The prompts go over the patient's anchors once the frame has placed the model.
    private IEnumerator PlacePrompts()
    {
        yield return new WaitForEndOfFrame();
        // The camera takes the arm-check pose in its own update; the prompts need it now.
        m_CatheterManager?.cameraControllerIV?.Apply();
        var look = m_CatheterManager?.patient?.GetComponent<IV_TextureManager>();
        void Wire(PPE_ClickAction? prompt, Transform? anchor, Func<HandState> state, IVInjectionState ivState, Parts part)
        {
            if (prompt == null) return;
            // The anchors are on the 3D model: the prompt goes over the anchor's point on the screen.
            var cam = Engine.Scene3D.Camera.main;
            if (anchor != null && cam != null && cam.WorldToScreenPoint(anchor.position) is { Z: > 0 } screen)
                prompt.SetPosition(new System.Numerics.Vector2(screen.X, screen.Y), "");
            prompt.SetCallback(() => CheckInjectionPossible(state(), ivState, part));
        }
        Wire(m_LeftHand, look?.m_LeftHand, () => m_LeftHandState, IVInjectionState.LeftHandA, Parts.LH);
        Wire(m_LeftForeArm, look?.m_LeftForeArm, () => m_LeftForeArmState, IVInjectionState.LeftArmA, Parts.LA);
        Wire(m_RightHand, look?.m_RightHand, () => m_RightHandState, IVInjectionState.LeftHandA, Parts.RH);
        Wire(m_RightForeArm, look?.m_RightForeArm, () => m_RightForeArmState, IVInjectionState.LeftArmA, Parts.RA);
    }

    public void CheckInjectionPossible(HandState handState, IVInjectionState ivState, Parts hand)
    {
        m_Parts = hand;
        string site = (uint)hand < (uint)PART_KEYS.Length ? LocalizationManager.Localize(PART_KEYS[(int)hand]) : "";
        if (handState == HandState.Normal)
        {
            // The back canvas is drawn over the close-up as it is; canvases here have one way of drawing.
            m_Tools?.SetActive(true);
            foreach (var prompt in Prompts()) prompt?.gameObject.SetActive(false);
            m_BGPlay?.SetActive(true);
            m_PrevState = ivState;
            m_CatheterManager?.ChangeState(ivState);
            return;
        }
        int reason = (int)handState - 1;
        if ((uint)reason < (uint)WRONG_PART_KEYS.Length)
            m_ResultPopup?.SetBody(string.Format(CultureInfo.InvariantCulture, LocalizationManager.Localize(WRONG_PART_KEYS[reason]), site));
        m_ResultPopup?.Show(ArmCheckPopup.WrongInjectionParts, null);
    }

    public IEnumerator CorDelayUpdate(float time, Action act)
    {
        yield return new WaitForSeconds(time);
        act();
    }

    public void ActiveFinishAction()
    {
        if (m_FinishAction != null) FinishAction();
    }

    public override void StepReset() => throw new NotImplementedException("the arm check is not reset; a retry clears its play state");

    /// <summary>A retry starts the step afresh: expected tool, chances and the hold as at the first run.</summary>
    public override void ClearPlayState()
    {
        StopAllCoroutines();
        m_IVSequenceIdx = 0;
        m_RemainChanceMax = m_RemainChance = CHANCES;
        m_Hemostasis = Hemostasis.StateCount;
        m_HemoStylet = m_HemoTourniquet = m_HemoIVSet = true;
        m_IsPopupOn = m_IsSpaceDown = m_IsHemostasisOn = false;
        ClearHoldInputs();
        m_CoHemostasisKeyboard = m_CoBloodAnim = m_CoRTC = m_CoSlider = null;
        m_DosiFlowDial = default;
        m_Gauge = 1;
        m_Answered = false;
        foreach (var item in m_DragItems) item?.Restore();
        if (m_CatheterManager is { } rig)
        {
            rig.forwardCatheter = IVSetNames.CATHETER_START;
            rig.forwardStylet = 0;
            rig.forwardRubber = -0.5f;
            rig.InitializeIV();
            rig.TourniquetRemove();
            rig.Catheter?.SetActive(false);
            rig.Dressing_Arm?.SetActive(false);
            rig.Dressing_Hand?.SetActive(false);
            rig.DosiFlow?.SetActive(false);
            rig.RollerClamp?.SetActive(false);
            if (rig.m_DressingInfoArm != null) rig.m_DressingInfoArm.text = "";
            if (rig.m_DressingInfoHand != null) rig.m_DressingInfoHand.text = "";
        }
    }

    private PatientData_IV? Patient => m_DataScript?.Patient;

    private static void Sound(string name) => QoUtil.GetSoundManager().Play(name);
}
