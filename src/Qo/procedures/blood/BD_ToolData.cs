using System.Globalization;
using System.Text.Json.Serialization;
using Qo.Engine;
using Qo.Engine.Ui;
using Qo.PPE;

namespace Qo.Procedures;

// One tool or tube of a blood-draw catalogue; its picture is named by its bundle entry.
public class BD_ToolData
{
    public ItemType itemType = ItemType.Tools;
    public TubeType tubeType = TubeType.NotTube;
    public Color textColor = Color.white;
    public string toolName = "";
    public string localizeKey = "";
    [JsonConverter(typeof(PPE_AssetName.SpriteConverter))]
    public Sprite? sprite;
    public int itemIndex;

    public string GetColorRGBHex() => Hex(textColor);

    // The tube's name coloured by its cap, as the amount question and the order popup show it.
    public string RichName() => $"<color=#{Hex(textColor)}>{toolName}</color>";

    public static string Hex(Color c) => string.Create(CultureInfo.InvariantCulture, $"{Byte(c.r):X2}{Byte(c.g):X2}{Byte(c.b):X2}");

    private static int Byte(float v) => (int)MathF.Round(Math.Clamp(v, 0f, 1f) * 255f);
}
