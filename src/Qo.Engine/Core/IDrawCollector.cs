using Qo.Engine.Rendering;

namespace Qo.Engine;

/// <summary>Something that adds draw commands for the screen, given an object tree traversal by the app.</summary>
public interface IDrawCollector
{
    /// <summary>Order among collectors (3D first, then screen-space overlays).</summary>
    int Order { get; }

    /// <summary>Adds this frame's commands.</summary>
    void Collect(App app, DrawList list);
}
