using Qo.Engine;
using Qo.Engine.Bundles;
using Qo.Engine.Rendering;
using Qo.Model;

namespace Qo.PPE;

// The figure template of a content record, stored beside the content under the record's modelPrefab name:
// the names of its touch areas and sprite layers (in index order) and the layers a play starts with. A
// template made with artwork also names each layer's picture (drawn over the whole frame) and places each
// touch area as [x, y, width, height] in the frame, origin top left, y down.
public sealed class PPE_FigureLayout
{
    public string name = "";
    public string[] colliders = [];
    public string[] spriteLayers = [];
    public int[] wearingInitIdxs = [];
    public int[] removingInitIdxs = [];
    public int[] frame = [];
    public string[] layerSprites = [];
    public int[][] colliderAreas = [];

    // The layout of that name from the "ppe" bundle, or null when the bundle holds none (or the name is not a
    // plain asset name, or the entry is no layout).
    public static PPE_FigureLayout? Load(string? modelPrefab) => Load(QoResourceBundle.Get(PPE_ContentsData.BUNDLE), modelPrefab);

    public static PPE_FigureLayout? Load(AssetBundle? bundle, string? modelPrefab)
    {
        if (!PPEContentValidator.IsSafeAssetName(modelPrefab)) return null;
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

    // The picture of layer i, or null when the template names none or the bundle lacks it (or cannot read it).
    public Texture? LayerPicture(AssetBundle? bundle, int i)
    {
        string? entry = i < layerSprites.Length ? layerSprites[i] : null;
        if (bundle == null || string.IsNullOrEmpty(entry) || !bundle.Contains(entry)) return null;
        try
        {
            return bundle.LoadTexture(entry);
        }
        catch (Exception e) when (e is IOException or InvalidOperationException or ArgumentException)
        {
            Log.Warning($"figure '{name}': layer picture '{entry}' cannot be read: {e.Message}");
            return null;
        }
    }

    public string LayerPictureName(int i) => i < layerSprites.Length ? layerSprites[i] : "";

    // Where touch area i lies in a figure of the given size, centre origin, y up; null when the template does
    // not place it (or places it with no size).
    public RectF? Area(int i, float width, float height)
    {
        if (i >= colliderAreas.Length || colliderAreas[i] is not { Length: 4 } a || a[2] <= 0 || a[3] <= 0) return null;
        float fw = frame.Length == 2 && frame[0] > 0 ? frame[0] : width;
        float fh = frame.Length == 2 && frame[1] > 0 ? frame[1] : height;
        float sx = width / fw, sy = height / fh;
        return new RectF((a[0] - fw / 2) * sx, (fh / 2 - a[1] - a[3]) * sy, a[2] * sx, a[3] * sy);
    }
}
