/*
 * Prepares a blood-draw play, keeps its shared state and ends it. SetUp reads the scenario and
 * both catalogues, refuses a case that CheckCase rejects, builds the models, publishes this object
 * in m_AwakeObjects and starts the runner, after the quiz if that has not been played. During the
 * play, Deduct, SetCorrectPart and SendLogEventBD record what happens, and RestartPlay takes the
 * same object back to a fresh state. IvExit closes a completed play and keeps the patient in the
 * record, while giving up and reloading ask first and then drop the patient.
 */
using System.Numerics;
using Assets.Parlowen;
using Qo.Engine;
using Qo.Model;

namespace Qo.Procedures;

// The blood-draw trainer's play object: sets the scene up from the scenario record, holds the score and the
// catalogues, and ends the play by completion, give-up or reload.
public partial class BDCreateObjectManager : Behaviour, IProcedureStartPlay
{
    public const string GAME = AnalyticsManagerDefines.ID_BLOOD_DRAW;
    public const float FULL_SCORE = 100f;
    /// <summary>
    /// Length of the correct_part array; it has to match the number of CorrectParts values, which
    /// index that array.
    /// </summary>
    public const int CORRECT_PARTS = 5;
    public const int MAX_TUBES = 5;
    public const string PATIENT_MALE = "IV_AdultMale_Patient";
    public const string PATIENT_FEMALE = "IV_AdultFemale_Patient";
    public const string NURSE = "Motor_Nurse";
    public static readonly Vector3 NURSE_IN_ROOM = new(0f, -1.104f, -0.442f);

    /// <summary>
    /// The numbers are positions in the patient's correct_part array, so reordering them changes
    /// which flag a step writes.
    /// </summary>
    public enum CorrectParts
    {
        CheckPatient = 0,
        SelectTools = 1,
        SelectTubes = 2,
        BloodDrawTime = 3,
        TubeOrder = 4,
    }

    /// <summary>
    /// LogEvent turns each value into an analytics event; a new value without an arm there gives
    /// null and nothing is sent.
    /// </summary>
    public enum BDLogType
    {
        StartSetData,
        Tool_SetData,
        Tool_Less,
        Tool_Over,
        Tool_Success,
        Tool_FinishAction,
        Tube_SetData,
        Tube_Less,
        Tube_Over,
        Tube_Success,
        Tube_FinishAction,
        GTNS_SetData,
        GTNS_Pname,
        GTNS_PNum,
        GTNS_FinishAction,
        DBD_SetData,
        DBD_TimeAttack,
        DBD_FinishAction,
        Mix_SetData,
        Mix_TubeOrder,
        Mix_FinishAction,
        ResetGameByPause,
        IvExit,
        ChangeSceneToHome,
    }

    /// <summary>
    /// Ordered from worst to best; GradeOf holds the score limits.
    /// </summary>
    public enum Grade
    {
        FAIL,
        PASS,
        GOOD,
        GREAT,
        PERFECT,
    }

    /// <summary>
    /// The play that GetScript hands out. SetUp fills it once a case is accepted, and it is null
    /// after a refusal.
    /// </summary>
    public static BDCreateObjectManager? m_AwakeObjects;

    public ScenarioData_IV? m_ScenarioData;
    public ProgressIconManager? m_ProgressManager;
    public GameObject? m_BloodCultureTubes;
    public IV_InfoPopup? m_InfoPopup;
    public Transform? m_Stage;
    public Transform? m_GCSPatient;
    public GameObject? m_StartPopup;
    public GameObject? m_ObjChartPopup;
    public GameObject? m_ObjPausePopup;
    public Vector3 m_NursePosition;
    public Vector3 m_NurseRotation;
    public Vector3 m_PatientMalePos;
    public Vector3 m_PatientFemalePos;
    public Transform? m_PatientRoom;
    public Transform? m_NurseRoom;
    public GameObject? m_MainLight;
    public GameObject? m_SubLight;
    public GameObject? m_Nurse;
    public GameObject? m_PatientModel;
    public GameObject? test;
    public PatientData_IV? m_PatientData;
    public BD_ContentData_Tools? m_Tools;
    public BD_ContentData_Tools? m_Tubes;
    /// <summary>
    /// Counts down from full through Deduct; RestartPlay puts it back to FULL_SCORE.
    /// </summary>
    public float m_Score = FULL_SCORE;

    // The runner whose retry restarts this play cleanly; set up by the scene.
    public BloodDraw? m_Runner;
    // Scene start is run by the scene when it has wired everything.
    public bool m_TestMode = true;

    public static BDCreateObjectManager? GetScript() => m_AwakeObjects;

    public PatientData_IV? Patient => m_PatientData;

    public void SendStart() => SendLogEventBD(BDLogType.StartSetData);

    /// <summary>
    /// A score of 85 gives 15; this is the figure sent with the analytics events.
    /// </summary>
    public float LostPoints => FULL_SCORE - m_Score;

    protected override void Start()
    {
        // With m_TestMode left at true nothing happens here, and whoever created the object has to
        // call SetUp.
        if (!m_TestMode) SetUp();
    }

    protected override void OnDestroy()
    {
        // Another play may have registered itself by now, so the reference is cleared only if it
        // still points here.
        if (m_AwakeObjects == this) m_AwakeObjects = null;
    }

    // Returns whether the play may start; a case the steps cannot play is refused with an alert and home.
    public bool SetUp()
    {
        // Cleared before any check, so that a refused case leaves no play registered.
        m_AwakeObjects = null;
        var shared = QoUtil.GetSharedData();
        m_ScenarioData = shared.GetScenarioData<ScenarioData_IV>();
        m_PatientData = m_ScenarioData?.patients?.FirstOrDefault();
        m_Tubes = BD_ContentsLoader.Load(BD_ContentData_Tools.TUBES, ItemType.Tubes);
        m_Tools = BD_ContentsLoader.Load(BD_ContentData_Tools.TOOLS, ItemType.Tools);
        // The null checks come first because CheckCase reads both the patient and the tool
        // catalogue. The first problem found is the one reported.
        string? problem = m_ScenarioData == null || m_PatientData == null
            ? "the record has no patient"
            : m_Tools == null || m_Tubes == null ? "a catalogue is missing or invalid" : CheckCase(m_PatientData, m_Tools);
        if (problem != null)
        {
            Refuse(problem);
            return false;
        }
        var patient = m_PatientData!;
        ProcedureEndings.StampStart(m_ScenarioData!, patient);
        SetUpModels(patient);
        ClearScriptableObjectList();
        // Registered after the checks and the models, so code that finds this play also finds its
        // patient and catalogues.
        m_AwakeObjects = this;
        // Tubes [1, 2, 4] give true and a single tube gives false. CheckCase has already ruled out
        // a null array.
        patient.blood_container_multiple_answer = patient.blood_container_required!.Length > 1;
        ClearAnswers();
        // Each successful SetUp adds a handler, so it should run once per runner; a second run
        // would make one retry call RestartPlay twice.
        if (m_Runner != null) m_Runner.Restarting += RestartPlay;
        // The flag lives in the shared data, so a reloaded play skips a quiz already done. When
        // the quiz does run, SetUp can return true before the procedure has begun, because
        // BeginProcedure waits for the quiz callback.
        if (shared.m_IsDBQuizPlayed) BeginProcedure();
        else
        {
            QoUtil.StartOXQuiz(QoConfig.SCENARIO_TYPE_BLOOD_DRAW, () =>
            {
                shared.m_IsDBQuizPlayed = true;
                BeginProcedure();
            });
        }
        m_PatientModel?.SetActive(true);
        return true;
    }

    // What the steps need of a case: one to five tubes, each a tube type of the catalogue, and tools that are
    // positions of the tool catalogue. Null when the case can be played.
    public static string? CheckCase(PatientData_IV p, BD_ContentData_Tools tools)
    {
        // Tube rules, checked in order: [1, 2, 4] passes, [2, 2] is refused as a repeat, and six
        // tubes are refused for exceeding MAX_TUBES before their types are looked at.
        var tubes = p.blood_container_required;
        if (tubes == null || tubes.Length == 0) return "no tube is required";
        if (tubes.Length > MAX_TUBES) return $"{tubes.Length} tubes are required, at most {MAX_TUBES} can be filled";
        if (tubes.Any(t => t < 0 || t >= BD_ContentData_Tools.TUBE_KINDS)) return "a required tube is not a tube type";
        if (tubes.Distinct().Count() != tubes.Length) return "a tube is required twice";
        var items = p.items_required;
        if (items == null || items.Length == 0) return "no tool is required";
        // Entries are positions in itemList, so a catalogue of 10 tools accepts 0 to 9.
        if (items.Any(t => t < 0 || t >= tools.itemList.Count)) return "a required tool is not in the catalogue";
        return null;
    }

    private static void Refuse(string problem)
    {
        Log.Error("blood-draw case refused: " + problem);
        // The record is taken out of the shared data so that the refused case is not picked up
        // again; answering the alert leads home.
        QoUtil.GetSharedData().RemoveData(SharedData.GetScenarioKey<ScenarioData_IV>());
        QoUtil.ShowAlertPopup(LocalizationManager.Localize("BD.Case.Invalid"), AlertPopup.AlertType.Yes, QoConfig.CONFIRM,
            _ => Loading.LoadScene(QoConfig.SCENE_HOME));
    }

    private void BeginProcedure()
    {
        // SetUpModels left the rooms hidden. They are null when no set was found, and the runner
        // still starts.
        m_PatientRoom?.gameObject.SetActive(true);
        m_NurseRoom?.gameObject.SetActive(true);
        m_ProgressManager?.gameObject.SetActive(true);
        m_Runner?.SetBDData();
    }

    // The answers of a play as a fresh play starts them.
    private void ClearAnswers()
    {
        // Callers make sure there is a patient: SetUp has checked it and RestartPlay tests for
        // null first.
        var p = m_PatientData!;
        p.items_selected = [];
        p.blood_container_selected = [];
        p.blood_container_order = [];
        p.id_check = false;
        p.open_ended_question = false;
        // A new array of five false flags, one for each of the CorrectParts.
        p.correct_part = new bool[CORRECT_PARTS];
        p.failed_score = 0;
    }

    // The runner's retry: the score, the answers, the offered lists and the step icons start again; each step
    // clears its own state.
    public void RestartPlay()
    {
        // Works on the loaded scenario, models and catalogues without reading them again, so it is
        // much lighter than SetUp.
        m_Score = FULL_SCORE;
        ClearScriptableObjectList();
        if (m_PatientData != null) ClearAnswers();
        m_ProgressManager?.SetIndex(0);
        // Undoes SetNurseLocationToPatientRoom, which may have moved the nurse during the last
        // attempt.
        SetNurseLocation(m_NursePosition, m_NurseRotation);
        m_Stage?.gameObject.SetActive(false);
        m_MainCamera?.ChangeCameraState(Rig.IVInjectionState.TreatmentRoom);
    }

    /// <summary>
    /// Takes a positive number of points: Deduct(5) turns 100 into 95 and LostPoints into 5.
    /// </summary>
    public void Deduct(float points) => m_Score -= points;

    /// <summary>
    /// The first matching arm wins and the limits are exclusive: 59.5 is FAIL, 60 is PASS, 89.5 is
    /// GREAT and 90 is PERFECT.
    /// </summary>
    public static Grade GradeOf(float score) => score switch
    {
        < 60 => Grade.FAIL,
        < 70 => Grade.PASS,
        < 80 => Grade.GOOD,
        < 90 => Grade.GREAT,
        _ => Grade.PERFECT,
    };

    public void SetTopMenu(bool _isActiveChart, bool _isActivePause)
    {
        m_ObjChartPopup?.SetActive(_isActiveChart);
        m_ObjPausePopup?.SetActive(_isActivePause);
    }

    public void SetNurseLocationToPatientRoom() => SetNurseLocation(NURSE_IN_ROOM, Vector3.Zero);

    /// <summary>
    /// Both values are local, so they count from the nurse's parent and not from the world origin.
    /// </summary>
    private void SetNurseLocation(Vector3 position, Vector3 rotation)
    {
        if (m_Nurse == null) return;
        m_Nurse.transform.localPosition = position;
        m_Nurse.transform.localEulerAngles = rotation;
    }

    public void SetCorrectPart(CorrectParts part, bool correct)
    {
        var flags = m_PatientData?.correct_part;
        // Without a patient, or with an array too short for the part, the call does nothing.
        if (flags != null && (int)part < flags.Length) flags[(int)part] = correct;
    }

    public void ActiveRoomsHumans(bool active)
    {
        m_NurseRoom?.gameObject.SetActive(active);
        m_PatientRoom?.gameObject.SetActive(active);
        m_PatientModel?.SetActive(active);
        m_Nurse?.SetActive(active);
    }

    public void ClearScriptableObjectList()
    {
        m_Tools?.ClearLists();
        m_Tubes?.ClearLists();
    }

    // The analytics event of one log type: (start/end event?, sequence, status or null).
    public static (bool startEnd, string sequence, string? status)? LogEvent(BDLogType type, bool correct)
    {
        // Read by four types: the two GTNS checks, DBD_TimeAttack and Mix_TubeOrder. The other
        // types ignore the correct argument.
        string flag = correct ? AnalyticsManagerDefines.TRUE : AnalyticsManagerDefines.FALSE;
        const string tools = AnalyticsManagerDefines.SEQ_BLOOD_DRAW_TOOLS, tubes = AnalyticsManagerDefines.SEQ_BLOOD_DRAW_TUBES;
        const string check = AnalyticsManagerDefines.SEQ_BLOOD_DRAW_CHECK_P, draw = AnalyticsManagerDefines.SEQ_BLOOD_DRAW_DO_BD;
        const string mix = AnalyticsManagerDefines.SEQ_BLOOD_DRAW_MIXTUBE;
        // The three endings use the IV injection sequence names; the GAME id added by
        // SendLogEventBD marks them as blood draw.
        return type switch
        {
            BDLogType.StartSetData => (true, "START", null),
            BDLogType.Tool_SetData => (false, tools, AnalyticsManagerDefines.SETDATA),
            BDLogType.Tool_Less => (false, tools, AnalyticsManagerDefines.LESS),
            BDLogType.Tool_Over => (false, tools, AnalyticsManagerDefines.OVER),
            BDLogType.Tool_Success => (false, tools, AnalyticsManagerDefines.TRUE),
            BDLogType.Tool_FinishAction => (false, tools, AnalyticsManagerDefines.FINISH),
            BDLogType.Tube_SetData => (false, tubes, AnalyticsManagerDefines.SETDATA),
            BDLogType.Tube_Less => (false, tubes, AnalyticsManagerDefines.LESS),
            BDLogType.Tube_Over => (false, tubes, AnalyticsManagerDefines.OVER),
            BDLogType.Tube_Success => (false, tubes, AnalyticsManagerDefines.TRUE),
            BDLogType.Tube_FinishAction => (false, tubes, AnalyticsManagerDefines.FINISH),
            BDLogType.GTNS_SetData => (false, check, AnalyticsManagerDefines.SETDATA),
            BDLogType.GTNS_Pname or BDLogType.GTNS_PNum => (false, check, flag),
            BDLogType.GTNS_FinishAction => (false, check, AnalyticsManagerDefines.FINISH),
            BDLogType.DBD_SetData => (false, draw, AnalyticsManagerDefines.SETDATA),
            BDLogType.DBD_TimeAttack => (false, draw, flag),
            BDLogType.DBD_FinishAction => (false, draw, AnalyticsManagerDefines.FINISH),
            BDLogType.Mix_SetData => (false, mix, AnalyticsManagerDefines.SETDATA),
            BDLogType.Mix_TubeOrder => (false, mix, flag),
            BDLogType.Mix_FinishAction => (false, mix, AnalyticsManagerDefines.FINISH),
            BDLogType.ResetGameByPause => (true, AnalyticsManagerDefines.SEQ_IV_INJECTION_PAUSE_RESET, null),
            BDLogType.IvExit => (true, AnalyticsManagerDefines.SEQ_IV_INJECTION_COMPLETE, null),
            BDLogType.ChangeSceneToHome => (true, AnalyticsManagerDefines.SEQ_IV_INJECTION_GIVEUP, null),
            _ => null,
        };
    }

    public void SendLogEventBD(BDLogType type, bool correct = false, float remainingTime = -1)
    {
        if (LogEvent(type, correct) is not { } e) return;
        // Start and end events carry no status, which is why LogEvent may leave it null for them;
        // each step event has one, so the status below is not null.
        if (e.startEnd) AnalyticsManager.Instance.SendInjectionStartEndEvent(GAME, e.sequence, LostPoints);
        else
        {
            // A time is passed on for a time attack that was met: 12.5 seconds left sends 12.5,
            // while a failed one, or any other type, sends -1.
            float time = type == BDLogType.DBD_TimeAttack && correct ? remainingTime : -1;
            AnalyticsManager.Instance.SendInjectionSequenceEvent(GAME, e.sequence, e.status!, LostPoints, time);
        }
    }

    // ---- endings

    public void IvExit()
    {
        // Without a scenario or patient there is nothing to complete, so neither the event nor the
        // scene change happens.
        if (m_ScenarioData == null || m_PatientData == null) return;
        m_ScenarioData.casualties_count = 1;
        // Stores the points lost, not the score: a play ending on 85 writes 15. The record is
        // finished before the home scene loads.
        m_PatientData.failed_score = FULL_SCORE - m_Score;
        m_ScenarioData.end_time = QoUtil.GetCurrentUnixTime();
        SendLogEventBD(BDLogType.IvExit);
        Loading.LoadScene(QoConfig.SCENE_HOME);
    }

    /// <summary>
    /// The body runs when ConfirmGiveUp calls it back, so the call itself ends nothing.
    /// </summary>
    public void ChangeSceneToHome() => ProcedureEndings.ConfirmGiveUp(() =>
    {
        SendLogEventBD(BDLogType.ChangeSceneToHome);
        LoadHomeScene();
    });

    /// <summary>
    /// Leaves at once, with no question and no analytics event; ChangeSceneToHome adds both.
    /// </summary>
    public void LoadHomeScene()
    {
        DropPatient();
        Loading.LoadScene(QoConfig.SCENE_HOME);
    }

    public void ResetGameByPause() => ProcedureEndings.ConfirmReload(() =>
    {
        // Taken before the patient is dropped, then handed to the case selection scene along with
        // the scene change.
        string? id = m_PatientData?.unique_id;
        DropPatient();
        SendLogEventBD(BDLogType.ResetGameByPause);
        Loading.LoadScene(QoConfig.SCENE_BLOOD_DRAW_SELECT_CASE, id);
    });

    private void DropPatient()
    {
        // The end time is stamped while the scenario is at hand, before ProcedureEndings removes
        // the patient.
        if (m_ScenarioData != null) m_ScenarioData.end_time = QoUtil.GetCurrentUnixTime();
        ProcedureEndings.DropPatient(m_ScenarioData);
    }
}
