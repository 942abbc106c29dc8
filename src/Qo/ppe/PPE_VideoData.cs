using Qo.Engine.Rendering;

namespace Qo.PPE;

// A tutorial video of the PPE content: its base name on the asset host and the still shown before playback.
public sealed class PPE_VideoData
{
    public string title = "";
    public string streamingUrl = "";
    public Texture? thumbnail;
}
