/*
 * Describes one tool of the content; toolName identifies it, localizeKey leads to its caption.
 */
using System.Text.Json.Serialization;
using Qo.Engine.Ui;

namespace Qo.PPE;

public class PPE_ToolData
{
    public PPE_ToolType toolType;
    public string toolName = "";
    public string localizeKey = "";
    [JsonConverter(typeof(PPE_AssetName.SpriteConverter))]
    public Sprite? sprite;
}
