using System.Numerics;

namespace Qo.Engine.Rendering;

/// <summary>One thing to draw; the host turns commands into calls of its graphics library.</summary>
/// <remarks>
/// Commands compare by value. Those a <see cref="DrawList"/> hands out are its own and are refilled by the next
/// frame's collection, so whoever keeps a frame for later keeps a copy (<see cref="DrawList.CopyFrom"/>).
/// </remarks>
public abstract record DrawCommand;

/// <summary>A filled rectangle in screen pixels (y down), with rounded corners, an inner border and a rotation about its centre.</summary>
public sealed record RectCommand(RectF Rect, Color Fill, float Radius = 0, float BorderWidth = 0, Color Border = default, float RotationDegrees = 0) : DrawCommand
{
    /// <summary>The rectangle.</summary>
    public RectF Rect { get; internal set; } = Rect;
    /// <summary>The fill colour.</summary>
    public Color Fill { get; internal set; } = Fill;
    /// <summary>The corner radius.</summary>
    public float Radius { get; internal set; } = Radius;
    /// <summary>The width of the inner border.</summary>
    public float BorderWidth { get; internal set; } = BorderWidth;
    /// <summary>The border colour.</summary>
    public Color Border { get; internal set; } = Border;
    /// <summary>The rotation about the centre.</summary>
    public float RotationDegrees { get; internal set; } = RotationDegrees;
}

/// <summary>A soft shadow under a rounded rectangle.</summary>
public sealed record ShadowCommand(RectF Rect, float Radius, float Blur, Color Color) : DrawCommand
{
    /// <summary>The rectangle casting the shadow.</summary>
    public RectF Rect { get; internal set; } = Rect;
    /// <summary>The corner radius.</summary>
    public float Radius { get; internal set; } = Radius;
    /// <summary>How far the shadow fades out.</summary>
    public float Blur { get; internal set; } = Blur;
    /// <summary>The shadow colour.</summary>
    public Color Color { get; internal set; } = Color;
}

/// <summary>A texture drawn into a screen rectangle from a source rectangle in 0-1 texture coordinates (y down).</summary>
public sealed record ImageCommand(RectF Rect, Texture Texture, RectF Source, Color Tint, float RotationDegrees = 0, float Radius = 0) : DrawCommand
{
    /// <summary>The screen rectangle.</summary>
    public RectF Rect { get; internal set; } = Rect;
    /// <summary>The texture.</summary>
    public Texture Texture { get; internal set; } = Texture;
    /// <summary>The part of the texture shown.</summary>
    public RectF Source { get; internal set; } = Source;
    /// <summary>The tint.</summary>
    public Color Tint { get; internal set; } = Tint;
    /// <summary>The rotation about the centre.</summary>
    public float RotationDegrees { get; internal set; } = RotationDegrees;
    /// <summary>The corner radius.</summary>
    public float Radius { get; internal set; } = Radius;
}

/// <summary>A pie-shaped part of a disc or ring: <paramref name="Amount"/> of a full turn from <paramref name="StartDegrees"/> (0 = up), clockwise.</summary>
public sealed record RadialCommand(Vector2 Center, float OuterRadius, float InnerRadius, float StartDegrees, float Amount, Color Color) : DrawCommand
{
    /// <summary>The centre.</summary>
    public Vector2 Center { get; internal set; } = Center;
    /// <summary>The outer radius.</summary>
    public float OuterRadius { get; internal set; } = OuterRadius;
    /// <summary>The inner radius (0 for a disc).</summary>
    public float InnerRadius { get; internal set; } = InnerRadius;
    /// <summary>Where the part starts, 0 = up.</summary>
    public float StartDegrees { get; internal set; } = StartDegrees;
    /// <summary>The part of a full turn.</summary>
    public float Amount { get; internal set; } = Amount;
    /// <summary>The colour.</summary>
    public Color Color { get; internal set; } = Color;
}

/// <summary>A run of text on one line, with its top-left corner in screen pixels.</summary>
public sealed record TextCommand(string Text, Vector2 Position, float FontSize, Color Color, bool Bold = false) : DrawCommand
{
    /// <summary>The text.</summary>
    public string Text { get; internal set; } = Text;
    /// <summary>The top-left corner.</summary>
    public Vector2 Position { get; internal set; } = Position;
    /// <summary>The font size in pixels.</summary>
    public float FontSize { get; internal set; } = FontSize;
    /// <summary>The colour.</summary>
    public Color Color { get; internal set; } = Color;
    /// <summary>Whether the bold face is used.</summary>
    public bool Bold { get; internal set; } = Bold;
}

/// <summary>A straight line.</summary>
public sealed record LineCommand(Vector2 From, Vector2 To, float Thickness, Color Color) : DrawCommand
{
    /// <summary>The start.</summary>
    public Vector2 From { get; internal set; } = From;
    /// <summary>The end.</summary>
    public Vector2 To { get; internal set; } = To;
    /// <summary>The thickness.</summary>
    public float Thickness { get; internal set; } = Thickness;
    /// <summary>The colour.</summary>
    public Color Color { get; internal set; } = Color;
}

/// <summary>Restricts later commands to a screen rectangle until the matching <see cref="PopClipCommand"/>.</summary>
public sealed record PushClipCommand(RectF Rect) : DrawCommand
{
    /// <summary>The clip rectangle.</summary>
    public RectF Rect { get; internal set; } = Rect;
}

/// <summary>Ends the innermost clip.</summary>
public sealed record PopClipCommand : DrawCommand;

/// <summary>A camera's view for the 3D commands that follow, into the screen or a render target.</summary>
public sealed record Begin3DCommand(CameraView View, RenderTarget? Target, RectF Viewport) : DrawCommand
{
    /// <summary>The camera's view.</summary>
    public CameraView View { get; internal set; } = View;
    /// <summary>The render target, or null for the screen.</summary>
    public RenderTarget? Target { get; internal set; } = Target;
    /// <summary>The viewport in pixels of the screen or target.</summary>
    public RectF Viewport { get; internal set; } = Viewport;
}

/// <summary>A mesh with a material and a world matrix (System.Numerics layout, row vectors).</summary>
public sealed record MeshCommand(Mesh Mesh, Material Material, Matrix4x4 World) : DrawCommand
{
    /// <summary>The mesh.</summary>
    public Mesh Mesh { get; internal set; } = Mesh;
    /// <summary>The material.</summary>
    public Material Material { get; internal set; } = Material;
    /// <summary>The world matrix.</summary>
    public Matrix4x4 World { get; internal set; } = World;
}

/// <summary>Ends the 3D commands of a camera.</summary>
public sealed record End3DCommand : DrawCommand;

/// <summary>Shows a render target in a screen rectangle, optionally only a part of it (0-1 coordinates, y down, as seen on screen).</summary>
public sealed record RenderTargetImageCommand(RectF Rect, RenderTarget Target, Color Tint, RectF? Source = null) : DrawCommand
{
    /// <summary>The screen rectangle.</summary>
    public RectF Rect { get; internal set; } = Rect;
    /// <summary>The render target.</summary>
    public RenderTarget Target { get; internal set; } = Target;
    /// <summary>The tint.</summary>
    public Color Tint { get; internal set; } = Tint;
    /// <summary>The part shown, or null for all of it.</summary>
    public RectF? Source { get; internal set; } = Source;
}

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
/// <remarks>
/// The list owns the commands its Add methods hand out and fills the same objects again after <see cref="Reset"/>,
/// so collecting a frame like the last one allocates nothing.
/// </remarks>
public sealed class DrawList
{
    private static readonly PopClipCommand s_PopClip = new();
    private static readonly End3DCommand s_End3D = new();

    private readonly List<DrawCommand> m_Commands = [];
    private readonly Pool<RectCommand> m_Rects = new(static () => new(default, default));
    private readonly Pool<ShadowCommand> m_Shadows = new(static () => new(default, 0, 0, default));
    private readonly Pool<ImageCommand> m_Images = new(static () => new(default, null!, default, default));
    private readonly Pool<RadialCommand> m_Radials = new(static () => new(default, 0, 0, 0, 0, default));
    private readonly Pool<TextCommand> m_Texts = new(static () => new("", default, 0, default));
    private readonly Pool<LineCommand> m_Lines = new(static () => new(default, default, 0, default));
    private readonly Pool<PushClipCommand> m_Clips = new(static () => new(default(RectF)));
    private readonly Pool<Begin3DCommand> m_Cameras = new(static () => new(default, null, default));
    private readonly Pool<MeshCommand> m_Meshes = new(static () => new(null!, null!, default));
    private readonly Pool<RenderTargetImageCommand> m_TargetImages = new(static () => new(default, null!, default));

    /// <summary>Screen width in pixels.</summary>
    public int ScreenWidth { get; set; }
    /// <summary>Screen height in pixels.</summary>
    public int ScreenHeight { get; set; }
    /// <summary>Background colour of the frame.</summary>
    public Color Clear { get; set; } = Color.black;
    /// <summary>The commands in order.</summary>
    public IReadOnlyList<DrawCommand> Commands => m_Commands;

    /// <summary>Appends a command made elsewhere; it is kept as it is, not copied.</summary>
    public void Add(DrawCommand command) => m_Commands.Add(command);

    /// <summary>Appends a filled rectangle.</summary>
    public void AddRect(RectF rect, Color fill, float radius = 0, float borderWidth = 0, Color border = default, float rotationDegrees = 0)
    {
        var c = m_Rects.Next();
        c.Rect = rect;
        c.Fill = fill;
        c.Radius = radius;
        c.BorderWidth = borderWidth;
        c.Border = border;
        c.RotationDegrees = rotationDegrees;
        m_Commands.Add(c);
    }

    /// <summary>Appends a soft shadow.</summary>
    public void AddShadow(RectF rect, float radius, float blur, Color color)
    {
        var c = m_Shadows.Next();
        c.Rect = rect;
        c.Radius = radius;
        c.Blur = blur;
        c.Color = color;
        m_Commands.Add(c);
    }

    /// <summary>Appends a texture drawn into a rectangle.</summary>
    public void AddImage(RectF rect, Texture texture, RectF source, Color tint, float rotationDegrees = 0, float radius = 0)
    {
        var c = m_Images.Next();
        c.Rect = rect;
        c.Texture = texture;
        c.Source = source;
        c.Tint = tint;
        c.RotationDegrees = rotationDegrees;
        c.Radius = radius;
        m_Commands.Add(c);
    }

    /// <summary>Appends a part of a disc or ring.</summary>
    public void AddRadial(Vector2 center, float outerRadius, float innerRadius, float startDegrees, float amount, Color color)
    {
        var c = m_Radials.Next();
        c.Center = center;
        c.OuterRadius = outerRadius;
        c.InnerRadius = innerRadius;
        c.StartDegrees = startDegrees;
        c.Amount = amount;
        c.Color = color;
        m_Commands.Add(c);
    }

    /// <summary>Appends a run of text.</summary>
    public void AddText(string text, Vector2 position, float fontSize, Color color, bool bold = false)
    {
        var c = m_Texts.Next();
        c.Text = text;
        c.Position = position;
        c.FontSize = fontSize;
        c.Color = color;
        c.Bold = bold;
        m_Commands.Add(c);
    }

    /// <summary>Appends a straight line.</summary>
    public void AddLine(Vector2 from, Vector2 to, float thickness, Color color)
    {
        var c = m_Lines.Next();
        c.From = from;
        c.To = to;
        c.Thickness = thickness;
        c.Color = color;
        m_Commands.Add(c);
    }

    /// <summary>Starts a clip.</summary>
    public void PushClip(RectF rect)
    {
        var c = m_Clips.Next();
        c.Rect = rect;
        m_Commands.Add(c);
    }

    /// <summary>Ends the innermost clip.</summary>
    public void PopClip() => m_Commands.Add(s_PopClip);

    /// <summary>Starts a camera's 3D commands.</summary>
    public void Begin3D(CameraView view, RenderTarget? target, RectF viewport)
    {
        var c = m_Cameras.Next();
        c.View = view;
        c.Target = target;
        c.Viewport = viewport;
        m_Commands.Add(c);
    }

    /// <summary>Appends a mesh.</summary>
    public void AddMesh(Mesh mesh, Material material, Matrix4x4 world)
    {
        var c = m_Meshes.Next();
        c.Mesh = mesh;
        c.Material = material;
        c.World = world;
        m_Commands.Add(c);
    }

    /// <summary>Ends a camera's 3D commands.</summary>
    public void End3D() => m_Commands.Add(s_End3D);

    /// <summary>Appends a render target shown in a rectangle.</summary>
    public void AddRenderTargetImage(RectF rect, RenderTarget target, Color tint, RectF? source = null)
    {
        var c = m_TargetImages.Next();
        c.Rect = rect;
        c.Target = target;
        c.Tint = tint;
        c.Source = source;
        m_Commands.Add(c);
    }

    /// <summary>Removes every command; the list's own commands are filled again by the next frame.</summary>
    public void Reset()
    {
        m_Commands.Clear();
        m_Rects.Reset();
        m_Shadows.Reset();
        m_Images.Reset();
        m_Radials.Reset();
        m_Texts.Reset();
        m_Lines.Reset();
        m_Clips.Reset();
        m_Cameras.Reset();
        m_Meshes.Reset();
        m_TargetImages.Reset();
    }

    /// <summary>Makes this list a copy of another by value, in this list's own commands.</summary>
    public void CopyFrom(DrawList source)
    {
        Reset();
        ScreenWidth = source.ScreenWidth;
        ScreenHeight = source.ScreenHeight;
        Clear = source.Clear;
        foreach (var command in source.m_Commands)
        {
            switch (command)
            {
                case RectCommand c: AddRect(c.Rect, c.Fill, c.Radius, c.BorderWidth, c.Border, c.RotationDegrees); break;
                case ShadowCommand c: AddShadow(c.Rect, c.Radius, c.Blur, c.Color); break;
                case ImageCommand c: AddImage(c.Rect, c.Texture, c.Source, c.Tint, c.RotationDegrees, c.Radius); break;
                case RadialCommand c: AddRadial(c.Center, c.OuterRadius, c.InnerRadius, c.StartDegrees, c.Amount, c.Color); break;
                case TextCommand c: AddText(c.Text, c.Position, c.FontSize, c.Color, c.Bold); break;
                case LineCommand c: AddLine(c.From, c.To, c.Thickness, c.Color); break;
                case PushClipCommand c: PushClip(c.Rect); break;
                case Begin3DCommand c: Begin3D(c.View, c.Target, c.Viewport); break;
                case MeshCommand c: AddMesh(c.Mesh, c.Material, c.World); break;
                case RenderTargetImageCommand c: AddRenderTargetImage(c.Rect, c.Target, c.Tint, c.Source); break;
                // Commands without fields (the ends of clips and cameras) are the same wherever they appear.
                default: m_Commands.Add(command); break;
            }
        }
    }

    private sealed class Pool<T>(Func<T> create) where T : DrawCommand
    {
        private readonly List<T> m_Items = [];
        private int m_Used;

        public T Next()
        {
            if (m_Used == m_Items.Count) m_Items.Add(create());
            return m_Items[m_Used++];
        }

        public void Reset() => m_Used = 0;
    }
}

/// <summary>Measures text the way the renderer will draw it.</summary>
public interface ITextMeasurer
{
    /// <summary>Width and height of one line of text at a font size in pixels.</summary>
    Vector2 Measure(string text, float fontSize, bool bold = false);

    /// <summary>Distance between two baselines at a font size.</summary>
    float LineHeight(float fontSize);

    /// <summary>Changes whenever earlier measurements may no longer hold (glyphs were added to the fonts), so cached layouts are redone.</summary>
    int Generation => 0;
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
