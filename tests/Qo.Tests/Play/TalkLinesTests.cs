/*
 * Checks which question and answer texts TalkUI picks for a patient, without looking at timing
 * except in the motor test. The constructor loads a sheet in which a text is its own key in
 * brackets, fixes the random source and creates the widget. A test then builds a PatientData with
 * Patient, calls one of the widget's talk methods and compares the Question and Answer properties,
 * which read the two text fields. The sheet and the random source are static and are put back in
 * Dispose.
 */
using Assets.Parlowen;
using Qo.Engine;
using Qo.Model;
using Qo.TestKit;
using Qo.TriageSim.Play;

namespace Qo.Tests.Play;

// What the question and answer say for a patient record. Every fixture text is its own key in brackets (formats
// keep their placeholder), so an answer names the line it was made from.
[Collection(Framework.StaticStateCollection.Name)]
public sealed class TalkLinesTests : IDisposable
{
    /// <summary>
    /// A key that TalkUI looks up must be listed here or in s_Formats, or the answer will not show
    /// its bracketed name.
    /// </summary>
    private static readonly string[] s_Keys =
    [
        "Talk.2.Question", "Talk.3.Question", "Talk.3.Answer.V5", "Game.TalkMent1", "Game.TalkMent2", "Game.TalkMent3",
        "GCS.Moaning", "GCS.Move.Me", "GCS.Pain.Me", "GCS.Pain.Patient1", "GCS.Pain.Patient2", "GCS.Call.Patient.V4",
        "Game.PatientNameMent1", "Game.PatientNameMent2", "Game.PatientConMent1", "Game.PatientConMent2",
        "TALK.PART.4.3", "TALK.PART.7", "TALK.SYMPTOMS.0", "TALK.SYMPTOMS.13", "Location.Mall",
        .. Enumerable.Range(1, 3).Select(i => $"Talk.2.Answer.V4.{i}"),
        .. Enumerable.Range(1, 3).Select(i => $"Talk.3.Answer.V4.{i}"),
        .. Enumerable.Range(1, 5).Select(i => $"GCS.V3.MENT.{i}"),
        .. Enumerable.Range(1, 15).Select(i => $"GCS.V4.MENT.{i}"),
        .. Enumerable.Range(1, 12).Select(i => $"Month.{i}"),
    ];

    private static readonly (string key, string text)[] s_Formats =
    [
        ("Talk.2.Answer.V5", "[at {0}]"),
        ("Game.MonthMent1", "[month1 {0}]"),
        ("Game.MonthMent2", "[month2 {0}]"),
        ("GCS.Call.Male", "[male {0}]"),
        ("GCS.Call.Female", "[female {0}]"),
    ];

    private readonly QoTestApp m_App = new();
    private readonly TalkUI m_Talk;

    /// <summary>
    /// The app is created by its field initializer, so it is already running when the canvas and
    /// the widget are built here.
    /// </summary>
    public TalkLinesTests()
    {
        // Korean and English get the same text, so the results do not depend on the language in
        // use. Keys and texts must not contain a comma, which separates the columns.
        var rows = s_Keys.Select(k => $"{k},[{k}],[{k}]").Concat(s_Formats.Select(f => $"{f.key},{f.text},{f.text}"));
        LocalizationManager.LoadSheet(CsvTable.Parse("Key,Korean,English\n" + string.Join("\n", rows)));
        // A fixed seed makes the choice among answer variants repeat from run to run.
        QoUtil.RandomSource = new Random(7);
        m_Talk = TalkUI.Create(QoUi.MainCanvas().transform);
    }

    public void Dispose()
    {
        LocalizationManager.Reset();
        QoUtil.RandomSource = new Random();
        m_App.Dispose();
        GC.SuppressFinalize(this);
    }

    /// <summary>
    /// A breath_kind of 0 makes the patient dead. The tag in the name shows whether markup passes
    /// through untouched, and the fractional age shows that 42.8 is spoken as 42.
    /// </summary>
    private static PatientData Patient(int verbal, bool dead = false, int motor = 5) => new()
    {
        breath_kind = dead ? 0 : 1,
        response = new Response { verbal = verbal, motor = motor },
        patient_name = "Kim <i>",
        age = 42.8f,
    };

    private string Question => m_Talk.m_YourTalk!.text;

    private string Answer => m_Talk.m_PatientTalk!.text;

    /// <summary>
    /// Uses the same time conversion as the program's own helper, so the month is taken in the same
    /// time zone.
    /// </summary>
    private static string MonthOf(long unixMilliseconds) => $"[Month.{QoUtil.FromUnixTime(unixMilliseconds).Month}]";

    [Fact]
    public void ADeadPatientIsSilentToEveryTriageQuestionWhateverTheVerbalScore()
    {
        for (int type = 1; type <= 3; type++)
        {
            for (int verbal = 1; verbal <= 5; verbal++)
            {
                m_Talk.ShowTraigeTalk(type, Patient(verbal, dead: true));
                Assert.Equal(TalkUI.SILENT_ANSWER, Answer);
            }
        }
    }

    /// <summary>
    /// Where the answer is drawn from numbered variants, the expected text stops before the number,
    /// so any variant passes. The prefix still tells the score groups apart.
    /// </summary>
    [Theory]
    [InlineData(3, 5, "[Talk.3.Question]", "[Talk.3.Answer.V5]")]
    [InlineData(2, 5, "[Talk.2.Question]", "[at [Location.Mall]]")]
    [InlineData(3, 4, "[Talk.3.Question]", "[Talk.3.Answer.V4.")]
    [InlineData(2, 4, "[Talk.2.Question]", "[Talk.2.Answer.V4.")]
    [InlineData(2, 3, "[Talk.2.Question]", "[GCS.V3.MENT.")]
    [InlineData(1, 3, "[Game.TalkMent3]", "[GCS.V3.MENT.")]
    [InlineData(3, 2, "[Talk.3.Question]", "[GCS.Moaning]")]
    [InlineData(1, 1, "[Game.TalkMent3]", TalkUI.SILENT_ANSWER)]
    public void ATriageQuestionIsAnsweredByTheVerbalScore(int type, int verbal, string question, string answerStart)
    {
        QoUtil.GetSharedData().SetData(QoConfig.SELECTED_LOCATION, "Mall");
        m_Talk.ShowTraigeTalk(type, Patient(verbal));
        Assert.Equal(question, Question);
        Assert.StartsWith(answerStart, Answer, StringComparison.Ordinal);
    }

    /// <summary>
    /// The confused answer is random, so it is drawn 60 times and each month is looked up in the
    /// set of months the range allows.
    /// </summary>
    [Fact]
    public void AnOrientedPatientNamesThisMonthAndAConfusedOneAMonth60To320DaysAhead()
    {
        long now = m_App.Host.UnixClock!.Value;
        m_Talk.ShowTraigeTalk(TalkUI.TALK_MONTH, Patient(5));
        Assert.Contains(MonthOf(now), Answer, StringComparison.Ordinal);
        Assert.Matches(@"^\[month[12] \[Month\.\d+\]\]$", Answer);

        const long day = 86_400_000;
        // 261 values starting at 60 end at 320, both included.
        var allowed = Enumerable.Range(60, 261).Select(d => MonthOf(now + d * day)).ToHashSet();
        for (int i = 0; i < 60; i++)
        {
            m_Talk.ShowTraigeTalk(TalkUI.TALK_MONTH, Patient(4));
            // Cuts the inner part out of the format: from "[month1 [Month.7]]" it keeps
            // "[Month.7]" by dropping the closing bracket of the outer text.
            string month = Answer[Answer.IndexOf("[Month.", StringComparison.Ordinal)..^1];
            Assert.Contains(month, allowed);
        }
        // Sixty days always lead past the current month and the one-month gap is kept at the far
        // end, as 320 days stop about 45 days short of a full year. A confused patient therefore
        // never names the right month.
        Assert.DoesNotContain(MonthOf(now), allowed);
    }

    /// <summary>
    /// The injury with the highest degree is named, and the first one wins a tie, as with parts 7
    /// and 4.3 at degree 4. Symptom codes 5 and 99 have no text in the sheet, so the injury still
    /// answers; code 13 has one and goes before the injury. A degree of 0 counts as no injury and
    /// gives the same general line as a null list.
    /// </summary>
    public static TheoryData<Injury[]?, Symptoms[]?, string> InjuryCases => new()
    {
        { [Hurt(7, 2), Hurt(4.3f, 4)], null, "[TALK.PART.4.3] [Game.PatientConMent1]" },
        { [Hurt(7, 4), Hurt(4.3f, 4)], [], "[TALK.PART.7] [Game.PatientConMent1]" },
        { [Hurt(4.3f, 5)], [new Symptoms { cc = 5 }, new Symptoms { cc = 99 }], "[TALK.PART.4.3] [Game.PatientConMent2]" },
        { [Hurt(4.3f, 5)], [new Symptoms { cc = 5 }, new Symptoms { cc = 13 }], "[TALK.SYMPTOMS.13]" },
        { [Hurt(7, 2)], null, "[TALK.PART.7] [Game.PatientConMent2]" },
        { [Hurt(7, 0)], null, "[TALK.SYMPTOMS.0]" },
        { null, null, "[TALK.SYMPTOMS.0]" },
    };

    [Theory]
    [MemberData(nameof(InjuryCases))]
    public void AnOrientedGcsPatientSaysWhatHurtsMost(Injury[]? injuries, Symptoms[]? symptoms, string expected)
    {
        var patient = Patient(5);
        patient.injury = injuries;
        patient.symptoms = symptoms;
        m_Talk.SetTalk(1, patient);
        Assert.Equal(("[Game.TalkMent2]", expected), (Question, Answer));
    }

    /// <summary>
    /// A verbal score of 0 is as silent as death, and a score of 2 only moans.
    /// </summary>
    [Theory]
    [InlineData(0, 5, false, "[Game.PatientNameMent1]Kim <i>, 42[Game.PatientNameMent2]")]
    [InlineData(0, 5, true, TalkUI.SILENT_ANSWER)]
    [InlineData(0, 2, false, "[GCS.Moaning]")]
    [InlineData(0, 0, false, TalkUI.SILENT_ANSWER)]
    public void TheGcsNameQuestionIsAnsweredByTheVerbalScore(int type, int verbal, bool dead, string expected)
    {
        m_Talk.SetTalk(type, Patient(verbal, dead));
        Assert.Equal(("[Game.TalkMent1]", expected), (Question, Answer));
    }

    [Theory]
    [InlineData(true, 5, "[male Kim <i>]", "[GCS.Call.Patient.V4]")]
    [InlineData(false, 2, "[female Kim <i>]", "[GCS.Moaning]")]
    [InlineData(false, 1, "[female Kim <i>]", TalkUI.SILENT_ANSWER)]
    public void CallingThePatientUsesTheirNameAndGender(bool male, int verbal, string question, string answer)
    {
        var patient = Patient(verbal);
        patient.gender = male;
        m_Talk.SetGCSCall(patient);
        Assert.Equal((question, answer), (Question, Answer));
    }

    /// <summary>
    /// Scores 4 and 3 share one line; the others each have their own answer.
    /// </summary>
    [Theory]
    [InlineData(5, "[GCS.Pain.Patient1]")]
    [InlineData(4, "[GCS.Pain.Patient2]")]
    [InlineData(3, "[GCS.Pain.Patient2]")]
    [InlineData(2, "[GCS.Moaning]")]
    [InlineData(1, TalkUI.SILENT_ANSWER)]
    public void APainStimulusIsAnsweredByTheVerbalScore(int verbal, string answer)
    {
        m_Talk.SetGCSPain(Patient(verbal));
        Assert.Equal(("[GCS.Pain.Me]", answer), (Question, Answer));
    }

    /// <summary>
    /// A motor score of 6 obeys and leaves the answer empty, which skips the patient's bubble and
    /// ends the talk after 1.8 seconds. A score of 5 gives the silent answer instead, which is a
    /// text and would be shown.
    /// </summary>
    [Fact]
    public void APatientWhoObeysAMotorCommandSaysNothingAndOnlyTheQuestionShows()
    {
        m_Talk.SetGCSMove(Patient(5, motor: 6));
        Assert.Equal(("[GCS.Move.Me]", ""), (Question, Answer));
        float start = Time.time;
        bool ended = false;
        m_Talk.ShowTalk(() => ended = true);
        m_App.Seconds(1.7f);
        Assert.False(m_Talk.m_PatientTalkGroup!.gameObject.activeSelf);
        while (!ended && Time.time - start < 5) m_App.Frames(1);
        Assert.InRange(Time.time - start, 1.8f - 0.02f, 1.8f + 0.05f);

        m_Talk.SetGCSMove(Patient(5, motor: 5));
        Assert.Equal(TalkUI.SILENT_ANSWER, Answer);
    }

    private static Injury Hurt(float part, int degree) => new() { part = part, degree = degree };
}
