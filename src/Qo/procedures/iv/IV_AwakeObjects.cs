/*
 * Runs one play of the IV trainer, from loading its case to leaving the scene. SetUp reads the
 * scenario record and the two catalogues, refuses a case that cannot be played, then resets the
 * answers, publishes itself in the static m_AwakeObjects and builds the models before the quiz or
 * start popup is shown. During play the score starts full and Deduct lowers it. IvExit writes the
 * lost points into the record and keeps it, while giving up and reloading drop the patient from
 * it.
 */
using System.Numerics;
using Assets.Parlowen;
using Qo.Engine;
using Qo.Model;

namespace Qo.Procedures;

// The IV trainer's play object: sets the scene up from the scenario record, holds the score and ends the
// play by completion, give-up or reload. The 3D set is made and wired in IV_AwakeObjects.Rig.
public partial class IV_AwakeObjects : Behaviour, IIVArmCheckPlay, IProcedureStartPlay
{
    public const string GAME = AnalyticsManagerDefines.ID_IV_INJECTION;
    public const float FULL_SCORE = 100f;
    /// <summary>
    /// This and HOLDS are the lengths of the answer arrays that ClearAnswers makes.
    /// </summary>
    public const int CORRECT_PARTS = 5;
    public const int HOLDS = 3;
    public const int SITES = 4;
    // The `parts_disabled` code of a broken bone.
    public const int BROKEN_BONE = 2;
    public const string TOOL_CATALOGUE = "IV_ContentsData_Tools";
    public const string FLUID_CATALOGUE = "IV_ContentsData_Infusion";
    public const string EXIT_NOTICE = "IV.Exit.Notice";
    public const string RETRY_NOTICE = "IV.Retry.Notice";

    /// <summary>
    /// The current play, for static callers. It is null before a successful SetUp, after a refused
    /// case and once the play is destroyed, so readers must allow for null.
    /// </summary>
    public static IV_AwakeObjects? m_AwakeObjects;

    public ScenarioData_IV? m_ScenarioData;
    public Rig.CatheterManager? m_CatheterManager;
    /// <summary>
    /// True by default, which makes Start do nothing. Whoever creates the object must clear this
    /// before Start or call SetUp directly.
    /// </summary>
    public bool m_TestMode = true;
    public Transform? m_Stage;
    public Transform? m_GCSPatient;
    public GameObject? m_StartPopup;
    public GameObject? m_ObjChartPopup;
    public GameObject? m_ObjPausePopup;
    public Vector3 m_NursePosition;
    public Vector3 m_NurseRotation;
    public Vector3 m_PatientMalePos;
    public Vector3 m_PatientFemalePos;
    public List<Vector4> m_LightMapTO = [];
    public Transform? m_PatientRoom;
    public Transform? m_NurseRoom;
    public GameObject? m_Nurse;
    public GameObject? m_PatientMale;
    public GameObject? m_PatientFemale;
    public GameObject? test;
    public PatientData_IV? m_PatientData;
    public IV_ContentsData? m_Tools;
    public IV_ContentsData? m_Infusions;
    public float m_Score = FULL_SCORE;

    // The runner whose retry restarts this play cleanly.
    public IV? m_Runner;

    public static IV_AwakeObjects? GetScript() => m_AwakeObjects;

    // What the arm-check step reads of the play.
    public Rig.CatheterManager? Rig => m_CatheterManager;

    public IV_ContentsData? Infusions => m_Infusions;

    public IV_ContentsData? Tools => m_Tools;

    public PatientData_IV? Patient => m_PatientData;

    /// <summary>
    /// With a score of 87.5 this gives 12.5. Analytics events carry this number, not the score.
    /// </summary>
    public float LostPoints => FULL_SCORE - m_Score;

    protected override void Start()
    {
        if (m_TestMode) return;
        SetUp();
    }

    protected override void OnDestroy()
    {
        // Clears the reference only if it still points here, so a late destroy cannot wipe out a
        // newer play that has already registered.
        if (m_AwakeObjects == this) m_AwakeObjects = null;
    }

    /// <summary>
    /// The order matters: checks come before any change to the record, registration before
    /// SetPatient, and the models before the patient and catheter size are applied to them.
    /// </summary>
    public void SetUp()
    {
        // Cleared first, so a refused case leaves no earlier play to be found.
        m_AwakeObjects = null;
        var shared = QoUtil.GetSharedData();
        m_ScenarioData = shared.GetScenarioData<ScenarioData_IV>();
        m_PatientData = m_ScenarioData?.patients?.FirstOrDefault();
        m_Infusions = IV_ContentsLoader.Load(FLUID_CATALOGUE);
        m_Tools = IV_ContentsLoader.Load(TOOL_CATALOGUE);
        // Null means the case can be played. The null tests come first because the validator is
        // given the patient and both catalogues as present.
        var problem = m_ScenarioData == null || m_PatientData == null
            ? "the record has no patient"
            : m_Tools == null || m_Infusions == null
                ? "a catalogue is missing or invalid"
                : IV_CaseValidator.Check(m_PatientData, m_Tools, m_Infusions);
        if (problem != null)
        {
            Refuse(problem);
            return;
        }
        var patient = m_PatientData!;
        ProcedureEndings.StampStart(m_ScenarioData!, patient);
        ClearAnswers();
        // Must come before SetPatient, which is static and returns at once when no play is
        // registered.
        m_AwakeObjects = this;
        // The delegate reads the static field at each call, so it yields null after this play is
        // destroyed instead of holding on to it.
        IIVArmCheckPlay.Current = () => m_AwakeObjects;
        if (m_Runner != null) m_Runner.Restarting += RestartPlay;
        SetUpModels(patient);
        // Needs the models from the line above: they are built inactive, and this switches on the
        // one that matches the record.
        SetPatient(patient.gender);
        // The quiz flag lives in the shared data, so it outlasts this object. It is set when the
        // quiz calls back, and the start popup follows on either path.
        if (shared.m_IsIVQuizPlayed) ShowStartPopup();
        else
        {
            QoUtil.StartOXQuiz(QoConfig.SCENARIO_TYPE_IV_INJECTION, () =>
            {
                shared.m_IsIVQuizPlayed = true;
                ShowStartPopup();
            });
        }
        int catheterType = IV_ContentsData.CatheterType(patient.catheter_size);
        // A negative type means the size has no matching catheter; the rig and the tool colour
        // then stay as they are.
        if (catheterType >= 0)
        {
            // Works through m_CatheterManager, which SetUpModels assigns; called earlier it would
            // be skipped without a message.
            SetRigCatheterSize(catheterType);
            m_Tools!.SetCatheterColor(patient.catheter_size);
        }
    }

    // A case the steps cannot play is refused before anything is shown: the learner is told, the record is
    // dropped so that nothing is uploaded for it, and home opens.
    private void Refuse(string problem)
    {
        // The exact reason goes to the log, while the learner sees one general text.
        Log.Error("IV case refused: " + problem);
        QoUtil.GetSharedData().RemoveData(QoConfig.SCENARIO_TYPE_IV_INJECTION);
        QoUtil.ShowAlertPopup(LocalizationManager.Localize("IV.Case.Invalid"), AlertPopup.AlertType.Yes, QoConfig.CONFIRM,
            _ => Loading.LoadScene(QoConfig.SCENE_HOME));
    }

    private void ShowStartPopup()
    {
        if (m_StartPopup == null) return;
        m_StartPopup.SetActive(true);
        // Moves the popup to the end of its siblings so that it is drawn over them.
        m_StartPopup.transform.SetAsLastSibling();
    }

    // The answers of a play, as a fresh play starts them: nothing chosen, every check false.
    private void ClearAnswers()
    {
        // Callers make sure there is a patient: SetUp has refused a missing one and RestartPlay
        // tests for it.
        var p = m_PatientData!;
        p.items_selected = [];
        p.fluid_selected = -1;
        p.id_check = false;
        p.open_ended_question = false;
        p.hemostasis_success = new bool[HOLDS];
        p.correct_part = new bool[CORRECT_PARTS];
        p.injected_time = 0;
        p.infusion_rate_selected = 0;
        p.failed_score = 0;
    }

    // The runner's retry: the score and the answers start again; each step clears its own state.
    public void RestartPlay()
    {
        m_Score = FULL_SCORE;
        // Rig, models and catalogues from SetUp are kept; nothing is loaded again.
        if (m_PatientData != null) ClearAnswers();
    }

    /// <summary>
    /// No lower limit is applied; Grade puts whatever is under 60 into FAIL.
    /// </summary>
    public void Deduct(float points) => m_Score -= points;

    // The last site with a fracture chooses the bandage: a right-side one (hand or forearm) gives slot 2
    // `foreArmR`, a left-side one slot 1 `foreArmL`; no fracture gives none.
    public static (int slot, int bandage)? BandageFor(int[]? partsDisabled)
    {
        if (partsDisabled == null) return null;
        // LastIndexOf gives -1 when no site is broken, which falls to the null case. For example
        // [2, 0, 0, 2] gives 3 and so (2, 2), while [0, 2, 0, 0] gives 1 and so (1, 9).
        int k = Array.LastIndexOf(partsDisabled, BROKEN_BONE);
        return k switch
        {
            2 or 3 => (2, 2),
            0 or 1 => (1, 9),
            _ => null,
        };
    }

    /// <summary>
    /// Chooses between the fractured and the plain patient model. A null array counts as no
    /// fracture.
    /// </summary>
    public static bool IsFractured(int[]? partsDisabled) => partsDisabled != null && partsDisabled.Contains(BROKEN_BONE);

    // Grade bands of the final popup.
    public static IV_StepResultPopup.IVPopupType Grade(float score) => score switch
    {
        < 60 => IV_StepResultPopup.IVPopupType.FAIL,
        < 70 => IV_StepResultPopup.IVPopupType.PASS,
        < 80 => IV_StepResultPopup.IVPopupType.GOOD,
        < 90 => IV_StepResultPopup.IVPopupType.GREAT,
        _ => IV_StepResultPopup.IVPopupType.PERFECT,
    };

    public static void SetPatient(bool _IsMale)
    {
        var play = m_AwakeObjects;
        if (play == null) return;
        play.m_PatientMale?.SetActive(_IsMale);
        play.m_PatientFemale?.SetActive(!_IsMale);
        // Either model may be null when its bundle lacks it. The rig is told as well, and enters
        // its current state again so that the change of patient takes effect.
        play.SetRigPatient(_IsMale ? play.m_PatientMale : play.m_PatientFemale);
    }

    public void SetTopMenu(bool _isActiveChart, bool _isActivePause)
    {
        m_ObjChartPopup?.SetActive(_isActiveChart);
        m_ObjPausePopup?.SetActive(_isActivePause);
    }

    public void SendSequence(string sequence, string status) =>
        AnalyticsManager.Instance.SendInjectionSequenceEvent(GAME, sequence, status, LostPoints, -1);

    public void SendStart() => SendStartEnd(AnalyticsManagerDefines.SEQ_IV_INJECTION_START);

    public void SendStartEnd(string sequence) => AnalyticsManager.Instance.SendInjectionStartEndEvent(GAME, sequence, LostPoints);

    // ---- endings

    public void IvExit()
    {
        if (m_ScenarioData == null || m_PatientData == null) return;
        m_ScenarioData.casualties_count = 1;
        // Stored as points lost, so a play that ends on 85 records 15.
        m_PatientData.failed_score = FULL_SCORE - m_Score;
        SendStartEnd(AnalyticsManagerDefines.SEQ_IV_INJECTION_COMPLETE);
        Loading.LoadScene(QoConfig.SCENE_HOME);
    }

    public void ChangeSceneToHome() => ProcedureEndings.ConfirmGiveUp(EXIT_NOTICE, () =>
    {
        // Sent from the confirmation's callback, before the patient is dropped and the scene
        // changes.
        SendStartEnd(AnalyticsManagerDefines.SEQ_IV_INJECTION_GIVEUP);
        LoadHomeScene();
    });

    /// <summary>
    /// Drops the patient and goes home without asking or sending an event, so callers must do both
    /// first if they are wanted.
    /// </summary>
    public void LoadHomeScene()
    {
        ProcedureEndings.DropPatient(m_ScenarioData);
        Loading.LoadScene(QoConfig.SCENE_HOME);
    }

    public void ResetGameByPause() => ProcedureEndings.ConfirmReload(RETRY_NOTICE, () =>
    {
        // Read before the patient is dropped, then passed to the case selection scene so it knows
        // which case was being played. It is null when there is no patient.
        string? id = m_PatientData?.unique_id;
        ProcedureEndings.DropPatient(m_ScenarioData);
        SendStartEnd(AnalyticsManagerDefines.SEQ_IV_INJECTION_PAUSE_RESET);
        Loading.LoadScene(QoConfig.SCENE_IV_INJECTION_SELECT_CASE, id);
    });
}
