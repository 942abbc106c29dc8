/*
 * Plays the true/false quiz that comes before a procedure and checks the question sheets shipped
 * with it. Start installs a Sheets source, opens the quiz and returns both; the quiz then stays in
 * its loading state until the test calls Answer. The quiz ends by invoking its callback, which
 * sets m_Done, so that flag tells whether the procedure may begin.
 */
using Assets.Parlowen;
using Qo.TestKit;
using Qo.Tests.Framework;

namespace Qo.Tests.Shell;

/// <summary>
/// QoConfig and LocalizationManager hold static state. xUnit runs the tests of one collection one
/// after another, so they do not change it under each other.
/// </summary>
[Collection(StaticStateCollection.Name)]
public sealed class HomeQuizTests : IDisposable
{
    /// <summary>
    /// Rows appended by the tests must keep this column order: the answer, the question in Korean
    /// and English, then the comment in both.
    /// </summary>
    private const string HEADER = "answer,quiz.ko,quiz.en,comment.ko,comment.en\n";

    // Answers with the worksheet it is given, or a failure; null holds the reply back.
    private sealed class Sheets(string? csv, bool fail = false) : ISheetSource
    {
        public List<string> Asked { get; } = [];
        public Action? Answer { get; private set; }

        public void ReadWorksheet(string spreadsheetId, string worksheetName, Action<SheetReply> onDone)
        {
            Asked.Add(spreadsheetId + "/" + worksheetName);
            // Only prepares the reply; nothing reaches the quiz until the test invokes Answer. A
            // null csv without fail is answered with the header alone, which means no questions.
            Answer = () => onDone(fail ? SheetReply.Fail("HTTP 404") : SheetReply.Ok(csv ?? HEADER));
        }
    }

    private readonly QoTestApp m_Test = new();
    private readonly string m_SavedLang = QoConfig.WWW_LANG;
    private bool m_Done;

    public HomeQuizTests()
    {
        QoUi.MainCanvas();
        // A small sheet of known texts lets the tests compare labels word for word, independent of
        // the shipped wording.
        LocalizationManager.LoadSheet(CsvTable.Parse("Key,Korean,English\nOXQuiz.Next,다음,Next\nOXQuiz.GamePlay,실습 시작,Start practice\nOXQuiz.Start,시작,Start\nOXQuiz.LoadFail,퀴즈를 불러오지 못했습니다.,The quiz could not be loaded."));
        LocalizationManager.Language = "English";
    }

    public void Dispose()
    {
        QoConfig.WWW_LANG = m_SavedLang;
        m_Test.Dispose();
    }

    private (OXQuiz Quiz, Sheets Sheets) Start(string? csv, bool fail = false, string type = "iv_injection")
    {
        var sheets = new Sheets(csv, fail);
        LocalizationManager.SheetSource = sheets;
        // The type doubles as the worksheet name: "iv_injection" is requested as the spreadsheet
        // id followed by "/iv_injection".
        var quiz = QoUtil.StartOXQuiz(type, () => m_Done = true);
        m_Test.Frames(2);
        return (quiz, sheets);
    }

    [Fact]
    public void TheQuizRunsFromLoadingToTheProcedure()
    {
        // This segment picks the quiz.en and comment.en columns, while the button labels follow
        // LocalizationManager.Language.
        QoConfig.WWW_LANG = "en/";
        var (quiz, sheets) = Start(HEADER + "TRUE,참,Yes it is,ko,Because\nFALSE,거짓,No it is not,ko,Because not\n");
        Assert.Equal([QoConfig.OXQUIZ_SPREADSHEET_ID + "/iv_injection"], sheets.Asked);
        Assert.Equal(44, QoConfig.OXQUIZ_SPREADSHEET_ID.Length);
        Assert.False(quiz.m_StartButton!.interactable);
        Assert.Equal("Loading...", quiz.m_StartButton.m_Text!.text);

        sheets.Answer!();
        Assert.True(quiz.m_StartButton.interactable);
        Assert.Equal("Start", quiz.m_StartButton.m_Text.text);
        Assert.Equal("1  <color=\"#999999\">/  2</color>", quiz.m_QuizCountText!.text);
        m_Test.Tap(quiz.m_StartButton);
        Assert.False(quiz.m_StartPopup!.activeSelf);

        for (int i = 0; i < 2; i++)
        {
            // Reads the truth from the question on display, so the loop holds whichever of the two
            // rows comes first.
            bool truth = quiz.m_QuizData[quiz.m_CurrnetIdx].answer;
            Assert.Equal(truth ? "Yes it is" : "No it is not", quiz.m_QuizText!.text);
            // Answers wrongly first: a wrong answer must leave the question open, so that the
            // right one can still be given.
            quiz.CheckAnswer(!truth);
            Assert.False(quiz.LastAnswerCorrect);
            quiz.CheckAnswer(truth);
            Assert.True(quiz.LastAnswerCorrect);
            Assert.Equal(truth ? "Because" : "Because not", quiz.m_ResultComment!.text);
            // On the last question, index 1 of two, the button offers the practice instead of
            // another question.
            Assert.Equal(i == 1 ? "Start practice" : "Next", quiz.m_NextButton!.m_Text!.text);
            Assert.False(m_Done);
            m_Test.Tap(quiz.m_NextButton);
        }
        Assert.True(m_Done);
        m_Test.Frames(1);
        Assert.Empty(m_Test.App.FindObjectsOfType<OXQuiz>());
    }

    /// <summary>
    /// The cell has to contain TRUE in capitals: the formula =TRUE() passes, while "true" and an
    /// empty cell count as false.
    /// </summary>
    [Theory]
    [InlineData("TRUE", true)]
    [InlineData("FALSE", false)]
    [InlineData("", false)]
    [InlineData("=TRUE()", true)]
    [InlineData("true", false)]
    public void OnlyAnAnswerHoldingTrueIsTrue(string cell, bool truth)
    {
        var list = new List<OXQuiz.OXQuizData>();
        OXQuiz.ReadQuestions(CsvTable.Parse(HEADER + cell + ",q,q,c,c\n"), "ko", list);
        Assert.Equal(truth, Assert.Single(list).answer);
    }

    /// <summary>
    /// With no questions the callback runs as soon as the reply arrives, without a tap on the start
    /// button.
    /// </summary>
    [Fact]
    public void AWorksheetOfOnlyItsHeaderEndsTheQuizAtOnce()
    {
        var (_, sheets) = Start(HEADER);
        sheets.Answer!();
        Assert.True(m_Done);
    }

    /// <summary>
    /// A failed load must not lock the learner out: the start button is enabled beside the message,
    /// and tapping it goes straight to the procedure.
    /// </summary>
    [Fact]
    public void AnUnreadableWorksheetSaysSoAndLetsTheProcedureStart()
    {
        var (quiz, sheets) = Start(null, fail: true, type: "blood_draw");
        sheets.Answer!();
        Assert.Equal("The quiz could not be loaded.", quiz.m_StartMent!.text);
        Assert.True(quiz.m_StartButton!.interactable);
        Assert.False(m_Done);
        m_Test.Tap(quiz.m_StartButton);
        Assert.True(m_Done);
    }

    [Fact]
    public void KoreanIsReadWhenNoLanguageSegmentIsSet()
    {
        QoConfig.WWW_LANG = "";
        Assert.Equal("ko", OXQuiz.LanguageCode);
        QoConfig.WWW_LANG = "en/";
        Assert.Equal("en", OXQuiz.LanguageCode);
    }

    // The questions shipped with the content: at least ten per worksheet, every cell filled in both languages.
    [Theory]
    [InlineData("iv_injection")]
    [InlineData("blood_draw")]
    public void TheShippedWorksheetsAreCompleteInBothLanguages(string sheet)
    {
        // Climbs from the test output to the folder holding Qo.sln. Past the root GetDirectoryName
        // returns null and Path.Combine throws, so the search cannot run forever.
        string dir = AppContext.BaseDirectory;
        while (!File.Exists(Path.Combine(dir, "Qo.sln"))) dir = Path.GetDirectoryName(dir)!;
        var table = CsvTable.Parse(File.ReadAllText(Path.Combine(dir, "src", "Qo.Content", "Data", "quiz", sheet + ".csv")));
        Assert.True(table.RowCount >= 10, $"{sheet}.csv has {table.RowCount} questions");
        for (int row = 0; row < table.RowCount; row++)
        {
            Assert.Contains(table[row, "answer"], new[] { "TRUE", "FALSE" });
            foreach (string column in new[] { "quiz.ko", "quiz.en", "comment.ko", "comment.en" })
                Assert.False(string.IsNullOrWhiteSpace(table[row, column]), $"{sheet}.csv row {row + 2}: {column} is empty");
        }
        var list = new List<OXQuiz.OXQuizData>();
        OXQuiz.ReadQuestions(table, "en", list);
        // Both answers have to occur, or a learner could pass by giving the same one throughout.
        Assert.Contains(list, q => q.answer);
        Assert.Contains(list, q => !q.answer);
    }
}
