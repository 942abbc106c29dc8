using System.Numerics;

namespace Qo.Engine.Rendering;

/// <summary>One thing to draw; the host turns commands into calls of its graphics library.</summary>
public abstract record DrawCommand;

/// <summary>A filled rectangle in screen pixels (y down), with rounded corners, an inner border and a rotation about its centre.</summary>
public sealed record RectCommand(RectF Rect, Color Fill, float Radius = 0, float BorderWidth = 0, Color Border = default, float RotationDegrees = 0) : DrawCommand;

/// <summary>A soft shadow under a rounded rectangle.</summary>
public sealed record ShadowCommand(RectF Rect, float Radius, float Blur, Color Color) : DrawCommand;

/// <summary>A texture drawn into a screen rectangle from a source rectangle in 0-1 texture coordinates (y down).</summary>
public sealed record ImageCommand(RectF Rect, Texture Texture, RectF Source, Color Tint, float RotationDegrees = 0, float Radius = 0) : DrawCommand;

/// <summary>A pie-shaped part of a disc or ring: <paramref name="Amount"/> of a full turn from <paramref name="StartDegrees"/> (0 = up), clockwise.</summary>
public sealed record RadialCommand(Vector2 Center, float OuterRadius, float InnerRadius, float StartDegrees, float Amount, Color Color) : DrawCommand;

/// <summary>A run of text on one line, with its top-left corner in screen pixels.</summary>
public sealed record TextCommand(string Text, Vector2 Position, float FontSize, Color Color, bool Bold = false) : DrawCommand;

/// <summary>A straight line.</summary>
public sealed record LineCommand(Vector2 From, Vector2 To, float Thickness, Color Color) : DrawCommand;

/// <summary>Restricts later commands to a screen rectangle until the matching <see cref="PopClipCommand"/>.</summary>
public sealed record PushClipCommand(RectF Rect) : DrawCommand;

/// <summary>Ends the innermost clip.</summary>
public sealed record PopClipCommand : DrawCommand;

/// <summary>A camera's view for the 3D commands that follow, into the screen or a render target.</summary>
public sealed record Begin3DCommand(CameraView View, RenderTarget? Target, RectF Viewport) : DrawCommand;

/// <summary>A mesh with a material and a world matrix (System.Numerics layout, row vectors).</summary>
public sealed record MeshCommand(Mesh Mesh, Material Material, Matrix4x4 World) : DrawCommand;

/// <summary>Ends the 3D commands of a camera.</summary>
public sealed record End3DCommand : DrawCommand;

/// <summary>Shows a render target in a screen rectangle, optionally only a part of it (0-1 coordinates, y down, as seen on screen).</summary>
public sealed record RenderTargetImageCommand(RectF Rect, RenderTarget Target, Color Tint, RectF? Source = null) : DrawCommand;

/// <summary>What a 3D camera sees.</summary>
public readonly record struct CameraView(
    Vector3 Position,
    Vector3 Target,
    Vector3 Up,
    float FieldOfView,
    bool Orthographic,
    float OrthographicSize,
    float Near,
    float Far,
    Color? Clear);

/// <summary>The commands of one frame, in drawing order.</summary>
public sealed class DrawList
{
    private readonly List<DrawCommand> m_Commands = [];

    /// <summary>Screen width in pixels.</summary>
    public int ScreenWidth { get; set; }
    /// <summary>Screen height in pixels.</summary>
    public int ScreenHeight { get; set; }
    /// <summary>Background colour of the frame.</summary>
    public Color Clear { get; set; } = Color.black;
    /// <summary>The commands in order.</summary>
    public IReadOnlyList<DrawCommand> Commands => m_Commands;

    /// <summary>Appends a command.</summary>
    public void Add(DrawCommand command) => m_Commands.Add(command);

    /// <summary>Removes every command.</summary>
    public void Reset() => m_Commands.Clear();
}

/// <summary>Measures text the way the renderer will draw it.</summary>
public interface ITextMeasurer
{
    /// <summary>Width and height of one line of text at a font size in pixels.</summary>
    Vector2 Measure(string text, float fontSize, bool bold = false);

    /// <summary>Distance between two baselines at a font size.</summary>
    float LineHeight(float fontSize);
}

/// <summary>A measurer with fixed advances, used headless so layouts are deterministic.</summary>
public sealed class FixedTextMeasurer : ITextMeasurer
{
    /// <inheritdoc />
    public Vector2 Measure(string text, float fontSize, bool bold = false)
    {
        float w = 0;
        foreach (var ch in text)
            w += ch == ' ' ? 0.3f : ch >= 0x1100 ? 1.0f : char.IsUpper(ch) ? 0.65f : 0.55f;
        return new Vector2(w * fontSize, fontSize * 1.2f);
    }

    /// <inheritdoc />
    public float LineHeight(float fontSize) => fontSize * 1.2f;
}
