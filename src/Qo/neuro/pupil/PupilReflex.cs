/*
 * Runs the rounds of a pupil examination: the learner sets size, reaction and shape for the left
 * and right eye, and both are judged together. Start takes the patients from the shared record,
 * builds the models and the score, then calls InitGameData, which shows the patient that the
 * score's count points to. Toggle callbacks write into the eye chosen by isRight, and once both
 * eyes are complete CheckButtonState offers the check button. CheckAnswer moves the state from
 * Play to Result and scores the patient; CreateNewGame advances the count and goes through
 * InitGameData again.
 */
using Assets.Parlowen;
using Qo.Engine;
using Qo.Engine.Animation;
using Qo.Engine.Scene3D;
using Qo.Engine.Ui;
using Qo.Model;

namespace Qo.Neuro.Pupil;

/// <summary>The pupil trainer's screen: each patient's face and eyes, pen light and ruler, the learner's size, reflex and shape
/// for both eyes, judging, the scoreboard and the blocks of five.</summary>
public sealed partial class PupilReflex : Behaviour
{
    public enum PupilReflexGameProcess
    {
        CreatePatient = 0,
        Play = 1,
        Result = 2,
        GameOver = 3,
    }

    public const int TARGET_PERCENT = 60;
    /// <summary>
    /// These three strings are compared with the names of the toggle groups' game objects; a group
    /// renamed on only one side would have its picks ignored.
    /// </summary>
    public const string STRING_EYE_SIZE = "Eye Size";
    public const string STRING_EYE_STATUS = "Eye Status";
    public const string STRING_EYE_SHAPE = "Eye Shape";
    public const string GAME = "PUPILREFLEX";

    // Not chosen yet: the values the record's own reset gives.
    public const int NO_SIZE = -1;
    /// <summary>
    /// Chosen compares against these three values, so a field holding any of them counts as
    /// unanswered and keeps the check button hidden.
    /// </summary>
    public const int NO_SHAPE = (int)Shape.StateCount;
    public const int NO_REACTION = (int)ReactionType.StateCount;

    /// <summary>
    /// The starting value holds only until Start replaces it with the number of patients in the
    /// record.
    /// </summary>
    public int MAX_PATIENT = 15;
    public PupilReflexGameProcess pupilReflexGameProcess;

    public Color correctColor = new(0.2156f, 0.5411f, 0.9568f, 1);
    public Color correctColorHalf = new(0.2156f, 0.5411f, 0.9568f, 0.5f);
    public Color wrongColor = new(0.9058f, 0.2549f, 0.2627f, 1);
    public Color wrongColorHalf = new(0.9058f, 0.2549f, 0.2627f, 0.5f);

    public PatientData_PupilReflex? m_CurrentPatientData;
    public List<PatientData_PupilReflex> m_PatientDataList = [];
    public Text? m_name, m_age;
    /// <summary>
    /// isRight decides which eye's answer the toggles write: true for my_eye_right, false for
    /// my_eye_left.
    /// </summary>
    public bool isRight, isPenLight;

    public PupilReflexToggleGroup? m_BGBtnGroup;
    public ScoreToggle? m_BGLeftEyeBtn, m_BGRightEyeBtn;

    public GameObject? m_Tutorial, m_TopScoreboard;
    public UserScore m_UserScore = new();
    public Text?[] m_UserScoreText = [];

    public GameObject? m_checkBtnGroup;
    public QoButton? m_leftCheckBtn, m_rightCheckBtn;
    public GameObject? m_checkDetailBtnGroup;
    public QoToggle2? m_leftCheckEyeSizeBtn, m_leftCheckPenLightBtn;
    public QoButton? m_exitBtn, m_ShowLeftEyeBtn, m_ShowRightEyeBtn;

    public Animator? m_Animator;
    public bool m_activeAnim;
    public RectTransform? m_EyeWindowContent;

    public PupilReflexToggleGroup? m_eyeSizeGroup, m_eyeStatusGroup, m_eyeShapeGroup;
    public PupilRuler? m_eyeVertical;

    public GCSPatientPosition? m_pupilReflexPatient;
    public Patient_PupilReflex? m_CurrentPatient;
    public Transform? m_eyesL, m_eyesR;
    /// <summary>
    /// Either empty or exactly two models, female at 0 and male at 1; InitGameData relies on that
    /// order.
    /// </summary>
    public List<Patient_PupilReflex> m_PatientScriptsList = [];

    public VirtualCamera?[] m_virtualCameras = new VirtualCamera?[3];
    public CameraBrain? m_virtualMainCamera;

    public QoButton? m_checkAnswerBtn, m_NextBtn, m_NextProcBtn;
    public UiAnimator? ResultPopup;
    public GameObject? m_StartPopup;
    public GCSResultPopup? m_GCSResultPopup;
    public GameObject? m_PausePopup;

    public System.Numerics.Vector2 m_EyeVerticalOrigLocalPos;
    public GameObject? m_TEMPPOPUP;
    public Text? m_TEMPPOPUP_TEXT;
    public GameObject? m_TEMPPOPUP_CONTENT;
    public string m_lefteyeText = "", m_righteyeText = "";
    public bool isDetailMode;
    public Routine? coDynamicVerticalUIChanger;

    private static SharedData Shared => QoUtil.GetSharedData();

    private ScenarioData_PupilReflex? Record => Shared.GetScenarioData<ScenarioData_PupilReflex>();

    protected override void Start()
    {
        var record = Record;
        // One pattern covers a missing record, a missing list and an empty one.
        if (record?.patients is not { Count: > 0 } patients)
        {
            // Nothing to play: the learner is told so and taken home, instead of a screen without a patient.
            Log.Error("pupil trainer: no \"pupil_reaction\" scenario with patients in the shared data");
            QoUtil.ShowAlertPopup(LocalizationManager.Localize("PR.NoScenario"), AlertPopup.AlertType.Yes, "Confirm",
                _ => Loading.LoadScene(QoConfig.SCENE_HOME));
            // Leaving here keeps InitGameData from running on an empty list, where its clamp would
            // get an upper bound of -1 and throw.
            return;
        }
        // This is the record's own list, not a copy, so times and answers set during play land in
        // the record's patients.
        m_PatientDataList = patients;
        MAX_PATIENT = patients.Count;
        record.start_time = QoUtil.GetCurrentUnixTime();

        // Without the bundle, or with only one model made, the list stays empty and the rounds run
        // without switching models.
        if (QoResourceBundle.Get(PupilPatientModels.BUNDLE) is { } bundle)
        {
            var female = PupilPatientModels.Create(bundle, PupilPatientModels.FEMALE);
            var male = PupilPatientModels.Create(bundle, PupilPatientModels.MALE);
            if (female is not null) female.gameObject.SetActive(false);
            if (female is not null && male is not null) m_PatientScriptsList = [female, male];
        }
        else Log.Error($"pupil trainer: the \"{PupilPatientModels.BUNDLE}\" bundle is not downloaded");

        m_UserScore = new UserScore();
        // The handler reads m_UserScore when the event fires, so it reports the values of that
        // moment; the factor turns a percent of 60 into 0.6.
        m_UserScore.TotalRaised += () => Analytics.SendEventPlayPopupClick(GAME, "TRYMORE", m_UserScore.count, m_UserScore.percent * 0.01f);
        if (m_eyeVertical is not null) m_EyeVerticalOrigLocalPos = m_eyeVertical.InnerRestPosition;
        m_lefteyeText = LocalizationManager.Localize("PR.LeftEye");
        m_righteyeText = LocalizationManager.Localize("PR.RightEye");
        Analytics.SendLogEvent("PUPILREFLEX_START", null, short.MaxValue);

        // Comes after the list, models and score are set, because it reads all three.
        InitGameData();
        WriteScoreboard();
        if (m_StartPopup) m_StartPopup!.SetActive(true);
    }

    private static AnalyticsManager Analytics => AnalyticsManager.Instance;

    /// <summary>Shows the tutorial unless the learner has seen it, then remembers that they have.</summary>
    public void IsFirstPlay()
    {
        // The flag is stored as the text "true", and it is set even when there is no tutorial
        // object to show.
        var me = Me.Instance;
        if (me.PupilReflexTutorial != "true" && m_Tutorial) m_Tutorial!.SetActive(true);
        me.PupilReflexTutorial = "true";
    }

    /// <summary>
    /// Prepares the screen for the patient at the score's count; it changes no score, so the caller
    /// must advance the count first.
    /// </summary>
    public void InitGameData()
    {
        // Set before the toggles are reset, because DeselectedToggle and CheckButtonState return
        // at once while the state is still Result.
        pupilReflexGameProcess = PupilReflexGameProcess.Play;
        // The count starts from one and the list from zero: count 3 gives index 2. A count of 0 or
        // one past the end is held to the nearest patient.
        int index = Math.Clamp(m_UserScore.count - 1, 0, m_PatientDataList.Count - 1);
        m_CurrentPatientData = m_PatientDataList[index];
        var data = m_CurrentPatientData;

        if (m_PatientScriptsList.Count == 2)
        {
            // gender true picks index 1, the male model, and false picks index 0.
            var shown = m_PatientScriptsList[data.gender ? 1 : 0];
            var hidden = m_PatientScriptsList[data.gender ? 0 : 1];
            hidden.gameObject.SetActive(false);
            shown.gameObject.SetActive(true);
            m_CurrentPatient = shown;
            shown.SetData(data);
        }
        data.found_time = QoUtil.GetCurrentUnixTime();
        // Clears any earlier picks in this patient, so the learner starts with both eyes
        // unanswered.
        data.MyEyeDataInit();

        if (m_name) m_name!.text = data.patient_name ?? "";
        if (m_age) m_age!.text = QoUtil.GetPatientGenderAge(data.gender, data.age);

        Show(m_NextBtn, false);
        Show(m_checkAnswerBtn, false);
        Show(m_NextProcBtn, false);
        // The left eye comes first in each round, so toggles write to it until isRight changes.
        isRight = false;
        // The groups are reset before the view, so that the home view's mark of the selected eye stays.
        m_BGBtnGroup?.SetInitChangeBorder(0);
        m_BGLeftEyeBtn?.SetInit(0);
        m_BGRightEyeBtn?.SetInit(0);
        m_eyeSizeGroup?.SetInit();
        m_eyeStatusGroup?.SetInit();
        m_eyeShapeGroup?.SetInit();
        SwitchMode(false, false, true, false, false);
        if (m_TopScoreboard) m_TopScoreboard!.SetActive(true);
        Show(m_ShowLeftEyeBtn, false);
        Show(m_ShowRightEyeBtn, false);

        SetUpCameras();
    }

    /// <summary>
    /// Stores the toggle's number in the field named by its group: value "4" in the "Eye Size"
    /// group sets size to 4. Another group name changes no field.
    /// </summary>
    public void SelectedToggle(QoToggle2 toggle)
    {
        var eye = ChosenEye();
        if (eye is null || toggle.m_Group is not { } group) return;
        int value = QoUtil.StrToInt(toggle.value);
        switch (group.gameObject.name)
        {
            case STRING_EYE_SIZE: eye.size = value; break;
            case STRING_EYE_STATUS: eye.reaction_type = value; break;
            case STRING_EYE_SHAPE: eye.shape = value; break;
        }
        CheckButtonState();
    }

    public void DeselectedToggle(QoToggle2 toggle)
    {
        // Once judged, the answers must survive toggles being cleared, so the picks are no longer
        // erased.
        if (pupilReflexGameProcess == PupilReflexGameProcess.Result) return;
        var eye = ChosenEye();
        if (eye is null || toggle.m_Group is not { } group) return;
        switch (group.gameObject.name)
        {
            case STRING_EYE_SIZE: eye.size = NO_SIZE; break;
            case STRING_EYE_STATUS: eye.reaction_type = NO_REACTION; break;
            case STRING_EYE_SHAPE: eye.shape = NO_SHAPE; break;
        }
        CheckButtonState();
    }

    public void SetClickedGroup(string _)
    {
    }

    /// <summary>
    /// Null until a patient has been loaded, which is why the toggle handlers test for it.
    /// </summary>
    private Eye? ChosenEye() => isRight ? m_CurrentPatientData?.my_eye_right : m_CurrentPatientData?.my_eye_left;

    private static bool Chosen(Eye? e) => e is not null && e.size != NO_SIZE && e.shape != NO_SHAPE && e.reaction_type != NO_REACTION;

    /// <summary>
    /// Needs all six picks, three for each eye; clearing one hides the check button again.
    /// </summary>
    private void CheckButtonState()
    {
        if (pupilReflexGameProcess == PupilReflexGameProcess.Result) return;
        var data = m_CurrentPatientData;
        Show(m_checkAnswerBtn, data is not null && Chosen(data.my_eye_left) && Chosen(data.my_eye_right));
    }

    /// <summary>Judges both eyes once; the check button goes and the next (or result) button comes.</summary>
    public void CheckAnswer(bool _ = false)
    {
        // The state doubles as a lock: a second press finds Result and leaves, so a patient is not
        // scored twice.
        if (pupilReflexGameProcess == PupilReflexGameProcess.Result || m_CurrentPatientData is not { } data) return;
        pupilReflexGameProcess = PupilReflexGameProcess.Result;
        bool right = IsEyeRight(data.eye_right, data.my_eye_right);
        bool left = IsEyeRight(data.eye_left, data.my_eye_left);
        m_BGRightEyeBtn?.m_WrongIcon?.SetActive(!right);
        m_BGLeftEyeBtn?.m_WrongIcon?.SetActive(!left);
        Show(m_checkAnswerBtn, false);
        // At count 5 of a total of 5 the result button comes instead of the next one. If the list
        // ends at 12 while the total is 15, neither comes after patient 12.
        bool blockEnd = m_UserScore.count == m_UserScore.totalscount;
        Show(m_NextProcBtn, blockEnd);
        // After the scenario's last patient there is nobody to go on to: only the result remains.
        Show(m_NextBtn, !blockEnd && m_UserScore.count < MAX_PATIENT);

        bool both = right && left;
        // A patient counts as right only when both eyes are; one wrong eye fails the whole answer.
        // The scoreboard is written afterwards, as it reads the new score.
        m_UserScore.SetScore(both);
        TrainerBlock.PlayAnswerFeedback(ResultPopup, both);
        WriteScoreboard();
        SetEyeStatus(isRight);
    }

    /// <summary>Right when the size is within the tolerance and reaction and shape are the same; an answer outside the toggles never is.</summary>
    public bool IsEyeRight(Eye? answer, Eye? chosen)
    {
        if (answer is null || chosen is null) return false;
        // Without a size group there is no upper limit, and only the lower bound is checked.
        int sizes = m_eyeSizeGroup?.m_Toggles.Length ?? int.MaxValue;
        // Without this test an answer of NO_SIZE would match an unpicked size, since both are -1
        // and differ by 0.
        if (answer.size < 1 || answer.size > sizes) return false;
        // The size may miss by the tolerance in either direction, while reaction and shape must
        // match exactly.
        return Math.Abs(chosen.size - answer.size) <= QoConfig.PR_CORRECT_RANGE
            && chosen.reaction_type == answer.reaction_type && chosen.shape == answer.shape;
    }

    public void CreateNewGame()
    {
        // The next patient exists only while the list lasts; a stray press after the last one does nothing.
        if (m_UserScore.count >= MAX_PATIENT) return;
        // The next patient may have the other gender, so the current model is hidden and
        // InitGameData chooses which to show.
        if (m_CurrentPatient) m_CurrentPatient!.gameObject.SetActive(false);
        // Sent before NextPatient, so the event carries the count and percent of the patient just
        // finished.
        Analytics.SendEventPlayPopupClick(GAME, "NEXT", m_UserScore.count, m_UserScore.percent * 0.01f);
        m_UserScore.NextPatient();
        WriteScoreboard();
        // Must follow NextPatient, because the patient is looked up by the score's count.
        InitGameData();
    }

    /// <summary>
    /// The slots are count, total and percent, in that order; a short array or an empty slot is
    /// skipped.
    /// </summary>
    public void WriteScoreboard()
    {
        var texts = m_UserScoreText;
        if (texts.Length > 0 && texts[0]) texts[0]!.text = TrainerBlock.CountText(m_UserScore.count);
        if (texts.Length > 1 && texts[1]) texts[1]!.text = TrainerBlock.TotalText(m_UserScore.totalscount, spaced: true);
        if (texts.Length > 2 && texts[2]) texts[2]!.text = TrainerBlock.PercentText(m_UserScore.percent, leadingSpace: false);
    }

    /// <summary>An eye with the given shape and reaction and a size drawn in the range that fits them; an unknown reaction gives no size.</summary>
    public static Eye CreatePatientEyeData(Shape shape, ReactionType reaction)
    {
        int low = shape switch { Shape.Irregular => 5, Shape.Ovoid => 4, _ => 3 };
        // An irregular pupil gets 5 to 7 whatever its reaction. For the others the reaction sets
        // the top: ovoid and prompt gives 4 to 5, ovoid and fixed 4 to 8.
        int high = shape == Shape.Irregular ? 7 : reaction switch { ReactionType.Prompt => 5, ReactionType.Fixed => 8, _ => 7 };
        // Next leaves out its upper bound, hence high + 1. A reaction above 3 gets NO_SIZE, which
        // IsEyeRight never accepts as an answer.
        int size = (int)reaction > 3 ? NO_SIZE : QoUtil.RandomSource.Next(low, high + 1);
        return new Eye { size = size, shape = (int)shape, reaction_type = (int)reaction };
    }

    /// <summary>
    /// Changes the state alone; buttons, answers and score stay as they are.
    /// </summary>
    public void ChangeGameState(PupilReflexGameProcess state) => pupilReflexGameProcess = state;

    /// <summary>
    /// A missing component is passed over, and SetActive is called only when the state really
    /// changes.
    /// </summary>
    private static void Show(Component? c, bool on)
    {
        if (c && c!.gameObject.activeSelf != on) c.gameObject.SetActive(on);
    }
}
