/*
 * Runs the play loop from the first popup to the way out. Start loads the record and opens the
 * tutorial or the start popup; GameStart then shows the first patient through NextPatient. The
 * ChangeToggle methods feed SetTotalScore, which unlocks the answer button for CheckAnwser, and
 * from there the learner goes on with NextPatient or to CheckResult. The steps share two counters,
 * the patients shown and the end of the current block, and nearly every decision compares them.
 * ReTry and GCSExit both cut the record to the patients shown before they load a scene.
 */
using System.Globalization;
using System.Numerics;
using Assets.Parlowen;
using Qo.Engine;
using Qo.Engine.Animation;
using Qo.Engine.Ui;
using Qo.Model;
using Qo.TriageSim.Play;

namespace Qo.Neuro;

// The GCS trainer's screen: one patient at a time from the scenario record, four stimuli, three answer groups
// marked at once against the record, and blocks of five patients closed by the result popup.
public partial class GCS : Behaviour
{
    /// <summary>
    /// These four spell the trigger names of the patient controller in GCSClips, so a change on one
    /// side has to be made on the other.
    /// </summary>
    public const string ANIM_CALL = "Call";
    public const string ANIM_TALK = "Talk";
    public const string ANIM_MOVE = "Move";
    public const string ANIM_PAIN = "Pain";

    public const string PATIENT_MALE = "GCS_AdultMale";
    public const string PATIENT_FEMALE = "GCS_AdultFemale";
    public const string NURSE = "Nurse";
    public const string NO_SCENARIO_KEY = "Neuro.NoScenario";
    public const float STIMULUS_SOUND_DELAY = 1f;
    public const float PAIN_BUBBLE_DELAY = 1f;

    public ScenarioData_GCS? m_ScenarioData;
    public Vector3 m_NormalCameraPosition, m_ZoomOutCameraPosition;
    public float m_NormalCameraSize, m_ZoomOutCameraSize;
    public GameObject?[] m_Tutorial = [];
    public Transform? m_PatientParent, m_NurseParent;
    public Patient_GCS? m_AdultMale, m_AdultFemale;
    public Animator? m_NurseAnimator;
    public Patient_GCS? m_CurrentPatient;
    /// <summary>
    /// The same object as the entry in the record's list, not a copy, so the time and the answer
    /// written through it end up in the record.
    /// </summary>
    public PatientData_GCS? m_CurrentData;
    public List<PatientData_GCS> m_DataHistory = [];
    public TalkUI? m_TalkUI;
    public CanvasGroup? m_ToastPopup;
    public Text? m_ToastText;
    public GameObject? m_LeftClickBlock, m_RightClickBlock;
    public QoButton? m_AnswerBtn, m_NextBtn, m_NextProcBtn;
    public QoToggleGroup? m_LeftToggleGroup;
    public GCSToggleGroup? m_EyeToggleGroup, m_VerbalToggleGroup, m_MotorToggleGroup;
    public UiAnimator? m_AnswerPopup;
    public Text? m_PatientNameText, m_PatientAgeText, m_TotalScoreText, m_TotalPatientText, m_CountPatientText, m_PercentText;
    public GameObject? m_StartPopup;
    public GCSResultPopup? m_ResultPopup;
    /// <summary>
    /// Counts the patients shown, the one on screen included, and so is also the list index of the
    /// next one. While the third patient is on screen it is 3 and that patient's data is
    /// patients[2].
    /// </summary>
    public int m_CurrentPatientIdx;
    /// <summary>
    /// The patient number at which the current block ends. It grows by one block size whenever play
    /// goes on past a block.
    /// </summary>
    public int m_TotalPatientIdx = TrainerBlock.SIZE;
    public int m_SuccessPatientCount;
    /// <summary>
    /// Not a constant in spite of its spelling: Start replaces it with the record's patient count,
    /// and CheckAnwser and CheckResult use it to recognise the last patient.
    /// </summary>
    public int MAX_PATIENT = 20;
    public float TARGET_PERCENT = 0.6f;
    /// <summary>
    /// Set once the start popup has been opened, so that closing the tutorial again does not open
    /// it a second time.
    /// </summary>
    public bool m_isStarted;
    public int m_EyeScore, m_VerbalScore, m_MotorScore, m_TotalScore;
    public Color m_GCSGrayColor = new(0.4f, 0.4f, 0.4f, 1f);

    /// <summary>
    /// The made-up patient now on screen. It joins m_DataHistory only when the next one is made.
    /// </summary>
    private PatientData_GCS? m_Generated;

    private static SharedData Shared => QoUtil.GetSharedData();

    protected override void Start()
    {
        AnalyticsManager.Instance.GCSStart();
        PlaceModels();
        m_ScenarioData = Shared.GetScenarioData<ScenarioData_GCS>();
        // The pattern catches a missing record, a missing list and an empty list alike, so the
        // code below it can use patients without further checks.
        if (m_ScenarioData?.patients is not { Count: > 0 })
        {
            // Nothing to play: the learner is told and taken home rather than left on an empty screen.
            Log.Warning("GCS: no scenario record with patients");
            QoUtil.ShowAlertPopup(LocalizationManager.Localize(NO_SCENARIO_KEY), AlertPopup.AlertType.Yes, "Confirm",
                _ => Loading.LoadScene(QoConfig.SCENE_HOME));
            return;
        }
        m_ScenarioData.start_time = QoUtil.GetCurrentUnixTime();
        MAX_PATIENT = m_ScenarioData.patients.Count;
        // Any value but 0 means the tutorial was closed on an earlier run; CloseTutorial writes
        // the 1.
        if (Shared.GetPlayerPrefabInt(QoConfig.GCS_TUTORIAL) != 0)
        {
            m_StartPopup?.SetActive(true);
            m_isStarted = true;
            return;
        }
        // Shows the first two tutorial objects and hides the rest: of four, 0 and 1 are on, 2 and
        // 3 off. CloseTutorial later hides number 0.
        for (int i = 0; i < m_Tutorial.Length; i++) m_Tutorial[i]?.SetActive(i < 2);
    }

    private void PlaceModels()
    {
        var source = new TriageSim.Characters.BundleTriageAssetSource();
        m_AdultMale = GCSModels.Patient(source, PATIENT_MALE, m_PatientParent, true);
        m_AdultFemale = GCSModels.Patient(source, PATIENT_FEMALE, m_PatientParent, false);
        var nurse = source.LoadTemplate(NURSE);
        // Without the nurse the screen still plays: m_NurseAnimator is left unset here, and
        // NextPatient skips it when it is null.
        if (nurse is null)
        {
            Log.Error($"GCS: the \"triage\" bundle has no \"{NURSE}\"");
            return;
        }
        nurse.transform.SetParent(m_NurseParent, false);
        nurse.transform.localPosition = Vector3.Zero;
        nurse.transform.localRotation = Quaternion.Identity;
        m_NurseAnimator = GCSModels.DressNurse(nurse);
    }

    public void CloseTutorial()
    {
        if (m_Tutorial.Length > 0) m_Tutorial[0]?.SetActive(false);
        Shared.SetPlayerPrefabInt(QoConfig.GCS_TUTORIAL, 1);
        if (m_isStarted) return;
        m_isStarted = true;
        m_StartPopup?.SetActive(true);
    }

    /// <summary>
    /// NextPatient has to come first, because it raises the shown count to 1 and UpdateTopMenu
    /// prints that count.
    /// </summary>
    public void GameStart()
    {
        m_StartPopup?.SetActive(false);
        NextPatient();
        UpdateTopMenu();
    }

    /// <summary>
    /// Clears the screen between patients. Both models are hidden because the next patient may need
    /// the other one, and NextPatient switches on the right one afterwards.
    /// </summary>
    private void Init()
    {
        m_AdultMale?.gameObject.SetActive(false);
        m_AdultFemale?.gameObject.SetActive(false);
        if (m_LeftToggleGroup) ScoreAnswerMarks.SwitchAllOff(m_LeftToggleGroup!);
        m_EyeToggleGroup?.SetInit();
        m_VerbalToggleGroup?.SetInit();
        m_MotorToggleGroup?.SetInit();
        if (m_AnswerBtn)
        {
            m_AnswerBtn!.gameObject.SetActive(true);
            // The button is locked after the toggle groups are reset, so a score change raised by
            // a reset cannot leave it open. SetTotalScore unlocks it once the three groups are
            // answered.
            m_AnswerBtn.interactable = false;
            m_AnswerBtn.IsInteractable();
        }
        m_NextBtn?.gameObject.SetActive(false);
        m_NextProcBtn?.gameObject.SetActive(false);
        m_LeftClickBlock?.SetActive(false);
        if (m_TotalScoreText)
        {
            m_TotalScoreText!.text = "0";
            m_TotalScoreText.color = m_GCSGrayColor;
        }
    }

    public void NextPatient()
    {
        if (m_ScenarioData?.patients is { } patients && m_CurrentPatientIdx >= patients.Count)
        {
            // Past the last patient there is nobody to show; the result button is the way on.
            Log.Warning($"GCS: no patient after {m_CurrentPatientIdx}");
            return;
        }
        if (m_CurrentPatientIdx > 0 && TrainerBlock.IsBlockEnd(m_CurrentPatientIdx, m_TotalPatientIdx))
        {
            // Going on past a block's end without the result opens the next block, so the scoreboard and the
            // block rule count the new patients against it.
            m_TotalPatientIdx += TrainerBlock.SIZE;
            if (m_TotalPatientText) m_TotalPatientText!.text = TrainerBlock.TotalText(m_TotalPatientIdx, false);
        }
        Init();
        PatientData_GCS patient;
        // With a list, the shown count is used as the index before it is raised below. Without
        // one, patients are made up: the previous one goes into the history first, so the maker
        // gets 0, then 1, then 2.
        if (m_ScenarioData?.patients is { } list)
        {
            patient = list[m_CurrentPatientIdx];
        }
        else
        {
            if (m_Generated is not null) m_DataHistory.Add(m_Generated);
            patient = m_Generated = GCSPatientMaker.Create(m_DataHistory.Count, QoUtil.RandomSource);
        }
        m_CurrentData = patient;
        patient.found_time = QoUtil.GetCurrentUnixTime();
        m_CurrentPatient = patient.gender ? m_AdultMale : m_AdultFemale;
        if (m_CurrentPatient)
        {
            m_CurrentPatient!.gameObject.SetActive(true);
            m_CurrentPatient.SetData(patient);
        }
        // The nurse's controller in GCSClips compares this with 4 when pain is triggered: motor 5
        // or 6 gives pressure under the brow, 4 or less the trapezius squeeze. It must be set for
        // each patient, or the last patient's score would pick the stimulus.
        m_NurseAnimator?.SetInteger(ANIM_MOTOR_NURSE, patient.response.motor);
        if (m_PatientNameText) m_PatientNameText!.text = patient.patient_name ?? "";
        if (m_PatientAgeText) m_PatientAgeText!.text = QoUtil.GetPatientGenderAge(patient.gender, patient.age);
        // Sent before the count goes up, so it reports the patients shown before this one: 0 for
        // the first.
        AnalyticsManager.Instance.GCSPlayPopupClick("NEXT", m_CurrentPatientIdx, TrainerBlock.Rate(m_SuccessPatientCount, m_TotalPatientIdx));
        m_CurrentPatientIdx += 1;
        if (m_CountPatientText) m_CountPatientText!.text = TrainerBlock.CountText(m_CurrentPatientIdx);
        m_RightClickBlock?.SetActive(false);
    }

    /// <summary>
    /// Must equal GCSClips.MOTOR, the parameter that the nurse's transitions read.
    /// </summary>
    private const string ANIM_MOTOR_NURSE = "Motor";

    public void UpdateTopMenu()
    {
        if (m_CountPatientText) m_CountPatientText!.text = TrainerBlock.CountText(m_CurrentPatientIdx);
        if (m_TotalPatientText) m_TotalPatientText!.text = TrainerBlock.TotalText(m_TotalPatientIdx, false);
        if (m_PercentText) m_PercentText!.text = TrainerBlock.PercentText(TrainerBlock.Percent(m_SuccessPatientCount, m_CurrentPatientIdx), false);
    }

    /// <summary>
    /// Like its two siblings, it replaces one group's score and has the total summed afresh, so
    /// changing a choice from 3 to 4 does not add up to 7.
    /// </summary>
    public void ChangeToggle_Eye(int num)
    {
        m_EyeScore = num;
        SetTotalScore();
    }

    public void ChangeToggle_Verbal(int num)
    {
        m_VerbalScore = num;
        SetTotalScore();
    }

    public void ChangeToggle_Motor(int num)
    {
        m_MotorScore = num;
        SetTotalScore();
    }

    /// <summary>
    /// A verbal score of 0 is a real answer, the untestable "T", so the number cannot tell it from
    /// no choice yet; the toggles are asked instead.
    /// </summary>
    private bool VerbalChosen => m_VerbalToggleGroup && m_VerbalToggleGroup!.IsAnyToggleOn();

    private void SetTotalScore()
    {
        // Eye 4, verbal 0 and motor 6 read "10T" once the verbal toggle is on. Before that the
        // text is a plain "10" and the answer button stays locked.
        m_TotalScore = m_EyeScore + m_VerbalScore + m_MotorScore;
        if (m_TotalScoreText)
            m_TotalScoreText!.text = m_TotalScore.ToString(CultureInfo.InvariantCulture) + (VerbalChosen && m_VerbalScore == 0 ? "T" : "");
        if (!m_AnswerBtn) return;
        m_AnswerBtn!.interactable = VerbalChosen && m_MotorScore > 0 && m_EyeScore > 0;
        m_AnswerBtn.IsInteractable();
    }

    public void CheckAnwser()
    {
        // One marking per patient: the button is gone afterwards, and a second call would count the patient twice.
        if (m_CurrentData is null || m_AnswerBtn && !m_AnswerBtn!.gameObject.activeSelf) return;
        var answer = m_CurrentData.response;
        // The three groups are marked in separate statements because chaining the calls with &&
        // would stop at the first wrong one and leave the others unmarked. A missing group counts
        // as wrong.
        bool eye = m_EyeToggleGroup?.SetAnswer(answer.eye_opening, m_EyeScore) ?? false;
        bool verbal = m_VerbalToggleGroup?.SetAnswer(answer.verbal, m_VerbalScore) ?? false;
        bool motor = m_MotorToggleGroup?.SetAnswer(answer.motor, m_MotorScore) ?? false;
        m_CurrentData.user_response = new Response { eye_opening = m_EyeScore, verbal = m_VerbalScore, motor = m_MotorScore };
        bool right = eye && verbal && motor;
        TrainerBlock.PlayAnswerFeedback(m_AnswerPopup, right);
        if (right) m_SuccessPatientCount += 1;
        if (m_TotalScoreText) m_TotalScoreText!.color = right ? QoConfig.COLOR_GCS_COLLECT_COLOR : QoConfig.COLOR_GCS_WRONG_COLOR;
        m_AnswerBtn?.gameObject.SetActive(false);
        // The count already includes the patient on screen, so with 20 patients the twentieth
        // gives 20 >= 20.
        bool last = m_CurrentPatientIdx >= MAX_PATIENT;
        bool blockEnd = TrainerBlock.IsBlockEnd(m_CurrentPatientIdx, m_TotalPatientIdx);
        // After the scenario's last patient there is no one to go on to.
        m_NextBtn?.gameObject.SetActive(!last);
        m_RightClickBlock?.SetActive(true);
        // Runs after the success count is raised, so the percentage shown takes in this answer.
        UpdateTopMenu();
        // The last patient opens the way to the result even in an unfilled block, such as the
        // seventh of seven.
        if (blockEnd || last) m_NextProcBtn?.gameObject.SetActive(true);
    }

    public void CheckResult()
    {
        UpdateTopMenu();
        // && binds before ||: the call ends here without a popup, or when the learner is neither
        // at a block's end nor past the last patient.
        if (!m_ResultPopup || !TrainerBlock.IsBlockEnd(m_CurrentPatientIdx, m_TotalPatientIdx) && m_CurrentPatientIdx < MAX_PATIENT) return;
        int percent = TrainerBlock.Percent(m_SuccessPatientCount, m_TotalPatientIdx);
        // The "More" cases lead on to another block, the "End" cases to leaving or starting again.
        // The order of the two callbacks differs between cases, and FailMore passes no second
        // action.
        switch (TrainerBlock.PopupOf(m_SuccessPatientCount, m_TotalPatientIdx, MAX_PATIENT))
        {
            case GCSResultPopup.PopupType.SuccessMore:
                m_ResultPopup!.ShowPopup(GCSResultPopup.PopupType.SuccessMore, percent, TryMore, GCSExit);
                break;
            case GCSResultPopup.PopupType.FailMore:
                m_ResultPopup!.ShowPopup(GCSResultPopup.PopupType.FailMore, percent, TryMore, null);
                break;
            case GCSResultPopup.PopupType.SuccessEnd:
                m_ResultPopup!.ShowPopup(GCSResultPopup.PopupType.SuccessEnd, percent, GCSExit, ReTry);
                break;
            default:
                m_ResultPopup!.ShowPopup(GCSResultPopup.PopupType.FailEnd, percent, ReTry, GCSExit);
                break;
        }
    }

    public void TryMore()
    {
        AnalyticsManager.Instance.GCSPlayPopupClick("TRYMORE", m_CurrentPatientIdx, TrainerBlock.Rate(m_SuccessPatientCount, m_TotalPatientIdx));
        m_TotalPatientIdx += TrainerBlock.SIZE;
        if (m_TotalPatientText) m_TotalPatientText!.text = TrainerBlock.TotalText(m_TotalPatientIdx, false);
        NextPatient();
    }

    public void ReTryCheck()
    {
        // With blocks of five, a learner who has been shown 0 to 4 patients is asked first; from
        // the fifth on the retry starts at once.
        if (m_CurrentPatientIdx > TrainerBlock.SIZE - 1)
        {
            ReTry();
            return;
        }
        TrainerBlock.ConfirmLeave(TrainerBlock.RETRY_NOTICE, () =>
        {
            // Setting the count to 0 makes TrimRecord drop every patient, so a confirmed early
            // retry leaves an empty list and a casualty count of 0.
            m_CurrentPatientIdx = 0;
            ReTry();
        });
    }

    public void ReTry()
    {
        // The record must be trimmed before the scene loads, since the loader uploads it as it
        // stands then.
        TrimRecord();
        AnalyticsManager.Instance.GCSPlayPopupClick("RETRY", m_CurrentPatientIdx, TrainerBlock.Rate(m_SuccessPatientCount, m_TotalPatientIdx));
        Loading.LoadScene(QoConfig.SCENE_GCS);
    }

    public void GCSExitCheck()
    {
        if (m_CurrentPatientIdx > TrainerBlock.SIZE - 1)
        {
            GCSExit();
            return;
        }
        TrainerBlock.ConfirmLeave(TrainerBlock.EXIT_NOTICE, () =>
        {
            // As with an early retry, the zero empties the record before GCSExit trims and leaves.
            m_CurrentPatientIdx = 0;
            GCSExit();
        });
    }

    public void GCSExit()
    {
        TrimRecord();
        AnalyticsManager.Instance.GCSExit(m_CurrentPatientIdx, TrainerBlock.Rate(m_SuccessPatientCount, m_TotalPatientIdx));
        Loading.LoadScene(QoConfig.SCENE_HOME);
    }

    // The record keeps the patients shown so far; the loader uploads it on the way out.
    private void TrimRecord()
    {
        if (m_ScenarioData is null) return;
        var patients = m_ScenarioData.patients;
        // With 20 patients and 7 shown, entries 7 to 19 are removed. A patient shown but not yet
        // answered stays, because the count goes up on display. A second call finds nothing more
        // to cut.
        if (patients is not null && m_CurrentPatientIdx < patients.Count)
            patients.RemoveRange(m_CurrentPatientIdx, patients.Count - m_CurrentPatientIdx);
        m_ScenarioData.casualties_count = m_CurrentPatientIdx;
    }
}
