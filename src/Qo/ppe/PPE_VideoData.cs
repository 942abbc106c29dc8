using System.Text.Json.Serialization;
using Qo.Engine.Rendering;

namespace Qo.PPE;

// A tutorial video of the PPE content: its base name on the asset host and the still shown before playback.
public sealed class PPE_VideoData
{
    public string title = "";
    public string streamingUrl = "";
    [JsonConverter(typeof(PPE_AssetName.TextureConverter))]
    public Texture? thumbnail;
}
