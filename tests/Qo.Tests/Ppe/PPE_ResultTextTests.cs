/*
 * Checks the texts PPE_ResultText produces for the result screen: percentages, counts, pass or
 * fail, row numbers, and which rows open a tip. Records come from PPE_ResultManager where totals
 * matter and are built by hand elsewhere. One test switches the thread's culture and must put it
 * back, since other tests could run on the same thread.
 */
using System.Globalization;
using Qo.Model;
using Qo.PPE;

namespace Qo.Tests.Ppe;

public class PPE_ResultTextTests
{
    /// <summary>
    /// German and French write a decimal comma and put a space before the percent sign, so any
    /// formatting that follows the current culture would show up here.
    /// </summary>
    [Theory]
    [InlineData("ko-KR")]
    [InlineData("de-DE")]
    [InlineData("fr-FR")]
    public void Percent_and_counts_read_the_same_in_every_culture(string culture)
    {
        var saved = CultureInfo.CurrentCulture;
        try
        {
            CultureInfo.CurrentCulture = CultureInfo.CurrentUICulture = CultureInfo.GetCultureInfo(culture);
            var manager = new PPE_ResultManager();
            manager.m_ResultDatas.Add(new PPE_ResultStep { score = 60 });
            manager.m_ResultDatas.Add(new PPE_ResultStep { score = 0 });
            var record = manager.FinishResultData();

            Assert.Equal("100%", PPE_ResultText.ScorePercent(1f));
            Assert.Equal("60%", PPE_ResultText.ScorePercent(record.total_score));
            Assert.Equal("0%", PPE_ResultText.ScorePercent(0f));
            // Neither row sets a result, so the one correct and one wrong are told apart by their
            // scores, 60 and 0.
            Assert.Equal("1", PPE_ResultText.CollectCount(record));
            Assert.Equal("1", PPE_ResultText.WrongCount(record));
            Assert.Equal("FAIL", PPE_ResultText.ResultText(record));
            Assert.Contains("\"total_score\":0.6,", QoJson.Serialize(record));
        }
        finally
        {
            CultureInfo.CurrentCulture = CultureInfo.CurrentUICulture = saved;
        }
    }

    /// <summary>
    /// Cutting off 59.999996 would show 59%, and rounding up 99.4 would show 100%. Only rounding to
    /// the nearest whole number meets all the cases.
    /// </summary>
    [Theory]
    [InlineData(0.59999996f, "60%")]
    [InlineData(0.6f, "60%")]
    [InlineData(0.994f, "99%")]
    public void The_percent_is_rounded_from_the_stored_fraction(float total, string text)
    {
        Assert.Equal(text, PPE_ResultText.ScorePercent(total));
    }

    [Fact]
    public void Rows_open_a_tip_only_for_a_removal_step_the_content_has()
    {
        var removing = PpeContentFiles.Load("PPE_LevelD_removingdata");
        var wearing = PpeContentFiles.Load("PPE_LevelD_wearingdata");

        // An index from 0 to Count - 1 is returned as it is. The -1 of a hand hygiene row, an
        // index past the end, a wearing record and a null record all give -1, meaning no tip.
        Assert.Equal(3, PPE_ResultText.TipStepIndex(removing, 3));
        Assert.Equal(-1, PPE_ResultText.TipStepIndex(removing, -1));
        Assert.Equal(-1, PPE_ResultText.TipStepIndex(removing, removing.removingData.Count));
        Assert.Equal(-1, PPE_ResultText.TipStepIndex(wearing, 0));
        Assert.Equal(-1, PPE_ResultText.TipStepIndex(null, 0));
        Assert.Equal("07", PPE_ResultText.RowNumber(new PPE_ResultStep { index = 7 }));
        Assert.True(PPE_ResultText.ShowRemoveButton(new PPE_ResultData { play_type = "wearing" }));
        Assert.False(PPE_ResultText.ShowRemoveButton(new PPE_ResultData { play_type = "removing" }));
    }
}
