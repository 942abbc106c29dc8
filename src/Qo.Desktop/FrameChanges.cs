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
/// Commands compare by value, against a copy of the last list drawn (the list's own commands are refilled every
/// frame); what they point at can change in place, so textures are compared by version too, and any 3D counts as
/// live (meshes deform and materials change without a new command).
/// The font atlas's generation stands for glyphs added since.
/// </remarks>
internal sealed class FrameChanges
{
    private readonly DrawList m_Last = new();
    private readonly List<(Texture Texture, int Version)> m_Textures = [];
    private bool m_Remembered;
    private int m_FontGeneration = -1;

    public FrameChange Compare(DrawList list, int fontGeneration)
    {
        var commands = list.Commands;
        var last = m_Last.Commands;
        bool same = m_Remembered && list.ScreenWidth == m_Last.ScreenWidth && list.ScreenHeight == m_Last.ScreenHeight
            && list.Clear == m_Last.Clear && fontGeneration == m_FontGeneration && commands.Count == last.Count;
        for (int i = 0; i < commands.Count; i++)
        {
            var command = commands[i];
            if (command is MeshCommand or Begin3DCommand) return FrameChange.Live;
            // Checked whatever else changed: a playing video keeps its pace beside a moving progress bar.
            if (command is ImageCommand image && ChangedInPlace(image.Texture)) return FrameChange.Live;
            same = same && command.Equals(last[i]);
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
        m_Last.CopyFrom(list);
        m_Textures.Clear();
        var commands = list.Commands;
        for (int i = 0; i < commands.Count; i++)
            if (commands[i] is ImageCommand image) m_Textures.Add((image.Texture, image.Texture.Version));
        m_Remembered = true;
        m_FontGeneration = fontGeneration;
    }
}
