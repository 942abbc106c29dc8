using System.Text.Json.Serialization;
using Qo.Engine.Rendering;
using Qo.Engine.Ui;
using Qo.PPE;

namespace Qo.Procedures;

// A catalogue of a procedure trainer (tools, fluids, tubes) in the "iv_assets" bundle. Loaded catalogues are
// shared: the catheter picture and the fluid lists changed at run time stay for as long as the bundle does.
public class IV_ContentsData
{
    public const string BUNDLE = "iv_assets";
    public static readonly IReadOnlyList<string> CATHETER_GAUGES = ["18G", "20G", "22G", "24G"];

    public bool isSelectTools;
    public string localizeKey = "";
    public List<IV_ToolData> selectToolData = [];
    public List<IV_ToolData> noneSelectToolData = [];
    public IV_ToolData? catheter;
    [JsonConverter(typeof(PPE_AssetName.SpriteArrayConverter))]
    public Sprite?[] catheterSprites = [];
    public List<IV_ToolData> infusions = [];
    [JsonConverter(typeof(PPE_AssetName.TextureArrayConverter))]
    public Texture?[] handsanitizerTexture = [];
    [JsonConverter(typeof(PPE_AssetName.SpriteArrayConverter))]
    public Sprite?[] resultThumbnail = [];
    public string modelPrefab = "";

    [JsonIgnore]
    public string name { get; set; } = "";

    // Gauge texts are matched exactly: "18g" or "18 G" name no catheter.
    public static int CatheterType(string? gauge)
    {
        for (int i = 0; i < CATHETER_GAUGES.Count; i++)
        {
            if (CATHETER_GAUGES[i] == gauge) return i;
        }
        return -1;
    }

    public Sprite? GetCatheterSize(string? gauge)
    {
        int i = CatheterType(gauge);
        return i >= 0 && i < catheterSprites.Length ? catheterSprites[i] : null;
    }

    public void SetCatheterColor(string? gauge)
    {
        if (catheter == null || CatheterType(gauge) < 0) return;
        catheter.sprite = GetCatheterSize(gauge);
    }
}
