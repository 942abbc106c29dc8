/*
 * Runs one session of the trainer over the shared scenario's patients. Start takes the list,
 * builds the two patient figures and the nurse, and opens either the tutorial or the start popup;
 * InitGame then puts one patient on the stage. The count in m_ScoreContainer decides which patient
 * that is, so InitGame has to run again after the count moves on. m_Models and
 * m_MotorTextrueManagerList keep the same order, male at 0 and female at 1, and InitGame indexes
 * both with one number. MotorPowerScreen.Build fills the stage, camera, panel and popup fields,
 * which must be set before Start uses them.
 */
using Assets.Parlowen;
using Qo.Engine;
using Qo.Engine.Scene3D;
using Qo.Engine.Ui;
using Qo.Model;
using Qo.TriageSim.Play;

namespace Qo.Neuro;

/// <summary>The motor power trainer: a patient lies on a bed beside a nurse; each limb is tested by a raise against resistance or a
/// plain move, watched and graded 0 to 5; a patient is right when all four grades are, and patients come in blocks of five.</summary>
public partial class MotorPower : Behaviour
{
    public enum GameState
    {
        Play = 0,
        Result = 1,
    }

    /// <summary>
    /// Being outside 0 to 5, this value makes Grade return StateCount, so it cannot pass for a real
    /// grade.
    /// </summary>
    public const int NOT_SELECTED = 9;
    public const float TARGET_PERCENT = 0.6f;
    /// <summary>
    /// MotorPowerScreen registers its animator states under these names; play them through the
    /// constants so that both sides stay in step.
    /// </summary>
    public const string PANEL_ON = "IsOn", PANEL_OFF = "IsOff";
    public const string GAUGE_IDLE = "New State";
    public const string RIGHT_TOGGLE_ON = "RightToggleOn", RIGHT_TOGGLE_OFF = "RightToggleOff";
    public const string RIGHT_ROTATE_ON = "RightButtonRotateOn", RIGHT_ROTATE_OFF = "RightButtonRotateOff";
    public const float BLEND_SECONDS = 3f;

    /// <summary>
    /// The 10 lasts only until Start, which overwrites it with the scenario's patient count.
    /// </summary>
    public int MAX_PATIENT = 10;
    public GameState m_gameState;
    public ScenarioData_Motor? m_ScenarioData;
    public List<PatientData> m_Patients = [];
    public PatientData? m_CurrPatient;
    public Class_Answer m_MyAnswer = new();
    public Class_Answer m_Answer = new();
    public Class_ScoreContainer m_ScoreContainer = new();
    public bool m_IsMovingCam;
    public List<MotorTextureManager?> m_MotorTextrueManagerList = [];
    public bool m_BlendTimeZero;
    public TalkUI? m_TalkUI;
    public UiAnimator? m_ResultPopup;
    public GCSResultPopup? m_GCSResultPopup;
    public Transform? m_ScoreBoardTransform;
    public Text?[] m_ScoreBoardTexts = [];
    public UiAnimator? m_LeftAnimator;
    public CanvasGroup? m_LeftGaugeCanvasGroup;
    public UiAnimator? m_LeftGaugeAnimator;
    public Slider? m_LeftGaugeSlider;
    public UiAnimator? m_RightAnimator;
    public UiAnimator? m_RightArrowAnimator;
    public QoToggle2? m_RightArrowToggle;
    public RectTransform? m_RightContent;
    public Transform? m_TopNameAge;
    public Text?[] m_TopNameAgeTexts = [];
    public MotorToggleGroup? m_LeftArmGroup, m_LeftLegGroup, m_RightArmGroup, m_RightLegGroup;
    public QoButton? m_CheckAnswerBtn, m_NextPatientBtn, m_NextProcBtn;
    public Transform? m_Stage;
    public GameObject? m_StartPopup, m_Tutorial;
    public GCSMotorPowerIK? m_NurseScript;
    public GameObject? m_DirLight1, m_DirLight3;
    public VirtualCamera? m_VcamFull;
    public VirtualCamera? m_VcamLeftArm0to2, m_VcamLeftArm3to5, m_VcamRightArm0to2, m_VcamRightArm3to5;
    public VirtualCamera? m_VcamLeftLeg0to2, m_VcamLeftLeg3to5, m_VcamRightLeg0to2, m_VcamRightLeg3to5;
    public VirtualCamera? m_CurrVcam;
    public CameraBrain? m_CurrVcamBrain;
    public Routine? m_CoAutoResizeVcamFov, coForceDelayBeforeLeftAnim;
    public bool m_IsA;

    private readonly GameObject?[] m_Models = new GameObject?[2];

    /// <summary>Whether the limb-button panel is slid in ("IsOn").</summary>
    public bool LeftPanelOn { get; private set; } = true;

    /// <summary>Whether the start could go ahead: a scenario with patients was there.</summary>
    public bool Started { get; private set; }

    protected override void Start()
    {
        var shared = QoUtil.GetSharedData();
        m_ScenarioData = shared.GetScenarioData<ScenarioData_Motor>();
        // One pattern catches a missing scenario, a missing list and an empty list; in each case
        // Started stays false and none of the setup below runs.
        if (m_ScenarioData?.patients is not { Count: > 0 } patients)
        {
            // Nothing to play: say so and go home instead of showing an empty stage.
            QoUtil.ShowAlertPopup(LocalizationManager.Localize("MP.NoPatients"), AlertPopup.AlertType.Yes, "Confirm", _ => Loading.LoadScene(QoConfig.SCENE_HOME));
            return;
        }
        // The list is taken by reference, so times and answers written to a patient here land in
        // the scenario's own data.
        m_Patients = patients;
        m_ScenarioData.start_time = QoUtil.GetCurrentUnixTime();
        MAX_PATIENT = m_Patients.Count;
        BuildFigures();
        m_ScoreContainer = new Class_ScoreContainer();
        m_CurrVcam = m_VcamFull;
        m_CurrVcam?.gameObject.SetActive(true);
        // Wipes any earlier answer from every patient: three separators with nothing between them.
        foreach (var p in m_Patients) p.user_motor_power = "///";
        // Zero means the tutorial has not been closed yet; the start popup then waits for
        // CloseTutorial.
        if (shared.GetPlayerPrefabInt(QoConfig.MOTOR_POWER_TUTORIAL) != 0) SetActiveStartPopup();
        else m_Tutorial?.SetActive(true);
        AnalyticsManager.Instance.SendLogEvent("MOTORPOWER_START", null, AnalyticsManager.ID_NULL_STEP);
        Started = true;
        RefreshScoreBoard();
        InitGame();
    }

    private void BuildFigures()
    {
        // The downloaded bundle is used only if it holds the nurse's template. Otherwise
        // MotorFigureSource supplies one, and if that yields nothing the downloaded bundle is used
        // after all, even without the nurse.
        var downloaded = QoResourceBundle.Get(TriageSim.Characters.BundleTriageAssetSource.BUNDLE);
        var bundle = downloaded is not null && downloaded.Contains(QoBundleEntries.Template(MotorFigureRig.NURSE_MODEL))
            ? downloaded
            : gameObject.App.GetService<MotorFigureSource>()?.Open() ?? downloaded;
        // Start carries on after this return: the models stay null, and InitGame skips the figures
        // but still fills in the name and age.
        if (bundle is null)
        {
            Log.Error("motor power: the triage bundle is not there; the stage stays empty");
            return;
        }
        var male = MotorFigureRig.Patient(bundle, MotorFigureRig.MALE, m_Stage, false);
        var female = MotorFigureRig.Patient(bundle, MotorFigureRig.FEMALE, m_Stage, true);
        foreach (var model in new[] { male, female }) if (model) model!.transform.localPosition = new System.Numerics.Vector3(0, MotorStage.BED_TOP, 0);
        // The offset goes on the male's first child, so both roots keep the same bed-top position;
        // the childCount test guards GetChild(0).
        if (male && male!.transform.childCount > 0) male.transform.GetChild(0).localPosition = MotorStage.MALE_OFFSET;
        m_Models[0] = male;
        m_Models[1] = female;
        m_MotorTextrueManagerList = [male?.GetComponentInChildren<MotorTextureManager>(true), female?.GetComponentInChildren<MotorTextureManager>(true)];
        m_NurseScript = MotorFigureRig.Nurse(bundle, m_Stage);
        if (m_NurseScript) m_NurseScript!.m_MotorPower = this;
    }

    public void InitGame()
    {
        // The count is one-based: 1 shows patient 0, and with ten patients 10 shows the last. At 0
        // or 11 the method returns and leaves the current patient as it was.
        int index = m_ScoreContainer.count - 1;
        if (index < 0 || index >= m_Patients.Count) return;
        m_CurrPatient = m_Patients[index];
        m_CurrPatient.found_time = QoUtil.GetCurrentUnixTime();
        m_MyAnswer = new Class_Answer();
        m_Answer = new Class_Answer(m_CurrPatient.motor_power);
        bool male = m_CurrPatient.gender;
        int shown = male ? 0 : 1;
        m_Models[0]?.SetActive(male);
        m_Models[1]?.SetActive(!male);
        // If BuildFigures stopped early the list is empty, and ElementAtOrDefault gives null
        // instead of throwing.
        m_MotorTextrueManagerList.ElementAtOrDefault(shown)?.CharacterSet(m_CurrPatient.hair_id, (int)m_CurrPatient.age, m_CurrPatient.patient_weight,
            m_CurrPatient.skin_tone, m_CurrPatient.hair_tone);
        if (m_NurseScript && m_Models[shown] is { } model)
        {
            // The nurse receives the patient's true grades, not the player's, because the figure
            // has to act them out.
            m_NurseScript!.MotorPatientSetting((LeftArmGR)Grade(m_Answer.leftArm), (LeftLegGR)Grade(m_Answer.leftLeg), (RightArmGR)Grade(m_Answer.rightArm),
                (RightLegGR)Grade(m_Answer.rightLeg), model, !male);
            // The flag is true when the name of currentParts contains "Arm" with that exact
            // casing, so renaming those values would change the result without a compile error.
            m_NurseScript.ResetAnimations(m_NurseScript.currentParts.ToString().Contains("Arm", StringComparison.Ordinal));
        }
        SetText(m_TopNameAgeTexts, 0, m_CurrPatient.patient_name ?? "");
        SetText(m_TopNameAgeTexts, 1, QoUtil.GetPatientGenderAge(m_CurrPatient.gender, m_CurrPatient.age));
        ChangeGameState(GameState.Play);
    }

    // An unreadable answer (grade 9) plays no clip rather than one past the grades.
    private static int Grade(int g) => g is >= 0 and <= 5 ? g : (int)LeftArmGR.StateCount;

    /// <summary>
    /// A missing text or an index past the array is ignored, so the patient can be set up without
    /// the top bar.
    /// </summary>
    private static void SetText(Text?[] texts, int index, string value)
    {
        if (index < texts.Length && texts[index]) texts[index]!.text = value;
    }

    public void CloseTutorial()
    {
        m_Tutorial?.SetActive(false);
        var shared = QoUtil.GetSharedData();
        // The preference is read before it is set to 1; the other way round, the start popup would
        // not open after the first tutorial.
        if (shared.GetPlayerPrefabInt(QoConfig.MOTOR_POWER_TUTORIAL) == 0) SetActiveStartPopup();
        shared.SetPlayerPrefabInt(QoConfig.MOTOR_POWER_TUTORIAL, 1);
    }

    public void SetActiveStartPopup() => m_StartPopup?.SetActive(true);

    public void PrintIdx()
    {
    }

    public void ChangeGameState(GameState state) => m_gameState = state;
}
