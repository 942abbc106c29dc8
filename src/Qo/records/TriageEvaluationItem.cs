/*
 * Fills one row of the triage result list and opens its two follow-up views. SetItem must run
 * first: it stores the patient, the feedback and the scenario id that the two Open methods later
 * read, and picks one of three looks for the learner's tag, namely never found, found but
 * untagged, or tagged. OpenCommentPopup hands the stored feedback to a popup at once.
 * OpenDetailPage first has the resource manager load, and builds the page from the progress
 * callback, with m_Opening guarding the time between.
 */
using System.Globalization;
using Assets.Parlowen;
using Qo.Engine;
using Qo.Engine.Ui;
using Qo.Model;
using Qo.TriageSim.Characters;

namespace Qo.Records;

// One casualty of a triage evaluation: who it was, when the learner tagged it, the learner's tag against the key.
public class TriageEvaluationItem : Behaviour
{
    public const string DETAIL_TEMPLATE = "UI/TriageEvaluationDetail";
    public const string NO_DETAIL_MESSAGE = "상세보기를 볼 수 없습니다.";
    /// <summary>
    /// Load progress, as a fraction, from which the detail page may be built.
    /// </summary>
    private const float READY = 0.9f;

    public PatientData_Triage? m_Data;
    public PatientFeedbacks? m_Feedback;
    public string m_ScenarioID = "";
    public Text? m_NameText;
    public Text? m_GenderText;
    public Text? m_AgeText;
    public Text? m_TimeText;
    public Image? m_BG;
    public Image? m_myTriage;
    public Text? m_myTriageText;
    public GameObject? m_myExcMark;
    public Image? m_AnswerTriage;
    public Text? m_AnswerTriageText;
    public GameObject? m_CommentBtn;
    public string m_CommentPopupPrefab = "";

    /// <summary>
    /// True from the accepted tap until the page is built; it blocks further taps and also lets
    /// only one progress report build the page.
    /// </summary>
    private bool m_Opening;

    public void SetItem(PatientData_Triage? patient, PatientFeedbacks feedback, string scenarioId)
    {
        m_Data = patient;
        m_Feedback = feedback;
        m_ScenarioID = scenarioId;
        if (m_NameText) m_NameText!.text = feedback.name ?? "";
        if (m_GenderText) m_GenderText!.text = QoUtil.GetGenderText(feedback.gender == "true");
        if (m_AgeText) m_AgeText!.text = QoUtil.GetPatientAge(feedback.age);

        // The order of the tests matters: a casualty who was never found also has no tag time, so
        // testing triage_time first would label them untriaged.
        if (feedback.found_time == 0)
        {
            NoTag("Evaluation.Undiscovered");
            if (m_BG) m_BG!.color = QoConfig.COLOR_NOFOUND_COLOR;
        }
        else if (feedback.triage_time == 0) NoTag("Evaluation.Untriaged");
        else
        {
            if (m_TimeText) m_TimeText!.text = FormatTime(feedback.triage_time);
            m_myTriageText?.gameObject.SetActive(false);
            if (m_myTriage)
            {
                m_myTriage!.gameObject.SetActive(true);
                m_myTriage.color = QoConfig.GetTriageColor(feedback.selected_triage);
            }
        }

        // "None" is text in the key, not null: the answer then shows in grey with its label
        // instead of a triage colour.
        bool noAnswer = feedback.good_triage == "None";
        if (m_AnswerTriage) m_AnswerTriage!.color = noAnswer ? QoConfig.COLOR_GRAY : QoConfig.GetTriageColor(feedback.good_triage);
        if (noAnswer) m_AnswerTriageText?.gameObject.SetActive(true);
        // The mark shows on any mismatch, compared by exact case. A missing tag counts as a
        // mismatch too, unless the key holds the very same value.
        m_myExcMark?.SetActive(!string.Equals(feedback.good_triage, feedback.selected_triage, StringComparison.Ordinal));
        m_CommentBtn?.SetActive(feedback.comments is { Length: > 0 });
    }

    /// <summary>Seconds of play as "mm:ss"; minutes are not wrapped at the hour.</summary>
    public static string FormatTime(long seconds) =>
        string.Format(CultureInfo.InvariantCulture, "{0:00}:{1:00}", seconds / 60, seconds % 60);

    /// <summary>
    /// Shared by the undiscovered and untriaged cases: clears the time and swaps the coloured tag
    /// for a localized label. The tagged branch of SetItem does the reverse.
    /// </summary>
    private void NoTag(string key)
    {
        if (m_TimeText) m_TimeText!.text = "";
        if (m_myTriageText)
        {
            m_myTriageText!.text = LocalizationManager.Localize(key);
            m_myTriageText.gameObject.SetActive(true);
        }
        m_myTriage?.gameObject.SetActive(false);
    }

    public void OpenCommentPopup()
    {
        // Feedback is null until SetItem has run; a tap before that does nothing.
        if (m_Feedback == null) return;
        GCSCommentPopup.Open<TriageCommentPopup>(m_CommentPopupPrefab)?.SetItem(m_Feedback);
    }

    public void OpenDetailPage()
    {
        if (m_Data == null)
        {
            QoUtil.ShowAlertPopup(NO_DETAIL_MESSAGE, AlertPopup.AlertType.Yes, QoConfig.CONFIRM);
            return;
        }
        // A second tap while the models load would open a second replay over the first.
        if (m_Opening) return;
        m_Opening = true;
        QoUtil.GetSoundManager().Play(QoConfig.SOUND_TAB, true);
        QoUtil.GetLoadingCircle().LoadingOn(true);
        // Copied to locals so that the page shows the casualty that was tapped, even if SetItem
        // gives this row another one while the load runs.
        var data = m_Data;
        string scenarioId = m_ScenarioID;
        // An asset source that is already set is kept, because ??= fills in only a missing one.
        var rm = QoUtil.GetResourceManager();
        // Without a downloaded "triage" bundle the app's own asset source builds the patients.
        if (!rm.m_Init && QoResourceBundle.Get(BundleTriageAssetSource.BUNDLE) is null) rm.AssetSource ??= gameObject.App.GetService<ITriageAssetSource>();
        rm.Init(progress =>
        {
            // Progress can be reported past the threshold more than once. With reports of 0.5, 0.9
            // and 1.0, the first is too early, the second clears m_Opening and builds the page,
            // and the third finds the flag cleared.
            if (progress < READY || !m_Opening) return;
            m_Opening = false;
            var app = App.Current;
            var page = app.Templates.Instantiate(DETAIL_TEMPLATE, null).GetComponent<TriageEvaluationDetail>();
            page?.SetDetailPage(data, scenarioId);
            QoUtil.GetLoadingCircle().LoadingOn(false);
        });
    }
}
