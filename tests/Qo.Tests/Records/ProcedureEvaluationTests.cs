/*
 * Checks the IV injection and blood draw evaluation pages: the coloured score line, the five
 * graded parts with required and chosen texts, and the comment popup. Patient builds a record that
 * passes everything, a test spoils single fields, and SetData writes the result into the page's
 * five fixed rows. Those rows are reused from one SetData to the next, so several tests fill a
 * page twice to see that no earlier look remains. The IV asset bundle must be registered before a
 * page is filled, which the constructor does after loading the texts and screens.
 */
using Qo.Content.Iv;
using Qo.Engine;
using Qo.Engine.Bundles;
using Qo.Engine.Ui;
using Qo.Model;
using Qo.Procedures;
using Qo.Records;
using Qo.TestKit;
using Qo.Tests.Framework;
using Qo.Tests.Shell;

namespace Qo.Tests.Records;

// The IV and blood-draw evaluation pages: the score line, the five graded parts and the comments.
[Collection(StaticStateCollection.Name)]
public sealed class ProcedureEvaluationTests : IDisposable
{
    /// <summary>
    /// The bundle bytes are built once, on first use, and shared by the tests of this class, while
    /// the constructor loads a new AssetBundle from them each time.
    /// </summary>
    private static readonly Lazy<byte[]> s_Bundle = new(() => IvAssetsBundle.Build().ToArray());
    private readonly QoTestApp m_Test = new();

    public ProcedureEvaluationTests()
    {
        ShippedTexts.Load();
        RecordsScreens.Register(m_Test.App);
        QoResourceBundle.AddBundle(IV_ContentsData.BUNDLE, AssetBundle.LoadFromMemory(s_Bundle.Value));
    }

    public void Dispose() => m_Test.Dispose();

    private T Page<T>(string type) where T : ProcedureEvaluationUI
    {
        var page = m_Test.App.Templates.Instantiate<T>(RecordsScreens.EvaluationTemplate(type), QoUi.MainCanvas().transform);
        page.gameObject.SetActive(true);
        return page;
    }

    /// <summary>
    /// Leaving out parts means all five passed. The required and chosen tools, fluid and rate are
    /// equal, so a test only has to change the fields it wants to fail. The failed points are set
    /// separately and are not worked out from the parts.
    /// </summary>
    private static PatientData_IV Patient(float failed, params bool[] parts) => new()
    {
        patient_name = "Kim Minji", gender = false, age = 67, id = 1042, status = "", prescription = "0.9% NaCl 1000ml 120cc/hr",
        failed_score = failed, correct_part = parts.Length == 0 ? [true, true, true, true, true] : parts,
        id_check = true, open_ended_question = true, hemostasis_success = [true, true, true],
        items_required = IvCatalogues.RequiredToolCodes, items_selected = IvCatalogues.RequiredToolCodes,
        fluid_required = 0, fluid_selected = 0, infusion_rate_required = 120, infusion_rate_selected = 120,
    };

    private static ScenarioData_IV Record(PatientData_IV p) => new() { casualties_count = 1, patients = [p] };

    /// <summary>
    /// The fraction of the failed points is dropped before subtracting: 40.5 counts as 40 and
    /// leaves 60. The colours mark the pass limit, with 60 still blue and 59 red.
    /// </summary>
    [Theory]
    [InlineData(40f, "#31acfa", "Score 60")]
    [InlineData(40.5f, "#31acfa", "Score 60")]
    [InlineData(41f, "#f43737", "Score 59")]
    [InlineData(0f, "#31acfa", "Score 100")]
    public void TheScoreTakesTheWholeFailedPoints(float failed, string colour, string text)
    {
        var page = Page<Evaluation_iv_injection>("iv_injection");
        page.SetData(Record(Patient(failed)));
        Assert.Equal($"<color={colour}><size=28>{text}</size></color>", page.m_Score!.text);
        Assert.Equal(("Kim Minji", "Female", "67" + ShippedTexts.Text("Game.Year"), "No.1042"), (page.m_pName!.text, page.m_pGender!.text, page.m_pAge!.text, page.m_pNo!.text));
    }

    [Fact]
    public void FailedPartsKeepTheirPartialPointsAndPassedPartsTheirLook()
    {
        var page = Page<Evaluation_iv_injection>("iv_injection");
        // The flags in correct_part do not follow the row order: flags 0 and 3 are false here, and
        // the comments appear on rows 2 and 3.
        var p = Patient(40, false, true, true, false, true);
        p.open_ended_question = false;
        p.hemostasis_success = [true, false, true];
        page.SetData(Record(p));
        var rows = page.m_Evals;
        // Row 2 keeps 10 of 20 points because the number was checked but the question was closed.
        // Row 3 keeps 14 with two of three steps done.
        Assert.Equal(["20 pts", "20 pts", "10 pts", "14 pts", "20 pts"], rows.Select(r => r.top_score!.text));
        Assert.Equal([false, false, true, true, false], rows.Select(r => r.comment!.activeSelf));
        Assert.Equal(QoConfig.COLOR_RED, rows[2].img_mark!.color);
        Assert.Equal(("Registration number checked, Open question", "Registration number checked, Closed question"), (rows[2].req_list!.text, rows[2].sel_list!.text));
        Assert.Equal(("Stylet withdrawn, Tourniquet released, IV set attached", "Stylet withdrawn, IV set attached"), (rows[3].req_list!.text, rows[3].sel_list!.text));
        Assert.Equal(("0.9% NaCl 1000ml", "0.9% NaCl 1000ml"), (rows[1].req_list!.text, rows[1].sel_list!.text));
        Assert.StartsWith("Disposable gloves, ", rows[0].req_list!.text, StringComparison.Ordinal);

        // With the number check gone as well, row 2 loses its other 10 points. The rows array read
        // earlier is still valid, since SetData updates the same rows.
        p.id_check = false;
        page.SetData(Record(p));
        Assert.Equal("0 pts", rows[2].top_score!.text);

        // The next record passes everything: every row looks as the template made it.
        page.SetData(Record(Patient(0)));
        Assert.All(rows, r => Assert.False(r.comment!.activeSelf));
        // Row 0 never failed, so its mark colour serves as the untouched look that row 2 must
        // return to after being red.
        Assert.Equal(rows[0].img_mark!.color, rows[2].img_mark!.color);
        Assert.NotEqual(QoConfig.COLOR_RED, rows[3].top_score!.color);
    }

    [Fact]
    public void AFullDropOrderReadsFullDropInTheRowAndInTheServersComment()
    {
        var page = Page<Evaluation_iv_injection>("iv_injection");
        var p = Patient(20, true, true, true, true, false);
        // A rate of 0 means the drip runs freely, so both cells must read "Full Drop" instead of a
        // number.
        p.infusion_rate_required = 0;
        p.infusion_rate_selected = 0;
        // The comment's index matches the row's, so the fifth text belongs to row 4. Its "0 cc/hr"
        // is rewritten inside the record's own array, as the check on p.comments[4] shows, and the
        // popup then displays that text.
        p.comments = ["a", "b", "c", "d", "The flow rate did not match the order: prescribed 0 cc/hr, set 0 cc/hr."];
        page.SetData(Record(p));
        Assert.Equal(("Full Drop", "Full Drop"), (page.m_Evals[4].req_list!.text, page.m_Evals[4].sel_list!.text));
        page.OpenCommentPopup(4);
        m_Test.Frames(1);
        Assert.Equal("The flow rate did not match the order: prescribed Full Drop, set Full Drop.", p.comments[4]);
        var popup = GameObject.FindWithTag(QoUi.MAIN_CANVAS_TAG)!.GetComponentInChildren<GCSCommentPopup>()!;
        Assert.Equal(p.comments[4], popup.m_CommetParent!.GetChild(0).GetComponent<Text>()!.text);
        popup.Close();
        // A part whose comment the record lacks opens an empty popup.
        page.OpenCommentPopup(7);
        m_Test.Frames(1);
        Assert.Equal(0, GameObject.FindWithTag(QoUi.MAIN_CANVAS_TAG)!.GetComponentInChildren<GCSCommentPopup>()!.m_CommetParent!.childCount);
    }

    [Fact]
    public void ABloodDrawPageGradesTimeAndIdentificationAndNamesNothingWithoutItsCatalogues()
    {
        var page = Page<Evaluation_blood_draw>("blood_draw");
        // Only flag 3 is false, which on this page grades the drawing time. That part has no
        // partial points and drops straight to 0.
        var p = Patient(20, true, true, true, false, true);
        p.items_selected = [];
        p.blood_container_required = [1, 4];
        p.blood_container_order = [1, 4];
        page.SetData(Record(p));
        var rows = page.m_Evals;
        Assert.Equal(("Drawn within two minutes", "Over two minutes", "0 pts"), (rows[3].req_list!.text, rows[3].sel_list!.text, rows[3].top_score!.text));
        Assert.Equal("Nothing chosen", rows[0].sel_list!.text);
        // The required containers and the filled order are the same, so the two texts are compared
        // with each other and not with fixed names.
        Assert.Equal(rows[4].req_list!.text, rows[4].sel_list!.text);

        // A null record clears the scenario but leaves the rows as they were, so the last text is
        // still readable afterwards.
        page.SetData(null!);
        Assert.Null(page.scenario);
        Assert.Equal("Over two minutes", rows[3].sel_list!.text);
    }
}
