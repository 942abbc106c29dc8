/*
 * Builds the rows of a play and computes its totals. For a removing play, InitRemovingData lays
 * down the leading rows, AddCurrentActionResult appends one for each finished or skipped step, and
 * the two scoring methods change existing rows in place. Because judging compares the row count
 * with a step's resultIndex, an extra or missing row shifts the verdict of every later step.
 * FinishResultData sums the rows when the play is over.
 */
using Qo.Model;
using Qo.Web;

namespace Qo.PPE;

// The result record of one PPE play. Rows are judged by position: a removal step done in order finds exactly
// its resultIndex rows before its own.
public class PPE_ResultManager
{
    public const string HANDSANITIZER = "PPE.HandHygiene";
    /// <summary>
    /// The sum must exceed this: 60 points fail, 61 pass.
    /// </summary>
    public const int PASS_SCORE = 60;

    public PPE_RemovingData[] m_RemoveDataes = [];
    public List<PPE_ResultStep> m_ResultDatas;
    public PPE_ResultData m_ResultData;
    public bool m_IsWearing = true;

    public PPE_ResultManager()
    {
        m_ResultDatas = [];
        // The record shares this list, so rows must be cleared and added in place; a new list
        // would leave the record with the old one.
        m_ResultData = new PPE_ResultData { results = m_ResultDatas };
    }

    public PPE_ResultData ResultData => m_ResultData;

    /// <summary>
    /// Must run before InitRemovingData, because clearing the rows here would also remove those
    /// laid down up front.
    /// </summary>
    public void InitResultData(PPE_ContentsData data)
    {
        m_IsWearing = data.isWearing;
        m_ResultData.cloth_type = data.PPEType;
        m_ResultData.play_type = data.isWearing ? "wearing" : "removing";
        m_ResultData.start_time = QoUtil.GetCurrentUnixTime();
        m_ResultData.texture_asset_name = data.name;
        m_ResultDatas.Clear();
    }

    public void AddWearingData(PPE_ActionData currentData)
    {
        // Actions without points leave no row.
        if (currentData.score <= 0) return;
        m_ResultDatas.Add(new PPE_ResultStep
        {
            index = currentData.resultIdx + 1,
            step = currentData.localizeKey,
            result = 1,
            score = currentData.score,
            localizeKey = currentData.localizeKey,
            texture_index = currentData.resultIdx,
            popupData_index = currentData.playIndex,
        });
    }

    // The leading first-only steps get their not-done rows up front, so that they hold the first positions
    // and are scored in place later.
    public PPE_RemovingData? InitRemovingData(PPE_ContentsData data)
    {
        m_ResultDatas.Clear();
        PPE_RemovingData? last = null;
        foreach (var step in data.removingData)
        {
            // Only the unbroken run at the head of the list counts; the first step without the
            // flag ends it.
            if (!step.ifWrongRemoved) break;
            if (step.score > 0)
            {
                m_ResultDatas.Add(StepRow(step, 0, 0));
                last = step;
            }
            if (step.handsanitizerScore > 0) AddHandsanitizerResult(step);
        }
        // The last scored leading step becomes the flow's current step, so a rub before any
        // removal takes its points from it; null means such a rub scores nothing.
        return last;
    }

    /// <summary>
    /// With resultIndex 2, two rows already present give result 1 and the step's score; three rows
    /// give result 2 and no points. A skipped step (none) gets result 0. The count must be compared
    /// before the row is added.
    /// </summary>
    public void AddCurrentActionResult(PPE_RemovingData currentData, bool none)
    {
        int result;
        int score = 0;
        if (none) result = 0;
        else if (m_ResultDatas.Count == currentData.resultIndex)
        {
            result = 1;
            score = currentData.score;
        }
        else result = 2;
        m_ResultDatas.Add(StepRow(currentData, result, score));
        if (currentData.handsanitizerScore > 0) AddHandsanitizerResult(currentData);
    }

    public void AddHandsanitizerResult(PPE_RemovingData currentData)
    {
        // Two hand hygiene rows never stand next to each other; the existing one serves both.
        if (m_ResultDatas.Count > 0 && m_ResultDatas[^1].localizeKey == HANDSANITIZER) return;
        // Follows the step's own row: for resultIndex 2 the step is number 3 and this row number
        // 4, with thumbnail 3.
        m_ResultDatas.Add(new PPE_ResultStep
        {
            index = currentData.resultIndex + 2,
            step = HANDSANITIZER,
            result = 0,
            score = 0,
            localizeKey = HANDSANITIZER,
            texture_index = currentData.resultIndex + 1,
            popupData_index = -1,
        });
    }

    // A repeated rub rescores the same row; it never adds one.
    public void AddHandsanitizerScore(PPE_RemovingData? currentData)
    {
        if (currentData == null || m_ResultDatas.Count == 0) return;
        var last = m_ResultDatas[^1];
        // Only a hygiene row at the very end can be scored; once another step's row follows, a
        // missed rub stays missed.
        if (last.localizeKey != HANDSANITIZER) return;
        last.score = currentData.handsanitizerScore > 0 ? currentData.handsanitizerScore : currentData.score;
        last.result = 1;
    }

    /// <summary>
    /// Finds the row by position, which works because InitRemovingData placed it there. The key
    /// check keeps another step's row from being scored if the positions do not match.
    /// </summary>
    public void AddInfectantRemoveScore(PPE_RemovingData? infectant)
    {
        if (infectant == null || infectant.resultIndex < 0 || infectant.resultIndex >= m_ResultDatas.Count) return;
        var row = m_ResultDatas[infectant.resultIndex];
        if (row.localizeKey == null || !row.localizeKey.Contains(infectant.localizeKey, StringComparison.Ordinal)) return;
        row.score = infectant.score;
        row.result = 1;
        // Hands rubbed before the gloves were wiped must be rubbed again.
        if (infectant.handsanitizerScore > 0 && infectant.resultIndex + 1 < m_ResultDatas.Count)
        {
            var hygiene = m_ResultDatas[infectant.resultIndex + 1];
            hygiene.result = 0;
            hygiene.score = 0;
        }
    }

    /// <summary>
    /// Row numbers start at 1 and resultIndex at 0, hence the + 1.
    /// </summary>
    public bool IsExistResult(PPE_RemovingData data) => m_ResultDatas.Exists(r => r.index == data.resultIndex + 1);

    public int GetResultCount() => m_ResultDatas.Count;

    // The totals of the record as it is uploaded; separate from the upload so that it can be judged on its own.
    public PPE_ResultData FinishResultData()
    {
        m_ResultData.end_time = QoUtil.GetCurrentUnixTime();
        int sum = 0;
        int correct = 0;
        foreach (var row in m_ResultDatas)
        {
            // Correct means having points, whatever the result value. Rows of 30, 0 and 40 give a
            // sum of 70, two correct of three, a total of 0.7 and a pass.
            if (row.score <= 0) continue;
            sum += row.score;
            correct++;
        }
        m_ResultData.pass = sum > PASS_SCORE;
        // A division gives the float nearest to the fraction (60 points are 0.6); sum * 0.01f would give 0.59999996.
        m_ResultData.total_score = sum / 100f;
        m_ResultData.total_count = m_ResultDatas.Count;
        m_ResultData.correct_count = correct;
        return m_ResultData;
    }

    /// <summary>
    /// Totals, reports and sends the record; the callback gets the record itself, and the reply is
    /// not examined.
    /// </summary>
    public void SaveResultData(Action<PPE_ResultData>? callback)
    {
        var record = FinishResultData();
        string cloth = record.cloth_type ?? "";
        string play = record.play_type ?? "";
        if (record.pass) AnalyticsManager.Instance.PPEComplete(cloth, play);
        else AnalyticsManager.Instance.PPEFail(cloth, play, record.total_score);
        Api.UpdatePPE(QoJson.Serialize(record), _ => callback?.Invoke(record));
    }

    /// <summary>
    /// One resultIndex gives both numbers: 4 becomes row number 5 and thumbnail 4.
    /// </summary>
    private static PPE_ResultStep StepRow(PPE_RemovingData step, int result, int score) => new()
    {
        index = step.resultIndex + 1,
        step = step.localizeKey,
        result = result,
        score = score,
        localizeKey = step.localizeKey,
        texture_index = step.resultIndex,
        popupData_index = step.playIndex,
    };
}
