/*
 * Checks what the PPE evaluation page makes of three kinds of result record: wearing records
 * without rows, removing records in the old 23-row layout, and records shown as stored. A test
 * builds a PPE_ResultData, passes it to SetData, runs a frame and then compares m_ResultData, the
 * header texts and the number of list children. The screens and texts must be registered first,
 * which the constructor does for each test.
 */
using Qo.Model;
using Qo.PPE;
using Qo.Records;
using Qo.TestKit;
using Qo.Tests.Framework;
using Qo.Tests.Shell;

namespace Qo.Tests.Records;

// The PPE evaluation page: stored rows, the conversion of the old removing layout and the built-in wearing rows.
[Collection(StaticStateCollection.Name)]
public sealed class PpeEvaluationTests : IDisposable
{
    private readonly QoTestApp m_Test = new();

    public PpeEvaluationTests()
    {
        ShippedTexts.Load();
        RecordsScreens.Register(m_Test.App);
        PPE_Screens.Register(m_Test.App);
    }

    public void Dispose() => m_Test.Dispose();

    private Evaluation_PPE Page()
    {
        var page = m_Test.App.Templates.Instantiate<Evaluation_PPE>(RecordsScreens.EvaluationTemplate("ppe"), QoUi.MainCanvas().transform);
        page.gameObject.SetActive(true);
        return page;
    }

    /// <summary>
    /// Rows are numbered from 0 in the order of the results, where 1 means passed and 2 failed.
    /// Each gets a score of 3, even a failed one, so a test can tell a recalculated score from a
    /// stored one.
    /// </summary>
    private static List<PPE_ResultStep> Rows(params int[] results) => [.. results.Select((r, i) => new PPE_ResultStep { index = i, result = r, score = 3 })];

    [Fact]
    public void ABasicPpeWearingRecordWithoutRowsShowsTheNineBuiltInRowsAllPassed()
    {
        var page = Page();
        // The stored total of 0.2 contradicts the expected 100% on purpose: with no rows, the
        // built-in ones replace both the empty list and the totals.
        var record = new PPE_ResultData { cloth_type = "BasicPPE", play_type = "wearing", texture_asset_name = "PPE_BasicPPE_wearingdata", total_score = 0.2f, results = [] };
        page.SetData(record);
        m_Test.Frames(1);
        // SetData fills the caller's own record here, unlike the removing conversion, which leaves
        // its input alone and shows a new object.
        Assert.Equal(9, record.results!.Count);
        Assert.All(record.results, r => Assert.Equal(1, r.result));
        Assert.Equal(100, record.results.Sum(r => r.score));
        // The popup indexes have gaps at 3, 4 and 6, so a row's position cannot be used in place
        // of its popupData_index.
        Assert.Equal([0, 1, 2, 5, 7, 8, 9, 10, 11], record.results.Select(r => r.popupData_index));
        Assert.Equal((1f, 9, 9), (record.total_score, record.total_count, record.correct_count));
        Assert.Equal(["Accuracy 100%", "Correct 9", "Incorrect 0"], page.m_TopRightTexts.Select(t => t!.text));
        Assert.Equal(9, page.m_ListContents!.childCount);

        // The same builder is called directly for the other suit, which has 11 rows instead of 9
        // but must still add up to 100 points.
        var levelD = Evaluation_PPE.AddWearingResultData("LevelD");
        Assert.Equal(("PPE_LevelD_wearingdata", 11, 100), (levelD.texture_asset_name, levelD.results!.Count, levelD.results.Sum(r => r.score)));
    }

    [Fact]
    public void AnOldRemovingRecordIsConvertedByItsOldRowPositions()
    {
        var page = Page();
        // Old rows 1, 2 and 3 passed, every other of the 23 not.
        var old = new PPE_ResultData { _id = "old", cloth_type = "LevelD", play_type = "removing", start_time = 5, end_time = 9, results = Rows([.. Enumerable.Range(0, 23).Select(i => i is >= 1 and <= 3 ? 1 : 2)]) };
        page.SetData(old);
        m_Test.Frames(1);
        var shown = page.m_ResultData!;
        Assert.NotSame(old, shown);
        Assert.Equal(14, shown.total_count);
        // Three passed old positions give four passed new rows, so old and new rows do not match
        // one to one and positions cannot simply be copied.
        Assert.Equal([1, 2, 3, 4], shown.results!.Where(r => r.result == 1).Select(r => r.index));
        Assert.Equal([6, 10, 9, 5], shown.results!.Where(r => r.result == 1).Select(r => r.score));
        Assert.All(shown.results!.Where(r => r.result != 1), r => Assert.Equal(0, r.score));
        Assert.Equal(4, shown.correct_count);
        // The passed rows carry 6 + 10 + 9 + 5 = 30 of 100 points, which gives 0.3. The comparison
        // is rounded to five places because the total is a float.
        Assert.Equal(0.3f, shown.total_score, 5);
        Assert.Equal(("PPE_LevelD_removingdata", 5L, 9L), (shown.texture_asset_name, shown.start_time, shown.end_time));
        Assert.Equal(Enumerable.Range(0, 14), shown.results!.Select(r => r.texture_index));
        Assert.Equal(14, page.m_ListContents!.childCount);

        // A second record replaces every row of the first; a short old record is shown as stored.
        page.SetData(new PPE_ResultData { cloth_type = "LevelD", play_type = "removing", results = Rows(1, 2) });
        m_Test.Frames(1);
        // Two children, not 16, show that the fourteen converted rows were removed before the new
        // ones were added.
        Assert.Equal(2, page.m_ListContents.childCount);
        Assert.Equal(2, page.m_ResultData!.results!.Count);
    }

    [Fact]
    public void ARecordNamingAnAssetOutsideTheBundleStillFillsTheHeader()
    {
        var page = Page();
        // The asset name leads to no wearing or removing data, so m_Data stays null. The header
        // and the row must come from the record alone: 0.4 reads as 40%.
        page.SetData(new PPE_ResultData { cloth_type = "LevelD", play_type = "removing", texture_asset_name = "../../etc/passwd", total_score = 0.4f, total_count = 1, correct_count = 1, results = Rows(1) });
        m_Test.Frames(1);
        Assert.Null(page.m_Data);
        Assert.Equal("Accuracy 40%", page.m_TopRightTexts[0]!.text);
        Assert.Equal(1, page.m_ListContents!.childCount);
    }
}
