/*
 * Shows one patient of a triage record in close-up and lets a reviewer change the re-triage.
 * SetDetailPage must come first: it builds m_TempPatient, fills texts, tags and injury marks,
 * resets the tools and hides the main canvas. The Click handlers then drive the model, camera and
 * menus, largely through DetailUI. AddReTriage and DeleteReTriage edit the review list of m_Data
 * together with m_ChangedReTriage, which CloseDetailPage compares with m_OriginReTriage to decide
 * whether to send. Finish brings the main canvas back and destroys the page.
 */
using System.Collections;
using System.Globalization;
using System.Numerics;
using Assets.Parlowen;
using Qo.Engine;
using Qo.Engine.Ui;
using Qo.Model;
using Qo.TriageSim.Play;
using Qo.Web;

namespace Qo.Records;

// The replay of one casualty of a finished triage: the close-up model as the learner left it, the vital signs, the
// learner's first tag and the reviewer's re-triage. Only the re-triage is sent, and only when it changed.
public sealed class TriageEvaluationDetail : Behaviour, IBeginDragHandler, IDragHandler, IEndDragHandler, IScrollHandler, IPointerClickHandler
{
    public const string TEMPLATE = "UI/TriageEvaluationDetail";
    public const float STAGE_Y = -2000f;

    public PatientData_Triage? m_Data;
    public Transform? m_PatientArea;
    public Transform? m_VerticalRot;
    public Transform? m_HorizonRot;
    public PatientCameraManager? m_CameraManager;
    public CloseUpPatient? m_TempPatient;
    /// <summary>
    /// Owned by this page: OnDestroy removes it along with the page.
    /// </summary>
    public GameObject? m_Stage;

    public Image? m_BGImage;
    public Text? m_RRText;
    public Text? m_PulseText;
    public Text? m_BloodText;

    public Text? m_PatientName;
    public Text? m_PatientAge;
    public Text? m_PatientGender;

    public Image? m_TriageTags;
    public Text? m_TriageTagTexts;
    public Text? m_TriageTagTimeTexts;
    public QoButton? m_TriageDeleteBtns;
    public Image? m_TriageOutTags;
    public Image? m_ReTriageOutTags;
    public InjurySpotUI[] m_InjurySpots = [];
    public InjuryBtn? m_InjuryBtn;

    public QoToggle2[] m_MenuSTART = [];
    public UiAnimator? m_MenuAnim;
    public UiAnimator? m_TriageTagAnim;
    public QoToggle2? m_TriageTagToggle;
    public StageToast? m_Toast;
    public QoToggle2? m_TalkToggle;
    public TalkUI? m_TalkUI;
    public GameObject? m_SelectTalkUI;
    public GameObject? m_PulseUI;
    public PulseBtn[] m_PulseBtns = [];
    public GameObject? m_InjuryUI;
    public QoToggle2? m_ClothToggle;
    /// <summary>
    /// Result of the last UpdateScissorsBtn. ShowTalk uses it to restore the cloth toggle,
    /// ClickScissorsBtn to decide whether the tool stays open.
    /// </summary>
    public bool m_ClothBtnActive;
    public GameObject? m_ClothCutUI;
    public ClothCutBtn[] m_ClothBtns = [];
    public GameObject? m_IntervationUI;
    public QoButton[] m_IntervationMenus = [];
    public GameObject[] m_IntervationDeams = [];
    public IntervationPopup? m_IntervationPopup;

    /// <summary>
    /// Kept from the moment it is hidden so that Finish can show it again.
    /// </summary>
    public GameObject? m_MainCanvas;
    public string m_ScenarioID = "";
    /// <summary>
    /// The letter the record arrived with, or "" for none; it stays as it is while the page is
    /// open.
    /// </summary>
    public string m_OriginReTriage = "";
    public string m_ChangedReTriage = "";
    /// <summary>
    /// Written as the method of each re-triage entry that AddReTriage makes.
    /// </summary>
    public string m_SelectedTriageMethod = QoConfig.TRIAGE_START;
    public bool m_ReviewMode;
    public Vector2 m_DragStartPosition;

    /// <summary>
    /// The half turn in progress, or null when none is running.
    /// </summary>
    private Routine? m_TurnRoutine;
    private readonly StageTouches m_Touches = new();
    /// <summary>
    /// Set once an update is on its way, so a second close does not send it again.
    /// </summary>
    private bool m_Closing;

    protected override void OnDestroy()
    {
        if (m_Stage != null && IsAlive(m_Stage)) EngineObject.Destroy(m_Stage);
    }

    /// <summary>
    /// The page works on the object passed in: the placeholder name, the re-triage entries and the
    /// interventions go through this same reference.
    /// </summary>
    public void SetDetailPage(PatientData_Triage data, string scenarioId)
    {
        m_Data = data;
        m_ScenarioID = scenarioId;
        bool dead = data.IsDie();
        if (m_VerticalRot != null) m_VerticalRot.localRotation = Quaternion.Identity;
        if (m_HorizonRot != null) m_HorizonRot.localRotation = Quaternion.Identity;

        // A fresh close-up for this page alone; it is drawn at half the weight and the record keeps its own.
        m_TempPatient = m_PatientArea == null ? null : CloseUpPatient.Create(data, m_PatientArea);
        m_TempPatient?.ShowOnStage(m_CameraManager, QoConfig.BREATH_VOL_LOW);
        if (m_TempPatient != null && m_InjuryBtn != null) m_TempPatient.SetInjuryCollider(m_InjuryBtn);
        ShowVitals(dead);

        // The placeholder is stored in the record itself, not just shown.
        if (string.IsNullOrEmpty(data.patient_name)) data.patient_name = LocalizationManager.Localize(DetailUI.PLACEHOLDER_NAME);
        if (m_PatientName != null) m_PatientName.text = data.patient_name;
        // Age is rounded down: 34.8 shows as (34).
        if (m_PatientAge != null) m_PatientAge.text = string.Format(CultureInfo.InvariantCulture, "({0})", (int)MathF.Floor(data.age));
        if (m_PatientGender != null) m_PatientGender.text = QoUtil.GetGenderText(data.gender);

        // Both start equal, so a record without a review that is left alone has nothing to send on
        // closing.
        m_OriginReTriage = m_ChangedReTriage = "";
        m_ReTriageOutTags?.gameObject.SetActive(false);
        if (data.triage_review is { Count: > 0 } review)
        {
            // The first review entry is the one that counts; a null value is held as "" so the
            // later comparison works on plain strings.
            m_OriginReTriage = m_ChangedReTriage = review[0].value ?? "";
            if (m_ReTriageOutTags != null)
            {
                m_ReTriageOutTags.gameObject.SetActive(true);
                m_ReTriageOutTags.color = QoConfig.GetTriageColor(m_OriginReTriage);
            }
        }
        // The learner's first tag colours the background, the camera clear colour and the outer
        // tag. An untriaged patient gives "", for which TarpColor returns the normal tarp.
        string first = FirstTriage(data);
        var tarp = TarpColor(first);
        if (m_BGImage != null) m_BGImage.color = tarp;
        if (m_CameraManager?.m_Camera is { } camera) camera.backgroundColor = tarp;
        if (m_TriageOutTags != null) m_TriageOutTags.color = QoConfig.GetTriageColor(first);

        // Every injury of the record is marked from the start: the replay shows the whole case, found or not.
        for (int i = 0; i < m_InjurySpots.Length; i++)
        {
            // With two injuries and five marks, marks 0 and 1 are filled and 2 to 4 are hidden.
            // Injuries beyond the number of marks get none.
            bool shown = data.injury is { } injuries && i < injuries.Length;
            if (shown) m_InjurySpots[i].SetInjury(data.injury![i], data.aid_answer);
            m_InjurySpots[i].SetState(shown, data.aid_history);
        }
        // Pulse sites and cloth targets are set from the close-up model, so it has to exist by
        // now.
        DetailUI.SetPulseSites(m_PulseBtns, m_TempPatient, data, dead);
        DetailUI.SetClothTargets(m_ClothBtns, m_TempPatient);
        m_PulseUI?.SetActive(false);
        UpdateScissorsBtn(true);
        foreach (var toggle in m_MenuSTART) DetailUI.SetToggle(toggle, false);
        DetailUI.SetToggle(m_ClothToggle, false);
        DetailUI.SetToggle(m_TriageTagToggle, false);
        m_TriageTagAnim?.gameObject.SetActive(false);
        m_ClothCutUI?.SetActive(false);
        m_IntervationUI?.SetActive(false);
        DetailUI.PlayAnim(m_MenuAnim, "DetailOpen");
        // For a revivable patient this also writes the vital signs again.
        if (data.is_revive) SetPatientDie(dead);
        // The page opens on the learner's tag, not on the review.
        TriageTagFlag(false);
        gameObject.SetActive(true);
        // The canvas is looked up before it is hidden, and the reference is the way back to it for
        // Finish.
        m_MainCanvas = GameObject.FindWithTag(QoUi.MAIN_CANVAS_TAG);
        m_MainCanvas?.SetActive(false);
    }

    /// <summary>
    /// A dead patient shows a plain 0 in all three fields, blood pressure included; a living one
    /// shows it as a pair such as 120/80.
    /// </summary>
    private void ShowVitals(bool dead)
    {
        if (m_Data is not { } data) return;
        var d = data.diagnosis;
        Set(m_RRText, dead ? "0" : I(d.respiration_rate));
        Set(m_PulseText, dead ? "0" : I(d.pulse));
        Set(m_BloodText, dead ? "0" : string.Format(CultureInfo.InvariantCulture, "{0}/{1}", d.bp_sp, d.bp_dp));
    }

    /// <summary>
    /// Null, "" and any unknown letter fall to the normal colour.
    /// </summary>
    public static Color TarpColor(string? letter) => letter switch
    {
        "B" => QoConfig.COLOR_TRIAGE_TARP_BLACK,
        "R" => QoConfig.COLOR_TRIAGE_TARP_RED,
        "Y" => QoConfig.COLOR_TRIAGE_TARP_YELLOW,
        "G" => QoConfig.COLOR_TRIAGE_TARP_GREEN,
        _ => QoConfig.COLOR_TRIAGE_TARP_NORMAL,
    };

    /// <summary>
    /// Later entries in the history are ignored; an empty history or a null value gives "".
    /// </summary>
    private static string FirstTriage(PatientData_Triage data) => data.triage_history is { Count: > 0 } h ? h[0].value ?? "" : "";

    // Tags --------------------------------------------------------------------------------------------------------

    public void TriageTagFlag(bool review)
    {
        m_ReviewMode = review;
        if (m_Data is not { } data) return;
        if (review)
        {
            m_TriageDeleteBtns?.gameObject.SetActive(true);
            // In review mode a missing entry hides the tag, whereas a missing learner's tag is
            // shown as untriaged further down.
            if (data.triage_review is { Count: > 0 } list) SetTriageUI(list[0], true);
            else m_TriageTags?.gameObject.SetActive(false);
            return;
        }
        m_TriageTags?.gameObject.SetActive(true);
        m_TriageDeleteBtns?.gameObject.SetActive(false);
        if (data.triage_history is { Count: > 0 } history)
        {
            SetTriageUI(history[0], false);
            return;
        }
        // No history at all: the tag stays visible in the colour for no letter, with no time.
        if (m_TriageTags != null) m_TriageTags.color = QoConfig.GetTriageColor("");
        Set(m_TriageTagTexts, LocalizationManager.Localize("Evaluation.Untriaged"));
        Set(m_TriageTagTimeTexts, "");
    }

    public void SetTriageUI(Triage entry, bool review)
    {
        var colour = QoConfig.GetTriageColor(entry.value);
        if (m_TriageTags != null)
        {
            m_TriageTags.gameObject.SetActive(true);
            m_TriageTags.color = colour;
        }
        Set(m_TriageTagTexts, LocalizationManager.Localize("Traige." + entry.value));
        // A review entry carries the current Unix time from AddReTriage, not a time within the
        // exercise, so its time is left blank.
        if (review)
        {
            if (m_ReTriageOutTags != null)
            {
                m_ReTriageOutTags.gameObject.SetActive(true);
                m_ReTriageOutTags.color = colour;
            }
            Set(m_TriageTagTimeTexts, "");
            return;
        }
        long time = entry.time;
        // Time is split as seconds into minutes and seconds: 125 shows as 02:05. Minutes are not
        // carried into hours, so 3700 shows as 61:40.
        Set(m_TriageTagTimeTexts, string.Format(CultureInfo.InvariantCulture, "{0} {1:00}:{2:00}", LocalizationManager.Localize("TriageTime"), time / 60, time % 60));
    }

    public void AddReTriage(string letter)
    {
        if (m_Data is not { } data) return;
        Sound(QoConfig.SOUND_TAB);
        // CloseDetailPage looks at this letter and not at the list, so an entry added without
        // setting it could go unsent.
        m_ChangedReTriage = letter;
        (data.triage_review ??= []).Add(new Triage { method = m_SelectedTriageMethod, value = letter, time = QoUtil.GetCurrentUnixTime(), practiced_by = Me.Instance.Email });
        SetTriageUI(data.triage_review[0], true);
    }

    public void DeleteReTriage()
    {
        m_ChangedReTriage = "";
        Sound(QoConfig.SOUND_TAB);
        // Only the first entry goes, so an older list can still hold others, and they are part of
        // what is sent on closing.
        if (m_Data?.triage_review is { Count: > 0 } review) review.RemoveAt(0);
        m_TriageTags?.gameObject.SetActive(false);
        m_ReTriageOutTags?.gameObject.SetActive(false);
    }

    public void CloseDetailPage()
    {
        if (m_Closing) return;
        // Letters are compared, not lists: deleting R and adding R again counts as no change,
        // while deleting R and stopping there is sent.
        if (string.Equals(m_ChangedReTriage, m_OriginReTriage, StringComparison.Ordinal) || m_Data is not { } data)
        {
            Finish();
            return;
        }
        m_Closing = true;
        QoUtil.GetLoadingCircle().LoadingOn(true);
        // The whole review list is sent, empty if all entries were deleted. The callback does not
        // read the reply, so the page closes whatever it holds.
        Api.UpdateRetriage(m_ScenarioID, data.id, data.triage_review ?? [], _ =>
        {
            QoUtil.GetLoadingCircle().LoadingOn(false);
            Finish();
        });
    }

    private void Finish()
    {
        // The canvas can have been destroyed while the page was open, so it is tested before use.
        if (m_MainCanvas != null && IsAlive(m_MainCanvas)) m_MainCanvas.SetActive(true);
        EngineObject.Destroy(gameObject);
    }

    // Examination tools -------------------------------------------------------------------------------------------

    public void ClickMoveToggle(bool on)
    {
        if (m_Data is not { } data) return;
        // The notice appears only for a patient who cannot walk, and switching off closes it. The
        // model is told to play or stop in either case.
        if (on && !data.can.walk) m_Toast?.Show(LocalizationManager.Localize("Move.CantMent"), -1);
        else if (!on) m_Toast?.Close();
        m_TempPatient?.PlayMoveAnimation(on);
    }

    public void ClickBreathToggle(bool on)
    {
        m_TempPatient?.SetBreathVol(on ? QoConfig.BREATH_VOL_UP : QoConfig.BREATH_VOL_DEFAULT);
        m_CameraManager?.SetCamera(on ? PatientCameraManager.State.Chest : PatientCameraManager.State.Idle);
        if (!on) return;
        // The breath view and the cloth tool exclude each other: the toggle is reset, and the
        // handler is called to hide the scissors and show the injury marks.
        DetailUI.SetToggle(m_ClothToggle, false);
        ClickClothToggle(false);
    }

    public void ClickTalkToggle(bool on)
    {
        DetailUI.SetToggle(m_TalkToggle, on);
        // Cancels a hide still pending from an earlier switch-off, which would otherwise close the
        // choices just reopened.
        CancelInvoke(nameof(SelectTalkUIInactive));
        if (on) m_SelectTalkUI?.SetActive(true);
        else Invoke(nameof(SelectTalkUIInactive), DetailUI.TALK_OFF);
        DetailUI.PlayAnim(m_MenuAnim, on ? "TalkMenuIn" : "TalkMenuOut");
    }

    public void SelectTalkUIInactive() => m_SelectTalkUI?.SetActive(false);

    public void ShowTalk(int type)
    {
        if (m_Data is not { } data || m_TalkUI == null) return;
        // The choices are hidden at once here, so the delayed hide is no longer needed.
        CancelInvoke(nameof(SelectTalkUIInactive));
        m_SelectTalkUI?.SetActive(false);
        m_TalkUI.gameObject.SetActive(true);
        m_ClothToggle?.gameObject.SetActive(false);
        m_TalkUI.ShowTraigeTalk(type, data);
        m_TalkUI.ShowTalk(() =>
        {
            DetailUI.SetToggle(m_TalkToggle, false);
            DetailUI.PlayAnim(m_MenuAnim, "TalkMenuOut");
            // The cloth toggle was hidden for the talk and returns only if it was available
            // before.
            m_ClothToggle?.gameObject.SetActive(m_ClothBtnActive);
            m_TalkUI.gameObject.SetActive(false);
        });
    }

    public void OpenTriageTag(bool open)
    {
        // The third menu toggle is switched off whenever the tag panel opens or closes; shorter
        // menus are left alone.
        if (m_MenuSTART.Length > 2 && m_MenuSTART[2].isOn) m_MenuSTART[2].isOn = false;
        DetailUI.PlayAnim(m_MenuAnim, open ? "MenuOut" : "MenuIn");
        // The panel has to be active before its opening animation plays; the closing one plays
        // only if the panel is visible.
        if (open) m_TriageTagAnim?.gameObject.SetActive(true);
        if (open || m_TriageTagAnim is { gameObject.activeInHierarchy: true }) DetailUI.PlayAnim(m_TriageTagAnim, open ? "TriageTagOpen" : "TriageTagClose");
    }

    public void ClickPulseToggle(bool on)
    {
        // The injury marks are hidden while the pulse is being felt.
        m_InjuryUI?.SetActive(!on);
        if (on) m_PulseUI?.SetActive(true);
        m_TempPatient?.SetBreathVol(on ? QoConfig.BREATH_VOL_LOW : QoConfig.BREATH_VOL_DEFAULT);
        foreach (var site in m_PulseBtns) site.Open(on);
    }

    public void PulseEnter(int site) => DetailUI.PressPulse(m_PulseBtns, site);

    public void PulseExit(int site) => DetailUI.ReleasePulse(m_PulseBtns, site);

    public void SetPatientDie(bool dead)
    {
        DetailUI.SetPatientDie(m_PulseBtns, m_Data, dead);
        // Only a revivable patient can change between dead and alive here, so for others the vital
        // signs stay as first shown.
        if (m_Data is { is_revive: true }) ShowVitals(dead);
    }

    public void UpdateScissorsBtn(bool refreshButtons)
    {
        if (m_Data is { } data) m_ClothBtnActive = DetailUI.UpdateScissorsBtn(data, m_TempPatient, m_ClothBtns, m_ClothToggle, refreshButtons);
    }

    // The replay names a tapped wound and nothing more: the case is shown whole, so nothing counts as found.
    public void ClickInjuryBtn(int index)
    {
        if (index >= 0) Sound(QoConfig.SOUND_TAB);
    }

    public void ClickClothToggle(bool on)
    {
        // Shown on both switches, because the pulse tool may have left the marks hidden.
        m_InjuryUI?.SetActive(true);
        m_ClothCutUI?.SetActive(on);
        if (!on) return;
        m_Toast?.Show(LocalizationManager.Localize("ClothCut.Ment"), 1.5f);
        UpdateScissorsBtn(true);
    }

    public void ClickScissorsBtn(int piece)
    {
        // The cast turns a negative number into a very large one, so a single comparison rejects
        // both -1 and numbers past the end.
        if ((uint)piece >= (uint)m_ClothBtns.Length) return;
        Sound(QoConfig.SOUND_SCISSORS);
        m_ClothBtns[piece].gameObject.SetActive(false);
        m_TempPatient?.ClothCut(piece, true);
        // Recomputes m_ClothBtnActive after the cut; the tool closes only when that comes back
        // false.
        UpdateScissorsBtn(false);
        if (m_ClothBtnActive) return;
        DetailUI.SetToggle(m_ClothToggle, false);
        m_ClothCutUI?.SetActive(false);
    }

    public void ClickIntervationToggle(bool on)
    {
        // The menu is brought up to date before it becomes visible.
        if (on) UpdateIntervationMenu();
        m_IntervationUI?.SetActive(on);
    }

    public void UpdateIntervationMenu() => DetailUI.UpdateIntervationMenu(m_Data, m_IntervationMenus, m_IntervationDeams);

    // Every item runs its progress straight away here: the replay asks for no wound or chest side.
    public void ClickIntervation(int number)
    {
        if (m_IntervationPopup == null) return;
        m_IntervationPopup.IntervationFlag = IntervationClips.MENU_FLAG;
        // AddIntervation is handed over as the callback that records the chosen item.
        m_IntervationPopup.StartIntervation(number, AddIntervation);
    }

    // Kept on the replay's copy of the record only, at time 0 on the first injury; nothing of it is sent.
    public void AddIntervation(int number)
    {
        if (m_Data is not { } data) return;
        // A negative number records nothing, and neither does an empty code; the menu is refreshed
        // in both cases.
        string code = number >= 0 ? new RecordPatient(data).AddIntervation(number, 0) : "";
        if (code.Length > 0)
        {
            m_TempPatient?.AddProp(code);
            // The treatment may have changed whether the patient counts as dead, so pulse sites
            // and vital signs are set again.
            if (data.is_revive) SetPatientDie(data.IsDie());
            UpdateScissorsBtn(false);
        }
        UpdateIntervationMenu();
    }

    // Stage -------------------------------------------------------------------------------------------------------

    public void OnBeginDrag(PointerEventData eventData)
    {
        // Only the first finger sets the start point. The test comes before Begin registers this
        // touch; a second finger leaves the point alone, and Pinch goes on using the first one's
        // height.
        if (m_Touches.Count == 0) m_DragStartPosition = eventData.pressPosition;
        m_Touches.Begin(eventData);
    }

    public void OnEndDrag(PointerEventData eventData) => m_Touches.End(eventData);

    // A replay turns freely: there is no colleague to call and no immobile patient to hold.
    public void OnDrag(PointerEventData eventData)
    {
        // A drag that Pinch takes for itself must not turn the patient as well.
        if (m_Touches.Pinch(eventData, m_CameraManager, m_DragStartPosition.Y)) return;
        if (m_HorizonRot != null) PatientStage.Turn(m_HorizonRot, m_VerticalRot, eventData.delta);
    }

    public void OnScroll(PointerEventData eventData) => m_CameraManager?.OnScroll(eventData);

    // A tap on the stage that was not a drag: the ray from the close-up camera picks an uncovered injury.
    public void OnPointerClick(PointerEventData eventData)
    {
        // The release at the end of a drag also arrives as a click and is ignored.
        if (eventData.dragging || m_CameraManager?.m_Camera is not { } camera) return;
        DetailUI.TapInjury(camera, eventData.position, m_TempPatient);
    }

    public void RotatePatient180()
    {
        if (!gameObject.activeInHierarchy || m_HorizonRot == null) return;
        // The angles are read from the current rotation, so a press during a turn starts from
        // wherever the model stands.
        var (from, to) = PatientStage.HalfTurn(m_HorizonRot);
        // Two turns running at once would both write the same rotation.
        if (m_TurnRoutine is not null) StopCoroutine(m_TurnRoutine);
        m_TurnRoutine = StartCoroutine(Turn(from, to));
    }

    private IEnumerator Turn(float from, float to)
    {
        yield return PatientStage.TurnTo(m_HorizonRot!, from, to, DetailUI.TURN_SECONDS);
        // Cleared at the end so that a later press does not stop a finished routine.
        m_TurnRoutine = null;
    }

    private static void Set(Text? text, string value)
    {
        if (text != null) text.text = value;
    }

    private static string I(int n) => n.ToString(CultureInfo.InvariantCulture);

    private static void Sound(string name) => QoUtil.GetSoundManager().Play(name, true);
}
