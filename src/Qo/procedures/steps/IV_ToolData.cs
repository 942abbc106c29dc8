using System.Text.Json.Serialization;
using Qo.Engine.Ui;
using Qo.PPE;

namespace Qo.Procedures;

// One tool or fluid of a procedure catalogue; its picture is named by its bundle entry.
public class IV_ToolData
{
    public IV_ToolType toolType;
    public IV_FluidSize fluidSize = IV_FluidSize.NotFluid;
    public string toolName = "";
    public string localizeKey = "";
    [JsonConverter(typeof(PPE_AssetName.SpriteConverter))]
    public Sprite? sprite;
    public int itemIndex;
}
