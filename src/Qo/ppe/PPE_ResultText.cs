using System.Globalization;
using Qo.Model;

namespace Qo.PPE;

// What the result page and its rows show for a record, apart from the screen (PPE_ResultUI and PPE_ResultItem
// call it). Figures are written the same in every language: "60%", never "60 %" or "60,0 %".
public static class PPE_ResultText
{
    public const string PASS = "PASS";
    public const string FAIL = "FAIL";

    public static string ScorePercent(float total_score)
    {
        // The stored fraction is a float (0.6 is 0.60000002): round the percentage, not the fraction.
        double percent = Math.Round((double)total_score * 100.0, 0, MidpointRounding.AwayFromZero);
        return string.Format(CultureInfo.InvariantCulture, "{0:0}%", percent);
    }

    public static string CollectCount(PPE_ResultData record) =>
        record.correct_count.ToString(CultureInfo.InvariantCulture);

    public static string WrongCount(PPE_ResultData record) =>
        (record.total_count - record.correct_count).ToString(CultureInfo.InvariantCulture);

    public static string ResultText(PPE_ResultData record) => record.pass ? PASS : FAIL;

    public static bool ShowRemoveButton(PPE_ResultData record) => record.play_type == "wearing";

    public static string RowNumber(PPE_ResultStep row) => row.index.ToString("00", CultureInfo.InvariantCulture);

    // The removal step whose tip a clicked row opens, or -1 when the row opens nothing.
    public static int TipStepIndex(PPE_ContentsData? data, int idx) =>
        data != null && idx >= 0 && idx < data.removingData.Count ? idx : -1;
}
