using System.Globalization;
using System.Text.Json.Serialization;
using Qo.Engine.Rendering;
using Qo.Engine.Ui;

namespace Qo.PPE;

// One content asset per cloth type and play type. Pictures, icons and the figure template are named by their
// entries in the "ppe" bundle; the loader puts the pictures in place (PPEContentLoader).
public class PPE_ContentsData
{
    public const string BUNDLE = "ppe";

    public bool isWearing;
    public string PPEType = "";
    public string localizeKey = "";
    public List<PPE_OrderData> orderData = [];
    public List<PPE_VideoData> videoData = [];
    public List<PPE_ToolData> selectToolData = [];
    public List<PPE_ToolData> noneSelectToolData = [];
    public List<PPE_ToolData> socketData = [];
    public List<PPE_ActionData> wearingData = [];
    public List<PPE_RemovingData> removingData = [];
    [JsonConverter(typeof(PPE_AssetName.TextureArrayConverter))]
    public Texture?[] handsanitizerTexture = [];
    [JsonConverter(typeof(PPE_AssetName.SpriteArrayConverter))]
    public Sprite?[] resultThumbnail = [];
    public string modelPrefab = "";

    // The asset's own name, set by the loader: it is not part of the stored record.
    [JsonIgnore]
    public string name { get; set; } = "";

    public static string GetAssetName(string clothType, string playType) =>
        string.Format(CultureInfo.InvariantCulture, "PPE_{0}_{1}data", clothType, playType);
}
