using System.Text.Json.Serialization;
using Qo.Engine.Rendering;

namespace Qo.PPE;

// Declared by the content set for completeness; the tool bar is built from PPE_ContentsData.socketData.
public class PPE_SocketData
{
    public string socketName = "";
    public string localizeKey = "";
    [JsonConverter(typeof(PPE_AssetName.TextureConverter))]
    public Texture? sprite;
}
