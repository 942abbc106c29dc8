/*
 * Controls the pages of the sign-up, with CurrentStep as the index into m_Pages. PageInit starts
 * over at step 0, CheckValue unlocks a step's button once its input is complete, and SetNextPage
 * changes the step when Signup, RequestEmail or CertificationEmail gets a fitting answer. The last
 * step has a job list, filled in Start, whose rows report their choice to SetJob.
 */
using Assets.Parlowen;
using Qo.Engine;
using Qo.Engine.Ui;

namespace Qo;

// The three-step sign-up of "1_Login": account with consents, confirmation of the e-mail address, then the
// profile; the finished profile goes back to the version check. A token is kept after steps 0 and 1 so a
// learner who leaves comes back to the unfinished step.
public partial class Join : QoPage, CustomInputField.IReceiver
{
    public const string JOB_ITEM_TEMPLATE = "UI/JoinJobListItem";
    public const int STATUS_OK = 200;
    public const int STATUS_ALREADY_CERTIFIED = 11;
    public const int STATUS_CERTIFICATION_DONE = 17;
    public const int STATUS_NICKNAME_TAKEN = 22;
    public const int STATUS_SIGNUP_ALERT = 38;

    public QoPage?[] m_Pages = new QoPage?[3];
    public QoButton?[] m_NextBtn = new QoButton?[3];
    public CustomInputField? m_EmailUI;
    public CustomInputField? m_PwUI;
    public QoToggle2? m_TermsCheckUI;
    public QoToggle2? m_MarketingCheckUI;
    public Text? m_MarketingText;
    /// <summary>
    /// Result of the marketing popup, sent by Signup; 0 means no consent.
    /// </summary>
    public long m_MarketingTime;
    public GameObject? m_WebviewUI;
    public Text? m_WebViewTitle;
    public QoWebView? m_WebView;
    public CustomInputField? m_NicknameUI;
    public CustomInputField? m_SchoolUI;
    public QoToggle2? m_JobToggle;
    public Transform? m_JobDropdownContents;
    // Where the rows go inside the list (the list itself scrolls them); the list when it has no such part.
    public Transform? m_JobRows;
    public GameObject? m_JobNoticeUI;
    public GameObject? m_JobAlertUI;
    public Text? m_JobUI;
    /// <summary>
    /// The job's key, not its localized name; empty means none is chosen, which fails the check for
    /// step 2.
    /// </summary>
    public string m_SelectJob = "";

    public int CurrentStep { get; private set; }

    protected override void Start() => SetJobList();

    public void SetJobList()
    {
        if (m_JobDropdownContents == null) return;
        // Without the version-check record there are no job names, so the list stays empty. Rows
        // are added without clearing old ones: a second call would double them.
        if (QoUtil.GetSharedData().GetData(QoConfig.VERSION_CHECK) is not QoAssetsInfo record) return;
        foreach (string job in record.job_list ?? [])
        {
            var row = gameObject.App.Templates.Instantiate(JOB_ITEM_TEMPLATE, m_JobRows ?? m_JobDropdownContents);
            row.GetComponent<JobListItem>()?.SetItem(job, SetJob);
        }
    }

    public override void PageInit()
    {
        AnalyticsManager.Instance.SignUp(0);
        SetActive(true);
        ShowOnly(0);
        CurrentStep = 0;
        m_EmailUI?.ResetInput();
        m_PwUI?.ResetInput();
        // Steps 0 and 2 begin locked because CheckValue has conditions for them; step 1 has none,
        // so its button is not touched.
        SetInteractable(0, false);
        SetInteractable(2, false);
        m_MarketingTime = 0;
        if (m_MarketingText)
            m_MarketingText!.text = string.Format(System.Globalization.CultureInfo.InvariantCulture, "{0} ({1})",
                LocalizationManager.Localize("MarketingConsent.Title"), LocalizationManager.Localize("Optional"));
        if (m_TermsCheckUI) m_TermsCheckUI!.isOn = false;
        if (m_MarketingCheckUI) m_MarketingCheckUI!.isOn = false;
        if (m_WebviewUI) m_WebviewUI!.SetActive(false);
        Page3Init();
    }

    public void Page3Init()
    {
        m_NicknameUI?.ResetInput();
        m_SchoolUI?.ResetInput();
        if (m_JobToggle) m_JobToggle!.isOn = false;
        if (m_JobDropdownContents != null) m_JobDropdownContents.gameObject.SetActive(false);
        if (m_JobNoticeUI) m_JobNoticeUI!.SetActive(true);
        if (m_JobAlertUI) m_JobAlertUI!.SetActive(false);
        if (m_JobUI)
        {
            m_JobUI!.text = "";
            m_JobUI.gameObject.SetActive(false);
        }
        m_SelectJob = "";
    }

    public void CheckValue(int num)
    {
        // Only 0 and 2 have conditions; any other number is ignored. A missing input field counts
        // as not filled, so the button stays disabled.
        switch (num)
        {
            case 0:
                SetInteractable(0, Valuable(m_EmailUI) && Valuable(m_PwUI) && m_TermsCheckUI && m_TermsCheckUI!.isOn);
                break;
            case 2:
                SetInteractable(2, Valuable(m_NicknameUI) && Valuable(m_SchoolUI) && !string.IsNullOrEmpty(m_SelectJob));
                break;
        }
    }

    public void SetNextPage(int step, bool animate)
    {
        if (step < 0 || step >= m_Pages.Length) return;
        int previous = CurrentStep;
        CurrentStep = step;
        var page = m_Pages[step];
        // The slide needs a step above 0, an existing previous page and a different target page;
        // otherwise ShowOnly switches at once. Asking for the step already shown, for example,
        // takes that path because from equals page.
        if (step > 0 && animate && m_Pages[previous] is { } from && from != page && page)
        {
            // Going from 0 to 2, only page 1 is switched off here: pages 0 and 2 both take part in
            // the slide.
            for (int i = 0; i < m_Pages.Length; i++)
                if (i != step && i != previous && m_Pages[i]) m_Pages[i]!.SetActive(false);
            from.GoNextPage(page!, PageAnimType.Slide, true);
        }
        else
        {
            ShowOnly(step);
        }
        // Step 2 opens blank each time, so input from an earlier visit is dropped.
        if (step == 2) Page3Init();
        AnalyticsManager.Instance.SignUp(step);
    }

    /// <summary>
    /// Turning consent off sets the time back to 0, which is what Signup then sends.
    /// </summary>
    public void OnMarketingPopup(bool on) => m_MarketingTime = on ? QoUtil.ShowMarketingPopup() : 0;

    public void SetWebView(string document)
    {
        if (m_WebView == null || !m_WebviewUI) return;
        string title = QoUtil.SetWebView(m_WebView, m_WebviewUI!, document);
        if (m_WebViewTitle) m_WebViewTitle!.text = title;
    }

    public void BackWebview()
    {
        if (m_WebView != null)
        {
            m_WebView.Stop();
            m_WebView.showOnLoaded = false;
            m_WebView.Hide();
        }
        if (m_WebviewUI) m_WebviewUI!.SetActive(false);
    }

    public void SetJob(string job)
    {
        // Must be set before the CheckValue(2) at the end, which reads it to decide on the button.
        m_SelectJob = job;
        if (m_JobUI)
        {
            m_JobUI!.text = LocalizationManager.Localize(job);
            m_JobUI.gameObject.SetActive(true);
        }
        if (m_JobToggle) m_JobToggle!.isOn = false;
        // The list is also closed directly, so it closes even when there is no toggle.
        if (m_JobDropdownContents != null) m_JobDropdownContents.gameObject.SetActive(false);
        if (m_JobNoticeUI) m_JobNoticeUI!.SetActive(false);
        if (m_JobAlertUI) m_JobAlertUI!.SetActive(true);
        CheckValue(2);
    }

    // The job toggle opens and closes the list.
    public void OnJobToggle(bool on)
    {
        if (m_JobDropdownContents != null) m_JobDropdownContents.gameObject.SetActive(on);
    }

    private void ShowOnly(int step)
    {
        for (int i = 0; i < m_Pages.Length; i++)
            if (m_Pages[i]) m_Pages[i]!.SetActive(i == step);
    }

    private void SetInteractable(int index, bool on)
    {
        // The length and null tests let a layout leave out a next button.
        if (index < m_NextBtn.Length && m_NextBtn[index]) m_NextBtn[index]!.interactable = on;
    }

    private static bool Valuable(CustomInputField? field) => field != null && field.isValuable;
}
