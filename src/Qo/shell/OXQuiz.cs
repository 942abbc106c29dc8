/*
 * Runs the quiz from loading its worksheet to handing control back to the caller. StartOXQuiz
 * resets the view and requests the sheet; the reply fills m_QuizData, puts up the first question
 * behind the start panel and enables the start button. After that CheckAnswer and SetNextQuizData
 * alternate, moved on by the learner's presses, until the index passes the last question and
 * Finish invokes the callback and destroys the overlay. A failed read leaves the list empty, which
 * StartClick takes as the sign to finish at once.
 */
using System.Globalization;
using Assets.Parlowen;
using Qo.Engine;
using Qo.Engine.Ui;

namespace Qo;

// The true/false quiz before a procedure: questions of one worksheet in random order, each answered with O or
// X and explained, then the procedure starts.
public sealed partial class OXQuiz : Behaviour
{
    public const string TEMPLATE = "UI/OXQuiz";
    public const string LOAD_FAIL_KEY = "OXQuiz.LoadFail";


    public readonly record struct OXQuizData(bool answer, string quiz, string comment);

    public Action? m_Callback;
    public List<OXQuizData> m_QuizData = [];
    /// <summary>
    /// Position in the shuffled list: -1 before the first question, and equal to the count once the
    /// questions have run out.
    /// </summary>
    public int m_CurrnetIdx = -1;
    public Text? m_ScenarioTitle;
    public Text? m_QuizText;
    public Text? m_QuizCountText;
    public GameObject? m_StartPopup;
    public QoButton? m_StartButton;
    public Text? m_StartMent;
    public GameObject? m_ResultPopup;
    public GameObject? m_ReusltCorrectIcon;
    public GameObject? m_ReusltWrongIcon;
    public Text? m_ResultComment;
    public QoButton? m_NextButton;

    private bool m_Finished;

    /// <summary>
    /// Forms the suffix of the sheet's column names; slashes are dropped, so "/en" gives "en" and
    /// the column "quiz.en".
    /// </summary>
    public static string LanguageCode => string.IsNullOrEmpty(QoConfig.WWW_LANG) ? "ko" : QoConfig.WWW_LANG.Replace("/", "", StringComparison.Ordinal);

    public void StartOXQuiz(string scenarioType, Action callback)
    {
        m_Callback = callback;
        if (m_ScenarioTitle != null) m_ScenarioTitle.text = LocalizationManager.Localize("Status." + scenarioType);
        // SetNextQuizData increments before it reads, so -1 leads to question 0; until then
        // CheckAnswer ignores presses.
        m_CurrnetIdx = -1;
        SetButton(m_StartButton, "Loading...", false);
        m_StartPopup?.SetActive(true);
        m_ResultPopup?.SetActive(false);
        GetQuizData(scenarioType);
    }

    public void GetQuizData(string scenarioType)
    {
        // Cleared before anything can fail, since StartClick relies on an empty list after a
        // failed read.
        m_QuizData.Clear();
        if (LocalizationManager.SheetSource is not { } source)
        {
            CannotRead("no worksheet reader");
            return;
        }
        source.ReadWorksheet(QoConfig.OXQUIZ_SPREADSHEET_ID, scenarioType, reply =>
        {
            // The reply may arrive after the overlay was destroyed or the quiz has ended; it is
            // then dropped.
            if (!this || m_Finished) return;
            if (!reply.Succeeded)
            {
                CannotRead(reply.Error ?? "");
                return;
            }
            ReadQuestions(CsvTable.Parse(reply.Csv), LanguageCode, m_QuizData);
            // A sheet without rows ends the quiz right here, without a press on the start button.
            SetNextQuizData();
            SetButton(m_StartButton, LocalizationManager.Localize("OXQuiz.Start"), true);
        });
    }

    // Rows are put in at random places as they are read, which shuffles them uniformly.
    public static void ReadQuestions(CsvTable sheet, string code, List<OXQuizData> into)
    {
        for (int row = 0; row < sheet.RowCount; row++)
        {
            // The match is case-sensitive: a cell containing "TRUE" makes O the right answer,
            // while an empty or missing cell makes it X.
            var question = new OXQuizData(
                (sheet[row, "answer"] ?? "").Contains("TRUE", StringComparison.Ordinal),
                sheet[row, "quiz." + code] ?? "",
                sheet[row, "comment." + code] ?? "");
            // The upper bound is exclusive, so with two questions held the place is 0, 1 or 2,
            // where 2 appends. Three rows give 1 x 2 x 3 = 6 equally likely orders.
            into.Insert(QoUtil.RandomSource.Next(0, into.Count + 1), question);
        }
    }

    // The learner is told, and the procedure is not held up by a quiz that cannot be read.
    private void CannotRead(string why)
    {
        Log.Warning($"quiz worksheet cannot be read ({why}); the procedure starts without it");
        if (m_StartMent != null) m_StartMent.text = LocalizationManager.Localize(LOAD_FAIL_KEY);
        SetButton(m_StartButton, LocalizationManager.Localize("OXQuiz.GamePlay"), true);
    }

    // Bound to the start button: the start panel closes; without questions the procedure starts at once.
    public void StartClick()
    {
        m_StartPopup?.SetActive(false);
        if (m_QuizData.Count == 0) Finish();
    }

    public void SetNextQuizData()
    {
        if (m_Finished) return;
        // Disabled until CheckAnswer enables it again, so a second press cannot skip a question.
        if (m_NextButton != null) m_NextButton.interactable = false;
        m_ResultPopup?.SetActive(false);
        m_CurrnetIdx++;
        // With three questions the index runs 0, 1, 2, and the step to 3 finishes.
        if (m_CurrnetIdx >= m_QuizData.Count)
        {
            Finish();
            return;
        }
        if (m_QuizCountText != null)
        {
            m_QuizCountText.text = string.Format(CultureInfo.InvariantCulture, "{0}  <color=\"#999999\">/  {1}</color>", m_CurrnetIdx + 1, m_QuizData.Count);
        }
        if (m_QuizText != null) m_QuizText.text = m_QuizData[m_CurrnetIdx].quiz;
    }

    public void CheckAnswer(bool answer)
    {
        if (m_CurrnetIdx < 0 || m_CurrnetIdx >= m_QuizData.Count) return;
        m_ResultPopup?.SetActive(false);
        var question = m_QuizData[m_CurrnetIdx];
        if (m_ResultComment != null) m_ResultComment.text = question.comment;
        bool correct = answer == question.answer;
        m_ReusltCorrectIcon?.SetActive(correct);
        m_ReusltWrongIcon?.SetActive(!correct);
        QoUtil.GetSoundManager().Play(correct ? QoConfig.SOUND_COMPLETE : QoConfig.SOUND_FAIL);
        // On the last question the next press leads to Finish, so the button announces the
        // procedure instead of another question.
        bool last = m_CurrnetIdx == m_QuizData.Count - 1;
        SetButton(m_NextButton, LocalizationManager.Localize(last ? "OXQuiz.GamePlay" : "OXQuiz.Next"), true);
        m_ResultPopup?.SetActive(true);
    }

    /// <summary>
    /// Reads the mark's own active flag, which stays as set after the result panel is hidden; it
    /// has meaning only once a question was answered.
    /// </summary>
    public bool LastAnswerCorrect => m_ReusltCorrectIcon?.activeSelf == true;

    private void Finish()
    {
        if (m_Finished) return;
        // The flag is set and the callback cleared before the call, so a callback that leads back
        // here cannot run twice.
        m_Finished = true;
        var callback = m_Callback;
        m_Callback = null;
        callback?.Invoke();
        Destroy(gameObject);
    }

    private static void SetButton(QoButton? button, string label, bool on)
    {
        if (button == null) return;
        if (button.m_Text != null) button.m_Text.text = label;
        button.interactable = on;
    }
}
