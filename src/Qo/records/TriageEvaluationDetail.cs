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
public sealed class TriageEvaluationDetail : Behaviour, IBeginDragHandler, IDragHandler, IScrollHandler
{
    public const string TEMPLATE = "UI/TriageEvaluationDetail";
    public const float STAGE_Y = -2000f;

    public PatientData_Triage? m_Data;
    public Transform? m_PatientArea;
    public Transform? m_VerticalRot;
    public Transform? m_HorizonRot;
    public PatientCameraManager? m_CameraManager;
    public CloseUpPatient? m_TempPatient;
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

    public GameObject? m_MainCanvas;
    public string m_ScenarioID = "";
    public string m_OriginReTriage = "";
    public string m_ChangedReTriage = "";
    public string m_SelectedTriageMethod = QoConfig.TRIAGE_START;
    public bool m_ReviewMode;
    public Vector2 m_DragStartPosition;

    private Routine? m_TurnRoutine;
    private bool m_Closing;

    protected override void OnDestroy()
    {
        if (m_Stage != null && IsAlive(m_Stage)) EngineObject.Destroy(m_Stage);
    }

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
        ShowVitals(dead);

        if (string.IsNullOrEmpty(data.patient_name)) data.patient_name = LocalizationManager.Localize(DetailUI.PLACEHOLDER_NAME);
        if (m_PatientName != null) m_PatientName.text = data.patient_name;
        if (m_PatientAge != null) m_PatientAge.text = string.Format(CultureInfo.InvariantCulture, "({0})", (int)MathF.Floor(data.age));
        if (m_PatientGender != null) m_PatientGender.text = QoUtil.GetGenderText(data.gender);

        m_OriginReTriage = m_ChangedReTriage = "";
        m_ReTriageOutTags?.gameObject.SetActive(false);
        if (data.triage_review is { Count: > 0 } review)
        {
            m_OriginReTriage = m_ChangedReTriage = review[0].value ?? "";
            if (m_ReTriageOutTags != null)
            {
                m_ReTriageOutTags.gameObject.SetActive(true);
                m_ReTriageOutTags.color = QoConfig.GetTriageColor(m_OriginReTriage);
            }
        }
        string first = FirstTriage(data);
        var tarp = TarpColor(first);
        if (m_BGImage != null) m_BGImage.color = tarp;
        if (m_CameraManager?.m_Camera is { } camera) camera.backgroundColor = tarp;
        if (m_TriageOutTags != null) m_TriageOutTags.color = QoConfig.GetTriageColor(first);

        // Every injury of the record is marked from the start: the replay shows the whole case, found or not.
        for (int i = 0; i < m_InjurySpots.Length; i++)
        {
            bool shown = data.injury is { } injuries && i < injuries.Length;
            if (shown) m_InjurySpots[i].SetInjury(data.injury![i], data.aid_answer);
            m_InjurySpots[i].SetState(shown, data.aid_history);
        }
        TriageTagFlag(false);
        gameObject.SetActive(true);
        m_MainCanvas = GameObject.FindWithTag(QoUi.MAIN_CANVAS_TAG);
        m_MainCanvas?.SetActive(false);
    }

    private void ShowVitals(bool dead)
    {
        if (m_Data is not { } data) return;
        var d = data.diagnosis;
        Set(m_RRText, dead ? "0" : I(d.respiration_rate));
        Set(m_PulseText, dead ? "0" : I(d.pulse));
        Set(m_BloodText, dead ? "0" : string.Format(CultureInfo.InvariantCulture, "{0}/{1}", d.bp_sp, d.bp_dp));
    }

    public static Color TarpColor(string? letter) => letter switch
    {
        "B" => QoConfig.COLOR_TRIAGE_TARP_BLACK,
        "R" => QoConfig.COLOR_TRIAGE_TARP_RED,
        "Y" => QoConfig.COLOR_TRIAGE_TARP_YELLOW,
        "G" => QoConfig.COLOR_TRIAGE_TARP_GREEN,
        _ => QoConfig.COLOR_TRIAGE_TARP_NORMAL,
    };

    private static string FirstTriage(PatientData_Triage data) => data.triage_history is { Count: > 0 } h ? h[0].value ?? "" : "";

    // Tags --------------------------------------------------------------------------------------------------------

    public void TriageTagFlag(bool review)
    {
        m_ReviewMode = review;
        if (m_Data is not { } data) return;
        if (review)
        {
            m_TriageDeleteBtns?.gameObject.SetActive(true);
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
        Set(m_TriageTagTimeTexts, string.Format(CultureInfo.InvariantCulture, "{0} {1:00}:{2:00}", LocalizationManager.Localize("TriageTime"), time / 60, time % 60));
    }

    public void AddReTriage(string letter)
    {
        if (m_Data is not { } data) return;
        Sound(QoConfig.SOUND_TAB);
        m_ChangedReTriage = letter;
        (data.triage_review ??= []).Add(new Triage { method = m_SelectedTriageMethod, value = letter, time = QoUtil.GetCurrentUnixTime(), practiced_by = Me.Instance.Email });
        SetTriageUI(data.triage_review[0], true);
    }

    public void DeleteReTriage()
    {
        m_ChangedReTriage = "";
        Sound(QoConfig.SOUND_TAB);
        if (m_Data?.triage_review is { Count: > 0 } review) review.RemoveAt(0);
        m_TriageTags?.gameObject.SetActive(false);
        m_ReTriageOutTags?.gameObject.SetActive(false);
    }

    public void CloseDetailPage()
    {
        if (m_Closing) return;
        if (string.Equals(m_ChangedReTriage, m_OriginReTriage, StringComparison.Ordinal) || m_Data is not { } data)
        {
            Finish();
            return;
        }
        m_Closing = true;
        QoUtil.GetLoadingCircle().LoadingOn(true);
        Api.UpdateRetriage(m_ScenarioID, data.id, data.triage_review ?? [], _ =>
        {
            QoUtil.GetLoadingCircle().LoadingOn(false);
            Finish();
        });
    }

    private void Finish()
    {
        if (m_MainCanvas != null && IsAlive(m_MainCanvas)) m_MainCanvas.SetActive(true);
        EngineObject.Destroy(gameObject);
    }

    // Stage -------------------------------------------------------------------------------------------------------

    public void OnBeginDrag(PointerEventData eventData) => m_DragStartPosition = eventData.pressPosition;

    // A replay turns freely: there is no colleague to call and no immobile patient to hold.
    public void OnDrag(PointerEventData eventData)
    {
        if (m_HorizonRot != null) PatientStage.Turn(m_HorizonRot, m_VerticalRot, eventData.delta);
    }

    public void OnScroll(PointerEventData eventData) => m_CameraManager?.OnScroll(eventData);

    public void RotatePatient180()
    {
        if (!gameObject.activeInHierarchy || m_HorizonRot == null) return;
        var (from, to) = PatientStage.HalfTurn(m_HorizonRot);
        if (m_TurnRoutine is not null) StopCoroutine(m_TurnRoutine);
        m_TurnRoutine = StartCoroutine(Turn(from, to));
    }

    private IEnumerator Turn(float from, float to)
    {
        yield return PatientStage.TurnTo(m_HorizonRot!, from, to, DetailUI.TURN_SECONDS);
        m_TurnRoutine = null;
    }

    private static void Set(Text? text, string value)
    {
        if (text != null) text.text = value;
    }

    private static string I(int n) => n.ToString(CultureInfo.InvariantCulture);

    private static void Sound(string name) => QoUtil.GetSoundManager().Play(name, true);
}
