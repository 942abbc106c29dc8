/*
 * Shows one stored PPE result, after bringing it into the row layout that the page reads. SetData
 * picks the path: a record without texture_asset_name goes through TransOldtoNewData, and a
 * wearing record that has the name but no rows is filled from AddWearingResultData. Then it writes
 * the header and creates one list item per row. A row's texture_index points into the thumbnails
 * of the asset named by the record, so the index and the asset name must change together.
 */
using Assets.Parlowen;
using Qo.Engine;
using Qo.Model;
using Qo.PPE;

namespace Qo.Records;

// The evaluation of a stored PPE result: the rows of the result page. Results stored before the rows carried their
// content name are converted, and a wearing result stored without rows gets the built-in rows of its cloth type.
public class Evaluation_PPE : EvaluationUI
{
    /// <summary>
    /// Each asset name belongs to one of the tables below, whose texture numbers are positions in
    /// that asset's thumbnails.
    /// </summary>
    public const string OLD_REMOVING_ASSET = "PPE_LevelD_removingdata";
    public const string BASIC_WEARING_ASSET = "PPE_BasicPPE_wearingdata";
    public const string LEVELD_WEARING_ASSET = "PPE_LevelD_wearingdata";
    /// <summary>
    /// The conversion table reads old rows up to index 22, so 23 rows are the fewest that keep each
    /// lookup in range.
    /// </summary>
    public const int OLD_ROWS = 23;

    // New row: key, full score, tip index, old row whose result it takes.
    private static readonly (string Key, int Score, int Popup, int OldRow)[] s_OldRemoving =
    [
        ("PPE.LevelD.InfectantRemoval", 6, 0, 1),
        ("PPE.HandHygiene", 10, -1, 3),
        ("PPE.LevelD.UntieTheKnot", 9, 1, 2),
        ("PPE.HandHygiene", 5, -1, 3),
        ("PPE.LevelD.RemoveOuterGloves", 9, 2, 4),
        ("PPE.HandHygiene", 5, -1, 6),
        ("PPE.LevelD.RemovePPE", 9, 3, 7),
        ("PPE.HandHygiene", 5, -1, 13),
        ("PPE.LevelD.RemoveFaceProtection", 9, 4, 14),
        ("PPE.HandHygiene", 5, -1, 16),
        ("PPE.LevelD.RemoveN95Mask", 9, 5, 17),
        ("PPE.HandHygiene", 5, -1, 19),
        ("PPE.LevelD.RemoveInnerGloves", 9, 6, 20),
        ("PPE.HandHygiene", 5, -1, 22),
    ];

    /// <summary>
    /// Eight rows of 10 and a last one of 20 add up to 100, which matches the total_score of 1 set
    /// by AddWearingResultData. Keep that sum when changing rows.
    /// </summary>
    private static readonly (string Key, int Score, int Texture, int Popup)[] s_BasicWearing =
    [
        ("PPE.LevelD.HandHygiene", 10, 0, 0),
        ("PPE.BasicPPE.WearingInnerGloves", 10, 1, 1),
        ("PPE.BasicPPE.WearingGown", 10, 2, 2),
        ("PPE.BasicPPE.WearingMask", 10, 3, 5),
        ("PPE.BasicPPE.WearingGoggle", 10, 4, 7),
        ("PPE.BasicPPE.WearingHaircap", 10, 5, 8),
        ("PPE.BasicPPE.WearingPlasticGown", 10, 6, 9),
        ("PPE.BasicPPE.WearingOuterGloves", 10, 7, 10),
        ("PPE.BasicPPE.Completion", 20, 8, 11),
    ];

    /// <summary>
    /// Ten rows of 9 and a last one of 10 again add up to 100.
    /// </summary>
    private static readonly (string Key, int Score, int Texture, int Popup)[] s_LevelDWearing =
    [
        ("PPE.LevelD.HandHygiene", 9, 0, 0),
        ("PPE.LevelD.WearingInnerGloves", 9, 1, 1),
        ("PPE.LevelD.WearingPPE", 9, 2, 2),
        ("PPE.LevelD.WearingPPEThumb", 9, 3, 3),
        ("PPE.LevelD.WearingShoeCover", 9, 4, 4),
        ("PPE.LevelD.TyingShoeCover", 9, 5, 5),
        ("PPE.LevelD.WearingMask", 9, 6, 6),
        ("PPE.LevelD.WearingGoggle", 9, 7, 8),
        ("PPE.LevelD.WearingHood", 9, 8, 9),
        ("PPE.LevelD.WearingOuterGloves", 9, 9, 11),
        ("PPE.LevelD.Completion", 10, 10, 12),
    ];

    /// <summary>
    /// The record on display: either the object passed to SetData or, after a conversion, a new
    /// one.
    /// </summary>
    public PPE_ResultData? m_ResultData;
    public PPE_ContentsData? m_Data;
    public PPE_TipPopup? m_TipPopup;

    public override void SetData(object data)
    {
        // Data of another type leaves the page as it was.
        if (data is not PPE_ResultData record) return;
        m_ResultData = record;
        if (string.IsNullOrEmpty(record.texture_asset_name))
        {
            TransOldtoNewData();
        }
        else if (record.play_type == StatusListItem.WEARING && (record.results == null || record.results.Count == 0))
        {
            var builtIn = AddWearingResultData(record.cloth_type ?? "");
            // The rows are written into the passed record itself, so a second SetData with the
            // same object finds them and skips this branch.
            record.results = builtIn.results;
            record.total_count = builtIn.total_count;
            record.correct_count = builtIn.correct_count;
            record.texture_asset_name = builtIn.texture_asset_name;
            record.total_score = 1;
        }
        // Read from the field and not from record, because the conversion may have put a new
        // object there.
        var shown = m_ResultData!;

        // Every play type other than WEARING gets the removing title.
        string title = shown.play_type == StatusListItem.WEARING ? "PPE.Wearing.Title" : "PPE.Removing.Title";
        if (m_TopLeftText) m_TopLeftText!.text = LocalizationManager.Localize(title, LocalizationManager.Localize("PPE." + shown.cloth_type));
        SetTopRight(0, LocalizationManager.Localize("Eval.Accuracy", shown.total_score));
        SetTopRight(1, LocalizationManager.Localize("Eval.Correct", shown.correct_count));
        // Incorrect is not stored but derived: 14 rows with 12 correct show 2.
        SetTopRight(2, LocalizationManager.Localize("Eval.Incorrect", shown.total_count - shown.correct_count));

        // The name comes from a stored record: it is only ever looked up among the bundle's own entries.
        m_Data = PPEContentLoader.Load(QoResourceBundle.Get(PPE_ContentsData.BUNDLE), shown.texture_asset_name ?? "");

        ClearList();
        if (m_ListContents == null || string.IsNullOrEmpty(m_ListItemPrefab)) return;
        // Without loaded contents the list is still built, only without thumbnails.
        var thumbnails = m_Data?.resultThumbnail ?? [];
        foreach (var row in shown.results ?? [])
        {
            if (row == null) continue;
            var item = gameObject.App.Templates.Instantiate(m_ListItemPrefab, m_ListContents).GetComponent<PPE_ResultItem>();
            // An index outside the thumbnails gives the row no picture; the row is still listed.
            var thumbnail = row.texture_index >= 0 && row.texture_index < thumbnails.Length ? thumbnails[row.texture_index] : null;
            item?.SetItem(row, thumbnail, ClickResultItem);
        }
    }

    // Only an old Level D removing result with all its rows can be converted; a shorter one is shown as it was stored.
    public void TransOldtoNewData()
    {
        var old = m_ResultData;
        if (old == null) return;
        var oldRows = old.results ?? [];
        // Returning here leaves m_ResultData as it is, so SetData goes on with the stored rows and
        // figures.
        if (oldRows.Count < OLD_ROWS)
        {
            Log.Warning($"PPE result '{old._id}' is in the old layout with {oldRows.Count} rows; shown as stored");
            return;
        }
        // The conversion fills a new object and leaves the stored record unchanged.
        var converted = new PPE_ResultData
        {
            _id = old._id, scnario_type = old.scnario_type, pass = old.pass,
            cloth_type = old.cloth_type, play_type = old.play_type, start_time = old.start_time, end_time = old.end_time,
            results = [],
        };
        int sum = 0, correct = 0;
        for (int i = 0; i < s_OldRemoving.Length; i++)
        {
            // Several new rows may read the same old row: the first two hand hygiene rows both
            // take old row 3.
            var (key, score, popup, oldRow) = s_OldRemoving[i];
            int result = oldRows[oldRow]?.result ?? 0;
            // A row earns its full score or nothing; a missing old row counts as result 0.
            int kept = result == 1 ? score : 0;
            // index counts from 1 for display order, while texture_index counts from 0.
            converted.results.Add(new PPE_ResultStep { index = i + 1, step = key, localizeKey = key, result = result, score = kept, texture_index = i, popupData_index = popup });
            sum += kept;
            if (result == 1) correct++;
        }
        converted.total_count = s_OldRemoving.Length;
        converted.correct_count = correct;
        // The full scores add up to 100, so this gives a share from 0 to 1. If only old row 3 was
        // wrong, 10 + 5 points are lost: the sum is 85, the total 0.85 and 12 of 14 rows are
        // correct.
        converted.total_score = sum * 0.01f;
        converted.texture_asset_name = OLD_REMOVING_ASSET;
        m_ResultData = converted;
    }

    /// <summary>
    /// Builds a result in which every row is correct with its full score, so both counts equal the
    /// number of rows: 9 for the basic set, 11 for Level D.
    /// </summary>
    public static PPE_ResultData AddWearingResultData(string cloth_type)
    {
        // Any text without "BasicPPE" in exactly this case, the empty one included, selects the
        // Level D table and asset.
        bool basic = cloth_type.Contains("BasicPPE", StringComparison.Ordinal);
        var table = basic ? s_BasicWearing : s_LevelDWearing;
        var rows = new List<PPE_ResultStep>(table.Length);
        for (int i = 0; i < table.Length; i++)
        {
            var (key, score, texture, popup) = table[i];
            rows.Add(new PPE_ResultStep { index = i + 1, step = key, localizeKey = key, result = 1, score = score, texture_index = texture, popupData_index = popup });
        }
        return new PPE_ResultData
        {
            cloth_type = cloth_type, play_type = StatusListItem.WEARING, results = rows, total_score = 1,
            total_count = rows.Count, correct_count = rows.Count,
            texture_asset_name = basic ? BASIC_WEARING_ASSET : LEVELD_WEARING_ASSET,
        };
    }

    // Rows of this page do not react.
    public void ClickResultItem(int idx)
    {
    }
}
