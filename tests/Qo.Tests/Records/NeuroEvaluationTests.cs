/*
 * Fills the GCS, pupil and motor evaluation pages from records built in memory and checks the
 * header and row texts they show. The constructor prepares the test app in a fixed order: texts,
 * screens, then the learner's address in Me.Instance, by which a page finds its participant. In a
 * test, Page makes a page from its template, SetData fills it with what Record wraps, and Rows
 * reads the items back after a frame. Because Me.Instance is shared between tests, the class
 * belongs to the static state collection.
 */
using Qo.Engine;
using Qo.Engine.Ui;
using Qo.Model;
using Qo.Records;
using Qo.TestKit;
using Qo.Tests.Framework;
using Qo.Tests.Shell;

namespace Qo.Tests.Records;

// The GCS, pupil and motor evaluation pages filled from the learner's evaluation.
[Collection(StaticStateCollection.Name)]
public sealed class NeuroEvaluationTests : IDisposable
{
    /// <summary>
    /// Set as the signed-in address and also written into the matching participant by Record; the
    /// two must agree or SetData leaves the page untouched.
    /// </summary>
    private const string EMAIL = "learner@example.com";
    private readonly QoTestApp m_Test = new();

    public NeuroEvaluationTests()
    {
        ShippedTexts.Load();
        RecordsScreens.Register(m_Test.App);
        Me.Instance.Email = EMAIL;
    }

    public void Dispose() => m_Test.Dispose();

    /// <summary>
    /// The type string picks the template and T the component read from it, so the two must belong
    /// together. The page is activated before it is returned.
    /// </summary>
    private T Page<T>(string type) where T : EvaluationUI
    {
        var page = m_Test.App.Templates.Instantiate<T>(RecordsScreens.EvaluationTemplate(type), QoUi.MainCanvas().transform);
        page.gameObject.SetActive(true);
        return page;
    }

    /// <summary>
    /// Another learner stands first, without an evaluation, so a page that took the first
    /// participant instead of matching the address would fail these tests.
    /// </summary>
    private static ScenarioData Record(EvaluationData e) => new() { participants = [new() { user_email = "other@example.com" }, new() { user_email = EMAIL, evaluation = e }] };

    /// <summary>
    /// The gender is a text here: "true" is what the GCS row shows as Male. Called without
    /// comments, it leaves an empty array, which keeps the comment button hidden.
    /// </summary>
    private static PatientFeedbacks Patient(string name, params string[] comments) => new() { name = name, gender = "true", age = 54, comments = comments };

    /// <summary>
    /// A frame runs before the children are read, so call this after each SetData instead of
    /// keeping an earlier list. Each child must carry a T, since a missing component would enter
    /// the list as null.
    /// </summary>
    private List<T> Rows<T>(EvaluationUI page) where T : Component
    {
        m_Test.Frames(1);
        return [.. page.m_ListContents!.Children.Select(c => c.GetComponent<T>()!)];
    }

    // The shown texts of a cell: what the right style shows, or the learner's and the key's.
    private static string Shown(Text?[] cell) =>
        cell[0]!.gameObject.activeSelf ? cell[0]!.text : cell[1]!.gameObject.activeSelf ? cell[1]!.text + "→" + cell[2]!.text : "";

    [Fact]
    public void AGcsPageShowsTheHeaderAndAnIntubatedKeyAsT()
    {
        var page = Page<Evaluation_GCS>("gcs");
        var intubated = Patient("Park", "Evaluation.GCS.Verbal");
        // A verbal key of 0 stands for an intubated patient: the cell reads T and the total 3 + 0
        // + 5 becomes 8T. The learner's 3 + 1 + 5 gives 9, hence "9→8T" and "1→T" below.
        intubated.good_gcs = new Response { eye_opening = 3, verbal = 0, motor = 5 };
        intubated.selected_gcs = new Response { eye_opening = 3, verbal = 1, motor = 5 };
        var right = Patient("Choi");
        right.good_gcs = right.selected_gcs = new Response { eye_opening = 4, verbal = 5, motor = 6 };
        page.SetData(Record(new EvaluationData { location = "ER", casualties_count = 2, gcs_accuracy = 0.5f, gcs_correct = 1, patient_feedbacks = [intubated, right] }));
        // Incorrect is not stored in the record: 2 casualties less 1 correct gives 1. The accuracy
        // of 0.5 is shown as a percentage.
        Assert.Equal(["2 patients", "Accuracy 50%", "Correct 1", "Incorrect 1"], page.m_TopRightTexts.Select(t => t!.text));
        Assert.Equal(ShippedTexts.Text("GCS.ScenarioMode.ER"), page.m_TopLeftText!.text);
        Assert.NotEqual("", page.m_TopLeftText.text);

        var rows = Rows<GCSEvaluationItem>(page);
        Assert.Equal(("3", "1→T", "5", "9→8T"), (Shown(rows[0].m_EyesText), Shown(rows[0].m_VerbalText), Shown(rows[0].m_MotorText), Shown(rows[0].m_TotalText)));
        Assert.Equal(("4", "5", "6", "15"), (Shown(rows[1].m_EyesText), Shown(rows[1].m_VerbalText), Shown(rows[1].m_MotorText), Shown(rows[1].m_TotalText)));
        Assert.Equal(("Park", "Male"), (rows[0].m_NameText!.text, rows[0].m_GenderText!.text));
        Assert.Equal([true, false], rows.Select(r => r.m_CommentBtn!.activeSelf));

        // The comment is a text key, which the popup shows translated. SetItem then adds a second
        // entry below it, so the child count goes from 1 to 2.
        rows[0].OpenCommentPopup();
        var popup = GameObject.FindWithTag(QoUi.MAIN_CANVAS_TAG)!.GetComponentsInChildren<GCSCommentPopup>(true).Single();
        m_Test.Frames(1);
        Assert.Equal(ShippedTexts.Text("Evaluation.GCS.Verbal"), popup.m_CommetParent!.GetChild(0).GetComponent<Text>()!.text);
        popup.SetItem("<b>Well done</b>");
        m_Test.Frames(1);
        Assert.Equal(2, popup.m_CommetParent.childCount);
        popup.Close();
    }

    [Fact]
    public void AnotherLearnersRecordLeavesThePageAndReopeningReplacesTheRows()
    {
        var page = Page<Evaluation_GCS>("gcs");
        page.SetData(Record(new EvaluationData { location = "ER", casualties_count = 2, patient_feedbacks = [Patient("A"), Patient("B")] }));
        Assert.Equal(2, Rows<GCSEvaluationItem>(page).Count);
        string header = page.m_TopRightTexts[0]!.text;

        // This record has no participant with the learner's address, so neither the rows nor the
        // header may change, although it counts 9 casualties.
        page.SetData(new ScenarioData { participants = [new() { user_email = "other@example.com", evaluation = new() { casualties_count = 9 } }] });
        Assert.Equal(2, Rows<GCSEvaluationItem>(page).Count);
        Assert.Equal(header, page.m_TopRightTexts[0]!.text);

        // An own evaluation with no patients differs from a missing one: it clears the rows and
        // writes a zero into the header.
        page.SetData(Record(new EvaluationData { location = "ER", casualties_count = 0, patient_feedbacks = [] }));
        Assert.Empty(Rows<GCSEvaluationItem>(page));
        Assert.Equal("0 patients", page.m_TopRightTexts[0]!.text);
    }

    [Fact]
    public void APupilWithinAMillimetreCountsAndNamesShowTheChoices()
    {
        var page = Page<Evaluation_PupilReflex>("pupil_reaction");
        var p = Patient("Jung");
        // The left size is 3 against a chosen 4, one millimetre apart, so it counts as right and
        // the learner's own 4mm is shown. The right size is 6 against 4, two apart, so both values
        // appear.
        p.good_pupil_reaction = new Eyes { eye_left = new() { size = 3, reaction_type = 0, shape = 0 }, eye_right = new() { size = 6, reaction_type = 2, shape = 1 } };
        p.selected_pupil_reaction = new Eyes { eye_left = new() { size = 4, reaction_type = 0, shape = 0 }, eye_right = new() { size = 4, reaction_type = 1, shape = 3 } };
        page.SetData(Record(new EvaluationData { casualties_count = 1, pupil_reaction_correct = 0, patient_feedbacks = [p] }));
        var row = Rows<PupilReflexEvaluationItem>(page).Single();
        Assert.Equal(("4mm", "Prompt", "Round"), (Shown(row.m_LeftSize), Shown(row.m_LeftReflex), Shown(row.m_LeftShape)));
        // Wrong cells put the choice before the key: reaction 1→2 reads "Sluggish→Fixed". Shape 3
        // has the name StateCount and is shown under it.
        Assert.Equal(("4mm→6mm", "Sluggish→Fixed", "StateCount→Ovoid"), (Shown(row.m_RightSize), Shown(row.m_RightReflex), Shown(row.m_RightShape)));
    }

    [Fact]
    public void AnUnansweredMotorPatientHasNoRowButIsCounted()
    {
        var page = Page<Evaluation_motor_power>("motor_power");
        var answered = Patient("Han");
        answered.good_motor_power = "5/4/3/2";
        answered.selected_motor_power = "5/3/3/1";
        var skipped = Patient("Seo");
        skipped.good_motor_power = "5/5/5/5";
        // Four empty fields mean the patient was not answered, so no row is made. The empty text
        // given to Yoon below is a different case: it gets a row whose missing value reads "-".
        skipped.selected_motor_power = "///";
        var short_ = Patient("Yoon");
        short_.good_motor_power = "5/5/5/5";
        short_.selected_motor_power = "";
        page.SetData(Record(new EvaluationData { casualties_count = 3, motor_power_correct = 0, motor_power_accuracy = 0, patient_feedbacks = [answered, skipped, short_] }));
        // The header takes its count from casualties_count, so it stays at 3 while only two rows
        // are listed.
        Assert.Equal("3 patients", page.m_TopRightTexts[0]!.text);
        var rows = Rows<MotorPowerEvaluationItem>(page);
        Assert.Equal(["Han", "Yoon"], rows.Select(r => r.m_NameText!.text));
        // The answer text lists left arm, left leg, right arm, right leg.
        Assert.Equal(("5", "3→4", "3", "1→2"), (Shown(rows[0].m_LeftArmText), Shown(rows[0].m_LeftLegText), Shown(rows[0].m_RightArmText), Shown(rows[0].m_RightLegText)));
        Assert.Equal("-→5", Shown(rows[1].m_LeftArmText));
    }
}
