/*
 * Runs the examination page for one casualty at a time. SetDetailPage opens it by storing the map
 * patient, fetching or building its close-up model, filling every widget from the record and
 * starting the page clock; CloseDetailPage saves the clock and parks the model for reuse. In
 * between, the Click handlers each react to one toggle, raise the record's check level through
 * SetCheckLevel, and adjust the breathing volume, camera and menu animation. They share
 * m_SelectedPatient (read through Data) and m_TempPatient, so SetDetailPage has to run first;
 * without a selected patient the handlers that need the record return early.
 */
using System.Collections;
using System.Globalization;
using System.Numerics;
using Assets.Parlowen;
using Qo.Engine;
using Qo.Engine.Ui;
using Qo.Model;

namespace Qo.TriageSim.Play;

// The close look at one casualty: the close-up model on its stage, the START checks in order (walking, breathing,
// pulse, talking), the tags, the injury chart, the scissors and the interventions. Everything the learner does is
// written into the patient's record, mostly through the map patient's own operations.
public sealed partial class DetailUI : Behaviour
{
    public const string PLACEHOLDER_NAME = "Detail.NoName";
    public const float TOAST_FADE = StageToast.FADE;
    public const float NOTICE_FADE = 0.25f;
    /// <summary>
    /// Counted from the pulse toggle click, so the 0.25 s fade is part of this time.
    /// </summary>
    public const float NOTICE_OFF = 1.5f;
    public const float TALK_OFF = 0.2f;
    public const float COLLEAGUE_TURN_DELAY = 1.5f;
    public const float TURN_SECONDS = 0.3f;

    // patients
    public ITriagePatient? m_SelectedPatient;
    /// <summary>
    /// The model now on the stage. It is null after CloseDetailPage and also when no close-up could
    /// be created, hence the null checks around its uses.
    /// </summary>
    public CloseUpPatient? m_TempPatient;
    /// <summary>
    /// Keyed by the record's id; GetCloseUp fills it and replaces an entry whose model has been
    /// destroyed.
    /// </summary>
    public Dictionary<int, CloseUpPatient> m_HidePatients = [];
    public Transform? m_HideParent;
    public Transform? m_PatientArea;
    public Transform? m_VerticalRot;
    public Transform? m_HorizonRot;
    public PatientCameraManager? m_CameraManager;

    // protocol
    public string m_SelectedTriageMethod = "START";
    public bool m_IsGlobalSorting;
    public bool m_IsTutorial;

    // page clock
    public Text? m_TopTimer;
    /// <summary>
    /// Seconds spent on this patient over all visits: PageClock starts it from the record's
    /// turnaround_time and CloseDetailPage writes it back.
    /// </summary>
    public float m_TimerTime;

    // check menu
    public QoToggle2[] m_MenuSTART = [];
    public UiAnimator? m_MenuAnim;
    public QoToggleGroup? m_MenuGroup;
    public QoButton? m_NextBtn;
    public GameObject? m_NextText;

    // tags
    public UiAnimator? m_TriageTagAnim;
    public QoToggle2? m_TriageTagToggle;
    public Image[] m_TriageTags = [];
    public Text[] m_TriageTagTexts = [];
    public Text[] m_TriageTagTimeTexts = [];
    public QoButton[] m_TriageDeleteBtns = [];
    public Image? m_TriageOutTags;
    public GameObject[] m_TagOnBack = [];
    public GameObject? m_TagOffBack;

    // patient information
    public Text? m_PatientName;
    public Text? m_PatientAge;
    public Text? m_PatientGender;
    public Image? m_PatientGenderIcon;
    public Sprite?[] m_GenderSprite = new Sprite?[2];

    // toast
    public CanvasGroup? m_ToastPopup;
    public Text? m_ToastText;

    // talk
    public QoToggle2? m_TalkToggle;
    public TalkUI? m_TalkUI;
    public GameObject? m_SelectTalkUI;

    // pulse
    public GameObject? m_PulseUI;
    public PulseBtn[] m_PulseBtns = [];
    public CanvasGroup? m_PulseNotice;
    public TimerUI? m_Timer;

    // injuries and cloth
    public InjurySpotUI[] m_InjurySpots = [];
    public GameObject? m_InjuryUI;
    public InjuryBtn? m_InjuryBtn;
    public QoToggle2? m_ClothToggle;
    public bool m_ClothBtnActive;
    public GameObject? m_ClothCutUI;
    public ClothCutBtn[] m_ClothBtns = [];

    // interventions
    public GameObject? m_IntervationUI;
    public QoButton[] m_IntervationMenus = [];
    public GameObject[] m_IntervationDeams = [];
    public GameObject? m_ChestBtnUI;
    public QoButton[] m_ChestBtns = [];
    public IntervationPopup? m_IntervationPopup;
    public int m_SelectedIntervationNum;
    public int m_SelectedInjuryNum;
    public UiAnimator? m_ColleaguePopup;

    public Vector2 m_DragStartPosition;
    public QoSoundManager? m_SoundManager;

    /// <summary>Called when the learner leaves the page; the play scene closes it and returns to the map.</summary>
    public Action? onClose;

    private Routine? m_ClockRoutine;
    public StageToast? m_Toast;
    private Routine? m_NoticeFade;
    private Routine? m_TurnRoutine;

    private PatientData_Triage? Data => m_SelectedPatient?.Data;

    /// <summary>The 3D stage the page shows; it is drawn only while the page is.</summary>
    public GameObject? m_Stage;

    protected override void Awake()
    {
        // Hooked up once, so m_InjuryBtn has to be assigned before this runs or injury taps on the
        // model never reach the page.
        if (m_InjuryBtn != null) m_InjuryBtn.onClick = ClickInjuryBtn;
    }

    protected override void OnEnable() => m_Stage?.SetActive(true);

    protected override void OnDisable()
    {
        // The stage can be destroyed before the page is disabled, for example while a scene
        // unloads, so it is checked before being touched.
        if (m_Stage != null && IsAlive(m_Stage)) m_Stage.SetActive(false);
    }

    public void SetDetailPage(ITriagePatient patient)
    {
        // Must come first: SetCheckLevel and everything that reads Data work on this field, and
        // would otherwise act on the previous patient.
        m_SelectedPatient = patient;
        var data = patient.Data;
        bool dead = data.IsDie();
        // Both pivots outlive a visit, so the turn the learner gave the last patient is undone
        // here.
        if (m_VerticalRot != null) m_VerticalRot.localRotation = Quaternion.Identity;
        if (m_HorizonRot != null) m_HorizonRot.localRotation = Quaternion.Identity;

        m_TempPatient = GetCloseUp(data);
        m_TempPatient?.ShowOnStage(m_CameraManager, QoConfig.BREATH_VOL_DEFAULT);
        foreach (var toggle in m_MenuSTART) SetToggle(toggle, false);
        // Passing the stored level back leaves the progress as it was and refreshes which menu
        // entries can be pressed.
        SetCheckLevel(data.check_level);
        m_Timer?.gameObject.SetActive(false);

        // The placeholder goes into the record itself, so other readers of the name see it too.
        if (string.IsNullOrEmpty(data.patient_name)) data.patient_name = LocalizationManager.Localize(PLACEHOLDER_NAME);
        if (m_PatientName != null) m_PatientName.text = data.patient_name;
        if (m_PatientAge != null) m_PatientAge.text = string.Format(CultureInfo.InvariantCulture, "({0})", (int)MathF.Floor(data.age));
        if (m_PatientGender != null) m_PatientGender.text = QoUtil.GetGenderText(data.gender);
        // Index 0 is used when gender is true and index 1 when it is false, so the sprites must be
        // assigned in that order.
        if (m_PatientGenderIcon != null) m_PatientGenderIcon.sprite = m_GenderSprite[data.gender ? 0 : 1];

        SetTagsOpening(data);
        SetPulseSites(data, dead);
        m_PulseUI?.SetActive(false);
        for (int j = 0; j < m_InjurySpots.Length; j++)
        {
            // Spots beyond the patient's injuries skip SetInjury and get a false state, because
            // Found also checks the injury array's length.
            if (data.injury is { } injuries && j < injuries.Length) m_InjurySpots[j].SetInjury(injuries[j], data.aid_answer);
            m_InjurySpots[j].SetState(Found(data, j), data.aid_history);
        }
        if (m_TempPatient != null && m_InjuryBtn != null) m_TempPatient.SetInjuryCollider(m_InjuryBtn);
        SetClothTargets(m_ClothBtns, m_TempPatient);
        UpdateScissorsBtn(true);

        PlayAnim(m_MenuAnim, "DetailOpen");
        // A clock left over from an earlier opening would keep writing m_TimerTime from its own
        // start values, so it is stopped before the new one begins.
        if (m_ClockRoutine is not null) StopCoroutine(m_ClockRoutine);
        m_ClockRoutine = StartCoroutine(PageClock(data.turnaround_time));
        if (data.is_revive) SetPatientDie(dead);
        m_NextBtn?.gameObject.SetActive(true);
        SetToggle(m_TriageTagToggle, false);
        UpdateIntervationMenu();
    }

    // One close-up model per patient for the whole scene: cut clothes, props and the breathing stay as they were.
    private CloseUpPatient? GetCloseUp(PatientData_Triage data)
    {
        // An entry whose model was destroyed fails the IsAlive test and falls through to be built
        // again under the same id.
        if (m_HidePatients.TryGetValue(data.id, out var cached) && EngineObject.IsAlive(cached))
        {
            cached.transform.SetParent(m_PatientArea, worldPositionStays: false);
            cached.gameObject.SetActive(true);
            return cached;
        }
        // A failed creation returns before the dictionary is written, so the next opening tries
        // again instead of finding an empty entry.
        if (m_PatientArea == null || CloseUpPatient.Create(data, m_PatientArea) is not { } patient) return null;
        m_HidePatients[data.id] = patient;
        return patient;
    }

    /// <summary>
    /// Undoes by hand what the toggles switched on, since SetToggle changes only their look.
    /// m_SelectedPatient stays set afterwards, while m_TempPatient is cleared.
    /// </summary>
    public void CloseDetailPage()
    {
        // Takes the value of the last clock tick, so the saved time can be up to about a second
        // short.
        if (Data is { } data) data.turnaround_time = m_TimerTime;
        SetToggle(m_TriageTagToggle, false);
        SetToggle(m_ClothToggle, false);
        m_ClothCutUI?.SetActive(false);
        PlayAnim(m_TriageTagAnim, "Idle");
        foreach (var toggle in m_MenuSTART) SetToggle(toggle, false);
        foreach (var tag in m_TriageTags) tag.gameObject.SetActive(false);
        CloseToast();
        m_Timer?.StopTimer();
        m_PulseUI?.SetActive(false);
        m_SelectTalkUI?.SetActive(false);
        if (m_ClockRoutine is not null) StopCoroutine(m_ClockRoutine);
        m_ClockRoutine = null;
        if (m_TempPatient != null)
        {
            m_TempPatient.PlayMoveAnimation(false);
            // Moved aside rather than destroyed, because m_HidePatients still refers to the model
            // and the next visit takes it back.
            m_TempPatient.transform.SetParent(m_HideParent, worldPositionStays: false);
        }
        m_TempPatient = null;
    }

    /// <summary>The page's own button back to the map.</summary>
    public void ClickNext() => onClose?.Invoke();

    /// <summary>
    /// Stores the level and then unlocks the menu. A level of -1 means no check yet: it leaves the
    /// record alone, except under global sorting, where it becomes 0 so that the second check is
    /// open from the start.
    /// </summary>
    public void SetCheckLevel(int level)
    {
        if (m_SelectedPatient is not { } patient) return;
        if (level == -1)
        {
            if (m_IsGlobalSorting) patient.SetCheckLevel(0);
        }
        else patient.SetCheckLevel(level);
        int current = patient.Data.check_level;
        // Each entry opens once the one before it has been used, judged by the level the record
        // holds after the call. With -1 only entry 0 is enabled; with 1, entries 0 to 2 are.
        for (int i = 0; i < m_MenuSTART.Length; i++) m_MenuSTART[i].interactable = current >= i - 1;
    }

    // Checks --------------------------------------------------------------------------------------------------

    public void ClickMoveToggle(bool on)
    {
        if (Data is not { } data) return;
        if (on)
        {
            SetCheckLevel(0);
            // This toast is taken down by CloseToast when the toggle goes off. The move animation
            // is requested below whether or not the patient can walk.
            if (!data.can.walk) ToastPopup(LocalizationManager.Localize("Move.CantMent"), -1);
        }
        else CloseToast();
        m_TempPatient?.PlayMoveAnimation(on);
    }

    public void ClickBreathToggle(bool on)
    {
        if (on)
        {
            // Starting the check is enough to unlock the pulse entry; switching it off again does
            // not lower the level.
            SetCheckLevel(1);
            PlayAnim(m_MenuAnim, "BreathMenuIn");
            m_TempPatient?.SetBreathVol(QoConfig.BREATH_VOL_UP);
            m_Timer?.StartTimer();
            UpdateIntervationMenu();
            m_CameraManager?.SetCamera(PatientCameraManager.State.Chest);
            // Both calls are needed: SetToggle only redraws the toggle, and ClickClothToggle
            // carries out the switch-off.
            SetToggle(m_ClothToggle, false);
            ClickClothToggle(false);
        }
        else
        {
            PlayAnim(m_MenuAnim, "BreathMenuOut");
            m_TempPatient?.SetBreathVol(QoConfig.BREATH_VOL_DEFAULT);
            m_Timer?.StopTimer();
            m_CameraManager?.SetCamera(PatientCameraManager.State.Idle);
        }
        m_NextBtn?.gameObject.SetActive(!on);
    }

    public void ClickPulseToggle(bool on)
    {
        // The injury layer and the pulse sites take turns, so it returns as soon as the pulse
        // check ends.
        m_InjuryUI?.SetActive(!on);
        if (on)
        {
            SetCheckLevel(2);
            m_TempPatient?.SetBreathVol(QoConfig.BREATH_VOL_LOW);
            m_Timer?.StartTimer();
            m_PulseUI?.SetActive(true);
        }
        else
        {
            m_TempPatient?.SetBreathVol(QoConfig.BREATH_VOL_DEFAULT);
            m_Timer?.StopTimer();
        }
        foreach (var site in m_PulseBtns) site.Open(on);
        // The tutorial leaves before the notice is touched, so the code below, including its
        // timer, runs only outside it.
        if (m_IsTutorial || m_PulseNotice == null) return;
        if (m_NoticeFade is not null) StopCoroutine(m_NoticeFade);
        m_NoticeFade = StartCoroutine(QoUtil.FadeInOut(NOTICE_FADE, on, m_PulseNotice, false));
        // Drops the hide still pending from an earlier click. Toggling at 0 s and again at 1 s
        // would otherwise hide the new notice at 1.5 s instead of 2.5 s.
        CancelInvoke(nameof(PulseNoticeOff));
        Invoke(nameof(PulseNoticeOff), NOTICE_OFF);
    }

    public void PulseNoticeOff() => m_PulseNotice?.gameObject.SetActive(false);

    public void PulseEnter(int site)
    {
        // Touching a site hides the notice at once, without waiting for the timer.
        if (!m_IsTutorial) m_PulseNotice?.gameObject.SetActive(false);
        PressPulse(m_PulseBtns, site);
    }

    public void PulseExit(int site) => ReleasePulse(m_PulseBtns, site);

    public void ClickTalkToggle(bool on)
    {
        SetToggle(m_TalkToggle, on);
        // Reopening within TALK_OFF of closing would otherwise let the delayed hide switch off the
        // panel that was just shown.
        CancelInvoke(nameof(SelectTalkUIInactive));
        if (on) m_SelectTalkUI?.SetActive(true);
        else Invoke(nameof(SelectTalkUIInactive), TALK_OFF);
        PlayAnim(m_MenuAnim, on ? "TalkMenuIn" : "TalkMenuOut");
    }

    public void SelectTalkUIInactive() => m_SelectTalkUI?.SetActive(false);

    /// <summary>
    /// Plays the conversation for the chosen question. Level 3 is recorded here, when a question is
    /// picked, and not when the talk menu opens.
    /// </summary>
    public void ShowTalk(int type)
    {
        if (Data is not { } data || m_TalkUI == null) return;
        SetCheckLevel(3);
        // The question panel is hidden right away below, so a delayed hide has no work left and
        // could strike a later opening.
        CancelInvoke(nameof(SelectTalkUIInactive));
        m_SelectTalkUI?.SetActive(false);
        m_TalkUI.gameObject.SetActive(true);
        m_ClothToggle?.gameObject.SetActive(false);
        m_TalkUI.ShowTraigeTalk(type, data);
        // The callback runs when the talk ends and restores the page. The scissors toggle returns
        // only if m_ClothBtnActive says it was available.
        m_TalkUI.ShowTalk(() =>
        {
            SetToggle(m_TalkToggle, false);
            PlayAnim(m_MenuAnim, "TalkMenuOut");
            m_ClothToggle?.gameObject.SetActive(m_ClothBtnActive);
            m_TalkUI.gameObject.SetActive(false);
        });
    }

    // Page clock ----------------------------------------------------------------------------------------------

    private IEnumerator PageClock(float from)
    {
        // Time is measured from this moment instead of adding one per tick, so late ticks do not
        // add up to an error. Resuming from 40 with 15 seconds gone gives 55.
        float opened = QoUtil.GetNowTime();
        m_TimerTime = from;
        ShowClock();
        while (true)
        {
            yield return new WaitForSecondsRealtime(1f);
            // While the timer text is hidden the value stands still, but the loop goes on; when
            // the text returns, the next tick also counts the hidden time.
            if (m_TopTimer == null || !m_TopTimer.gameObject.activeInHierarchy) continue;
            m_TimerTime = from + (QoUtil.GetNowTime() - opened);
            ShowClock();
        }
    }

    private void ShowClock()
    {
        if (m_TopTimer == null) return;
        int whole = (int)m_TimerTime;
        // Minutes wrap at the hour: 3725 seconds is 62 minutes and 5 seconds and shows as 02:05.
        m_TopTimer.text = string.Format(CultureInfo.InvariantCulture, "{0:00}:{1:00}", whole / 60 % 60, whole % 60);
    }

    // Toast ---------------------------------------------------------------------------------------------------

    public void ToastPopup(string text, float seconds) => m_Toast?.Show(text, seconds);

    public void ExitPopup() => m_Toast?.Exit();

    private void CloseToast() => m_Toast?.Close();

    // Helpers -------------------------------------------------------------------------------------------------

    private static bool Found(PatientData_Triage data, int j) => data.injury_check is { } found && j < found.Length && found[j] && j < (data.injury?.Length ?? 0);

    /// <summary>
    /// A missing or too short cloth_cut array counts as not cut, so callers need no bounds check of
    /// their own.
    /// </summary>
    internal static bool Cut(PatientData_Triage data, int k) => data.cloth_cut is { } cut && k < cut.Length && cut[k];

    // Sets a toggle from the page without running its listeners again.
    internal static void SetToggle(QoToggle2? toggle, bool on)
    {
        if (toggle == null) return;
        toggle.m_IsOn = on;
        toggle.OnChange(on);
    }

    internal static void PlayAnim(UiAnimator? animator, string state)
    {
        // A missing animator or an unknown state is skipped silently, so a mistyped state name
        // shows up only as an animation that does not play.
        if (animator != null && animator.HasState(state)) animator.Play(state);
    }

    /// <summary>
    /// The manager is looked up on the first sound and kept from then on.
    /// </summary>
    private void Sound(string name, bool force = false) => (m_SoundManager ??= QoUtil.GetSoundManager()).Play(name, true, force);
}
