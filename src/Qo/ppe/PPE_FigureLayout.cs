using Qo.Engine;
using Qo.Model;

namespace Qo.PPE;

// The figure template of a content record, stored beside the content under the record's modelPrefab name:
// the names of its touch areas and sprite layers (in index order) and the layers a play starts with.
public sealed class PPE_FigureLayout
{
    public string name = "";
    public string[] colliders = [];
    public string[] spriteLayers = [];
    public int[] wearingInitIdxs = [];
    public int[] removingInitIdxs = [];

    // The layout of that name from the "ppe" bundle, or null when the bundle holds none (or the name is not a
    // plain asset name, or the entry is no layout).
    public static PPE_FigureLayout? Load(string? modelPrefab)
    {
        if (!PPEContentValidator.IsSafeAssetName(modelPrefab)) return null;
        var bundle = QoResourceBundle.Get(PPE_ContentsData.BUNDLE);
        if (bundle == null || !bundle.Contains(modelPrefab!)) return null;
        try
        {
            var layout = QoJson.Deserialize<PPE_FigureLayout>(bundle.LoadText(modelPrefab!));
            if (layout == null || layout.colliders.Any(c => !PPEContentValidator.IsSafeAssetName(c))) return null;
            return layout;
        }
        catch (Exception e) when (e is IOException or InvalidOperationException or System.Text.Json.JsonException)
        {
            Log.Warning($"figure layout '{modelPrefab}' cannot be read: {e.Message}");
            return null;
        }
    }
}
