using Qo.Engine;
using Qo.Engine.Rendering;

namespace Qo.Desktop;

/// <summary>How a frame's picture differs from the last one drawn.</summary>
internal enum FrameChange
{
    /// <summary>The same commands over the same textures: drawing it again shows nothing new.</summary>
    None,
    /// <summary>Flat commands moved or changed (an eased banner, a caret, a new page).</summary>
    Picture,
    /// <summary>3D or a texture changed in place (video): it moves at its own pace and every frame counts.</summary>
    Live,
}

/// <summary>Compares a frame's draw list with the last one drawn.</summary>
/// <remarks>
/// Commands are immutable records and compare by value; what they point at can change in place, so textures are
/// compared by version too, and any 3D counts as live (meshes deform and materials change without a new command).
/// The font atlas's generation stands for glyphs added since.
/// </remarks>
internal sealed class FrameChanges
{
    private readonly List<DrawCommand> m_Last = [];
    private readonly List<(Texture Texture, int Version)> m_Textures = [];
    private int m_Width = -1;
    private int m_Height = -1;
    private Color m_Clear;
    private int m_FontGeneration = -1;

    public FrameChange Compare(DrawList list, int fontGeneration)
    {
        var commands = list.Commands;
        bool same = list.ScreenWidth == m_Width && list.ScreenHeight == m_Height && list.Clear == m_Clear
            && fontGeneration == m_FontGeneration && commands.Count == m_Last.Count;
        for (int i = 0; i < commands.Count; i++)
        {
            var command = commands[i];
            if (command is MeshCommand or Begin3DCommand) return FrameChange.Live;
            // Checked whatever else changed: a playing video keeps its pace beside a moving progress bar.
            if (command is ImageCommand image && ChangedInPlace(image.Texture)) return FrameChange.Live;
            same = same && command.Equals(m_Last[i]);
        }
        return same ? FrameChange.None : FrameChange.Picture;
    }

    private bool ChangedInPlace(Texture texture)
    {
        foreach (var (shown, version) in m_Textures)
            if (ReferenceEquals(shown, texture)) return texture.Version != version;
        return false;
    }

    /// <summary>Keeps the list as the one on the screen.</summary>
    public void Remember(DrawList list, int fontGeneration)
    {
        m_Last.Clear();
        m_Textures.Clear();
        foreach (var command in list.Commands)
        {
            m_Last.Add(command);
            if (command is ImageCommand image) m_Textures.Add((image.Texture, image.Texture.Version));
        }
        m_Width = list.ScreenWidth;
        m_Height = list.ScreenHeight;
        m_Clear = list.Clear;
        m_FontGeneration = fontGeneration;
    }
}
