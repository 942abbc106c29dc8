/*
 * Runs the tutorial as a chain of numbered steps. A tap on a frame calls StartTriageCallback with
 * the next number, which hides that frame, performs the check on the play or the page and, through
 * Next, schedules OpenCurrentTuto to prepare and show the following frame. Two steps do not end
 * with a tap on a frame: the pulse check ends in PulseUp, and the cut ends in the WaitForCut
 * coroutine. m_CurrentTuto is the state they share, so it has to be set before anything is opened.
 * EndTutorial removes the tutorial patient, corrects the play's clock and only then starts the
 * game.
 */
using System.Collections;
using System.Numerics;
using Assets.Parlowen;
using Qo.Engine;
using Qo.Engine.Scene3D;
using Qo.Engine.Ui;
using Qo.Model;

namespace Qo.TriageSim.Play;

/// <summary>The first triage play of a learner: one control at a time is highlighted with a short note, and a tap
/// on it performs that check on a tutorial patient, so the learner watches the whole examination once.</summary>
public sealed partial class TutorialStartTriage : Behaviour
{
    /// <summary>
    /// Both the length of the list and the highest report accepted. Report 19 finishes the tutorial
    /// and opens no frame, as the indices end at 18.
    /// </summary>
    public const int LAST_STEP = 19;
    /// <summary>
    /// Index of the body frame and also the value of m_CurrentTuto during the pulse check. The cut
    /// borrows the same frame while m_CurrentTuto is 15.
    /// </summary>
    public const int PULSE_STEP = 11;
    public const int CUT_STEP = 15;
    public const float PULSE_HOLD_SECONDS = 2f;
    public const float GLOBAL_TOAST_DELAY = 3f;
    public const float GLOBAL_TOAST_END = 7f;
    public const string PATIENT_OBJECT = "tutorial";
    public const string PATIENT_PARENT = "TutoPatientPos";
    public const string FINISH = "Tutorial.Finish";

    /// <summary>
    /// The last number reported, which is also the index of the frame to open next.
    /// </summary>
    public int m_CurrentTuto;
    public Patient? m_TutoSimplePatient;
    public CloseUpPatient? m_TutoPatient;
    public Camera? m_PatientCamera;
    public bool m_IsGlobal;
    /// <summary>
    /// Index 0 is the welcome for a play with global sorting, index 1 for one without.
    /// </summary>
    public TutorialItem?[] m_FistTutorialItems = new TutorialItem?[2];
    public TutorialItem?[] m_TutorialList = new TutorialItem?[LAST_STEP];
    public Play? m_Play;
    public DetailUI? m_DetailUI;
    public GameObject? m_Tutorial1;
    public Image? m_Tutorial2;
    public GameObject? m_ToastPopup;
    public Text? m_ToastText;
    public Transform? m_3DCamera;
    public InjuryCollider? m_TargetCollider;
    public InjuryBtn? m_TargetInjuryBtn;
    public CanvasGroup? m_PulseMent;
    public Vector3 m_OriginCameraPos;
    /// <summary>
    /// This and the zoom position are fallbacks; Start replaces both when the play has map
    /// settings.
    /// </summary>
    public Vector3 m_FullCameraPos = new(6.87f, 15.66f, -55.14f);
    public Vector3 m_ZoomCameraPos = new(7.58f, 6.02f, -47.48f);
    public Vector2 m_PopupBottomPos = new(0, 30);
    public Vector2 m_PopupCenterPos = new(0, 290);
    public float m_PulseStart;
    /// <summary>
    /// Total holding time over all sites since step 11 began, not the length of one press.
    /// </summary>
    public float m_PulseCheckTime;
    public bool[] m_PulseClick = new bool[3];

    // The play's clock when the tutorial began: its minutes are not play time.
    private long m_StartedAt;
    /// <summary>
    /// List lengths at the start of the tutorial. RestoreClock drops the entries beyond them.
    /// </summary>
    private int m_PauseCount;
    private int m_ResumeCount;
    /// <summary>
    /// Handle of the running wait, kept so that a repeated step 15 stops the old one before
    /// starting another.
    /// </summary>
    private Routine? m_CutWait;

    /// <summary>The tutorial patient's map object's parent, made beside the map where the close view looks.</summary>
    public Transform? m_PatientPos;

    protected override void Start()
    {
        if (m_3DCamera != null) m_OriginCameraPos = m_3DCamera.position;
        m_Tutorial1?.SetActive(true);
        if (m_Tutorial2 != null)
        {
            m_Tutorial2.gameObject.SetActive(true);
            // The panel object is active but its image is off, so the welcome card appears over an
            // undimmed play until step 1.
            SetOverlay(false);
        }
        if (m_Play?.m_MapSetting is { } map)
        {
            m_FullCameraPos = map.m_TutorialZoomOut;
            m_ZoomCameraPos = map.m_TutorialZoomIn;
        }
        // The participant's own setting wins, then the play's flag, then false.
        m_IsGlobal = QoUtil.GetSharedData().GetMyParticipant_Triage()?.global_sorting ?? m_Play?.m_IsGlobal ?? false;
        if (m_Play?.m_ScenarioData is { } record)
        {
            /// <summary>
            /// A nonzero value also tells RestoreClock that there is a correction to make.
            /// </summary>
            m_StartedAt = QoUtil.GetCurrentUnixTime();
            m_PauseCount = record.pause?.Count ?? 0;
            m_ResumeCount = record.resume?.Count ?? 0;
        }
        if (m_TutorialList.Length > 0) m_TutorialList[0] = m_FistTutorialItems[m_IsGlobal ? 0 : 1];
        if (m_DetailUI != null)
        {
            // Each pulse button keeps its handler, which runs first, and gains the tutorial's. The
            // wrapping is not removed afterwards; the step check in PulseDown and PulseUp keeps it
            // idle outside step 11.
            for (int i = 0; i < m_DetailUI.m_PulseBtns.Length && i < m_PulseClick.Length; i++)
            {
                var site = m_DetailUI.m_PulseBtns[i];
                // The lambdas need their own copy, since they would otherwise share i and see its
                // final value.
                int n = i;
                var press = site.onPress;
                var release = site.onRelease;
                site.onPress = () => { press?.Invoke(); PulseDown(n); };
                site.onRelease = () => { release?.Invoke(); PulseUp(n); };
            }
        }
        m_CurrentTuto = 0;
        AnalyticsManager.Instance.TutorialAnalytics(0);
        Item(0)?.SetTutoItem(true, StartTriageCallback);
    }

    /// <summary>
    /// Returns null outside the list, so callers can pass any step number.
    /// </summary>
    private TutorialItem? Item(int step) => step >= 0 && step < m_TutorialList.Length ? m_TutorialList[step] : null;

    /// <summary>
    /// Switches the image, not its object. When off it neither dims nor blocks, which the pulse
    /// check and the cut need because the learner touches the body itself.
    /// </summary>
    private void SetOverlay(bool on)
    {
        if (m_Tutorial2 != null) m_Tutorial2.enabled = on;
    }

    private static void Tab() => QoUtil.GetSoundManager().Play(QoConfig.SOUND_TAB);

    private QoToggle2? Menu(int entry) => m_DetailUI is { } page && entry < page.m_MenuSTART.Length ? page.m_MenuSTART[entry] : null;

    private void SetMenu(int entry, bool on)
    {
        if (Menu(entry) is { } toggle) toggle.isOn = on;
    }

    /// <summary>
    /// Cancels an opening still pending, so only one is ever queued. With zero seconds the next
    /// step opens inside this call, so everything it relies on must be set beforehand.
    /// </summary>
    private void Next(float seconds)
    {
        CancelInvoke(nameof(OpenCurrentTuto));
        if (seconds <= 0) OpenCurrentTuto();
        else Invoke(nameof(OpenCurrentTuto), seconds);
    }

    public void StartTriageCallback(int n)
    {
        if (n < 1 || n > LAST_STEP) return;
        m_CurrentTuto = n;
        Item(n - 1)?.SetTutoItem(false, null);
        AnalyticsManager.Instance.TutorialAnalytics(n);
        var page = m_DetailUI;
        switch (n)
        {
            case 1:
                Tab();
                SetOverlay(true);
                // Without global sorting the move and response commands are skipped: the next
                // frame is 3, the patient on the map, and its tap reports 4.
                if (!m_IsGlobal) m_CurrentTuto = 3;
                Next(0);
                break;
            case 2:
                Tab();
                m_Play?.CheckMove();
                GlobalToast("Tutorial.2.2");
                break;
            case 3:
                Tab();
                m_Play?.CheckResponse();
                GlobalToast("Tutorial.3.2");
                break;
            case 4:
                if (m_TutoSimplePatient != null) m_Play?.OpenDetailPage(m_TutoSimplePatient);
                ExitPopup();
                Next(0.5f);
                break;
            case 5 or 6:
                Tab();
                Next(0);
                break;
            case 7:
                Tab();
                // The menu stays open for the two seconds before step 7 opens, and OpenCurrentTuto
                // then closes it.
                SetMenu(0, true);
                ExitPopup();
                Next(2f);
                break;
            case 8:
                Tab();
                ExitPopup();
                // Left on through the airway and timer steps; case 10 turns it off.
                SetMenu(1, true);
                Next(1f);
                break;
            case 9:
                Tab();
                ExitPopup();
                // The first item of the intervention menu: opening the airway.
                page?.ClickIntervation(0);
                Next(3f);
                break;
            case 10:
                Tab();
                ExitPopup();
                SetMenu(1, false);
                Next(0.5f);
                break;
            case 11:
                Tab();
                ExitPopup();
                // Clears presses and time from an earlier attempt before step 11 starts counting.
                Array.Fill(m_PulseClick, false);
                m_PulseCheckTime = 0;
                SetMenu(2, true);
                Next(0);
                break;
            case 12:
                // Reached from PulseUp, because frame 11 has no button. The overlay that step 11
                // switched off comes back here.
                Tab();
                ExitPopup();
                SetOverlay(true);
                SetMenu(2, false);
                Next(0);
                break;
            case 13:
                Tab();
                ExitPopup();
                SetMenu(3, true);
                Next(0.5f);
                break;
            case 14:
                Tab();
                ExitPopup();
                page?.ShowTalk(1);
                Next(3f);
                break;
            case 15:
                Tab();
                ExitPopup();
                // Shows the body frame again as a marker for the cut. It has no button, so the
                // callback passed here is not used for a tap.
                Item(PULSE_STEP)?.SetTutoItem(true, StartTriageCallback);
                if (page?.m_ClothToggle is { } cloth) cloth.isOn = true;
                SetOverlay(false);
                if (m_CutWait is not null) StopCoroutine(m_CutWait);
                // There is no Next here: WaitForCut opens step 15 once the wound is showing.
                m_CutWait = StartCoroutine(WaitForCut());
                break;
            case 16:
                ExitPopup();
                Next(0);
                break;
            case 17:
                Tab();
                ExitPopup();
                if (page?.m_TriageTagToggle is { } tags) tags.isOn = true;
                Next(0.5f);
                break;
            case 18:
                Tab();
                ExitPopup();
                page?.AddTriage("R");
                Next(0.5f);
                break;
            case 19:
                Tab();
                ExitPopup();
                m_Play?.BackToMap();
                Me.Instance.TriageTutorial = Play.TUTORIAL_DONE;
                // A guest has no profile to store it in; for a guest it lasts as long as the run.
                if (!string.IsNullOrEmpty(Me.Instance.Token)) Me.Instance.DataUpdate(true, _ => { });
                // The tutorial is torn down from the alert's callback, so the patient and the
                // clock stay as they are until the learner answers.
                QoUtil.ShowAlertPopup(LocalizationManager.Localize(FINISH), AlertPopup.AlertType.Yes, QoConfig.CONFIRM, _ => EndTutorial());
                break;
        }
    }

    // The overview toast of a global command: the whole map in view while the command plays out.
    private void GlobalToast(string key)
    {
        if (m_3DCamera != null) m_3DCamera.position = m_FullCameraPos;
        if (m_ToastText != null) m_ToastText.text = LocalizationManager.Localize(key);
        // Seen from the tap, the toast appears at 3 seconds, and at 7 it is hidden and the next
        // step opens. The hide is queued before Next because step 3 shows the toast again with its
        // own note, which a later hide would remove.
        CancelInvoke(nameof(OpenToastPopup));
        CancelInvoke(nameof(ExitPopup));
        Invoke(nameof(OpenToastPopup), GLOBAL_TOAST_DELAY);
        Invoke(nameof(ExitPopup), GLOBAL_TOAST_END);
        Next(GLOBAL_TOAST_END);
    }

    /// <summary>
    /// Prepares the page for m_CurrentTuto, shows its frame and then its note. Step 15 arrives here
    /// from WaitForCut, the others through Next.
    /// </summary>
    public void OpenCurrentTuto()
    {
        int step = m_CurrentTuto;
        string? key = null;
        switch (step)
        {
            case 3:
                if (m_3DCamera != null) m_3DCamera.position = m_ZoomCameraPos;
                CreateTutorialPatient();
                key = "Tutorial.4.1";
                break;
            case 6: key = "Tutorial.7.1"; break;
            case 7:
                SetMenu(0, false);
                key = "Tutorial.8.1";
                break;
            case 8:
                MoveToast(m_PopupCenterPos);
                key = "Tutorial.9.1";
                break;
            case 9:
                // Taken only now, when the close-up model exists on the page; WaitForCut watches
                // this collider to learn that the wound is uncovered.
                m_TutoPatient = m_DetailUI?.m_TempPatient;
                m_TargetCollider = m_TutoPatient is { m_InjuryColliders.Length: > 0 } model ? model.m_InjuryColliders[0] : null;
                key = "Tutorial.9.2";
                break;
            case 10:
                MoveToast(m_PopupBottomPos);
                key = "Tutorial.10.1";
                break;
            case 11:
                m_PulseMent?.gameObject.SetActive(false);
                SetOverlay(false);
                key = "Tutorial.11.1";
                break;
            case 12:
                if (m_PulseMent != null)
                {
                    m_PulseMent.alpha = 1;
                    m_PulseMent.gameObject.SetActive(true);
                }
                key = "Tutorial.12.1";
                break;
            case 13:
                // The pulse note belongs to the pulse check: the talk step goes on without it.
                m_PulseMent?.gameObject.SetActive(false);
                key = "Tutorial.12.2";
                break;
            case 14: key = "Tutorial.13.1"; break;
            case 15:
                SetOverlay(true);
                // Turning the toggle off ends the cutting before the wound frame takes its tap.
                if (m_DetailUI?.m_ClothToggle is { } cloth) cloth.isOn = false;
                key = "Tutorial.14.1";
                break;
            case 16: key = "Tutorial.15.1"; break;
            case 17: key = "Tutorial.16.1"; break;
            case 18:
                // The way back sits at the foot of the page, where the note would cover it.
                MoveToast(m_PopupCenterPos);
                key = "Tutorial.17.1";
                break;
        }
        Item(step)?.SetTutoItem(true, StartTriageCallback);
        // Frame 3 has no target to follow, so it is placed once from the patient's map position,
        // after the camera has moved to the zoom position.
        if (step == 3 && m_TutoSimplePatient != null) PlaceOnScreen(Item(3), m_Play?.m_MainCamera, m_TutoSimplePatient.transform.position);
        // Steps 1, 2, 4 and 5 leave here, as their words are on the frame.
        if (key is null) return;
        if (m_ToastText != null) m_ToastText.text = LocalizationManager.Localize(key);
        OpenToastPopup();
    }

    public void OpenToastPopup() => m_ToastPopup?.SetActive(true);

    public void ExitPopup() => m_ToastPopup?.SetActive(false);

    private void MoveToast(Vector2 at)
    {
        if (m_ToastPopup?.rectTransform is { } rect) rect.anchoredPosition = at;
    }

    private static void PlaceOnScreen(TutorialItem? item, Camera? camera, Vector3 world)
    {
        if (item == null || camera == null) return;
        var screen = camera.WorldToScreenPoint(world);
        // A projection that gives NaN or infinity is ignored and the frame keeps its last
        // position.
        if (float.IsFinite(screen.X) && float.IsFinite(screen.Y)) item.PlaceAt(new Vector2(screen.X, screen.Y));
    }

    // ---- the tutorial patient

    private void CreateTutorialPatient()
    {
        // An existing patient is kept, so opening step 3 twice does not make a second one.
        if (m_TutoSimplePatient != null) return;
        var record = TutorialPatient.Load();
        var rm = QoUtil.GetResourceManager();
        if (rm.GetPatientObject(record.gender, record.age, false) is not { } template)
        {
            // Without a model m_TutoSimplePatient stays null, and the steps that use it check for
            // that.
            Log.Error("the tutorial patient has no map model; the triage asset lists are not loaded");
            return;
        }
        var parent = m_PatientPos ??= MakePatientPos();
        var model = Instantiate(template, parent);
        model.name = PATIENT_OBJECT;
        model.SetActive(true);
        // The parent marks the spot on the ground, so the model sits at its origin and only its
        // heading is random.
        model.transform.localPosition = Vector3.Zero;
        model.transform.Rotate(new Vector3(0, QoUtil.RandomSource.Next(0, 360), 0));
        var patient = model.GetComponent<Patient>() ?? model.AddComponent<Patient>();
        patient.InitPatient(record, false);
        m_TutoSimplePatient = patient;
    }

    // The close view looks down at the ground ahead; the patient lies where that look meets it.
    private Transform MakePatientPos()
    {
        var pos = new GameObject(PATIENT_PARENT).transform;
        var forward = m_3DCamera?.forward ?? -Vector3.UnitY;
        var eye = m_ZoomCameraPos;
        float ground = m_Play?.m_MapSetting?.transform.position.Y ?? 0f;
        // Distance along the view to the ground's height. With the eye at 6.02, the ground at 0
        // and forward.Y at -0.6, t is about 10. A view that is nearly level or points up would
        // give a huge or negative distance, so it uses 8; the clamp below limits the rest to 2 to
        // 40.
        float t = forward.Y < -0.05f ? (ground - eye.Y) / forward.Y : 8f;
        pos.position = eye + forward * Math.Clamp(t, 2f, 40f);
        return pos;
    }

    // ---- pulse practice

    public void PulseDown(int site)
    {
        // The cast turns a negative index into a very large number, so one comparison rejects both
        // ends.
        if (m_CurrentTuto != PULSE_STEP || (uint)site >= (uint)m_PulseClick.Length) return;
        m_PulseClick[site] = true;
        m_PulseStart = QoUtil.GetNowTime();
    }

    public void PulseUp(int site)
    {
        if (m_CurrentTuto != PULSE_STEP || (uint)site >= (uint)m_PulseClick.Length) return;
        m_PulseClick[site] = true;
        m_PulseCheckTime += QoUtil.GetNowTime() - m_PulseStart;
        // Every site must have been pressed and the total must exceed 2 seconds: holds of 0.5, 0.8
        // and 0.9 make 2.2 and pass. The call moves m_CurrentTuto to 12, so later releases no
        // longer count.
        if (m_PulseCheckTime > PULSE_HOLD_SECONDS && m_PulseClick.All(c => c)) StartTriageCallback(PULSE_STEP + 1);
    }

    // ---- the cut

    private IEnumerator WaitForCut()
    {
        while (m_TargetCollider == null || !m_TargetCollider.gameObject.activeInHierarchy) yield return null;
        // The wait is over, so the handle is cleared before the next step opens.
        m_CutWait = null;
        Item(PULSE_STEP)?.SetTutoItem(false, null);
        // Read before OpenCurrentTuto switches the cloth toggle off, so the frame goes where the
        // wound was when it appeared.
        var spot = m_TargetCollider.transform.position;
        OpenCurrentTuto();
        PlaceOnScreen(Item(CUT_STEP), m_PatientCamera, spot);
    }

    // ---- the end

    public void EndTutorial()
    {
        // Both flags are cleared before StartGame, so the game does not start in tutorial mode.
        if (m_Play != null) m_Play.m_IsTutorial = false;
        if (m_DetailUI != null) m_DetailUI.m_IsTutorial = false;
        RestoreClock();
        if (m_TutoSimplePatient is { m_Data: { } data })
        {
            // The page keeps close-up models by patient id, so the entry is taken out along with
            // its object. This needs the map patient's data and therefore comes before that
            // patient is destroyed.
            if (m_DetailUI != null && m_DetailUI.m_HidePatients.Remove(data.id, out var closeUp)) Destroy(closeUp.gameObject);
        }
        if (m_TutoPatient != null) Destroy(m_TutoPatient.gameObject);
        if (m_TutoSimplePatient != null) Destroy(m_TutoSimplePatient.gameObject);
        if (m_PatientPos != null) Destroy(m_PatientPos.gameObject);
        m_TutoPatient = null;
        m_TutoSimplePatient = null;
        m_PatientPos = null;
        // Runs after the clock is corrected and the patient is gone, so the game starts with
        // neither in the way.
        m_Play?.StartGame();
        m_Tutorial1?.SetActive(false);
        if (m_Tutorial2 != null) m_Tutorial2.gameObject.SetActive(false);
        ExitPopup();
    }

    // The game proper starts after the tutorial: its minutes and any pause taken during it leave the clock.
    private void RestoreClock()
    {
        if (m_Play?.m_ScenarioData is not { } record || m_StartedAt == 0) return;
        long now = QoUtil.GetCurrentUnixTime();
        // Entries added during the tutorial are at the end of the list: with a saved count of 1
        // and 3 entries now, the last 2 go.
        if (record.pause is { } pause && pause.Count > m_PauseCount) pause.RemoveRange(m_PauseCount, pause.Count - m_PauseCount);
        if (record.resume is { } resume && resume.Count > m_ResumeCount) resume.RemoveRange(m_ResumeCount, resume.Count - m_ResumeCount);
        // Moves the start forward by the tutorial's length. A start of 1000 with a tutorial from
        // 1005 to 1125 becomes 1120, so 5 units of play remain counted. A start of 0 is left
        // alone.
        if (record.start_time != 0) record.start_time += now - m_StartedAt;
        // Makes a second call return at once instead of shifting the clock again.
        m_StartedAt = 0;
    }
}
