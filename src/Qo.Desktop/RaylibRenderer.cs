using System.Numerics;
using Qo.Engine;
using Qo.Engine.Rendering;
using Raylib_cs;

namespace Qo.Desktop;

/// <summary>Draws a frame's <see cref="DrawList"/> through raylib, between BeginDrawing and EndDrawing.</summary>
/// <remarks>
/// Coordinates are screen pixels with y down. Rotations are in degrees, clockwise on screen, about the centre.
/// GPU copies of textures, meshes and render targets are made on first use and kept by object identity; copies of
/// objects the engine no longer holds are released every few hundred frames. Main thread only.
/// </remarks>
internal sealed unsafe partial class RaylibRenderer : IDisposable
{
    private const int SWEEP_FRAMES = 300;

    private readonly FontAtlas m_Fonts;
    private readonly GpuTextures m_Textures = new();
    private readonly List<Vector2> m_Outer = [];
    private readonly List<Vector2> m_Inner = [];
    private readonly HashSet<string> m_Warned = [];
    private readonly List<MeshCommand> m_Order = [];
    private int m_Frame;

    public RaylibRenderer(FontAtlas fonts)
    {
        m_Fonts = fonts;
        m_Meshes = new GpuMeshes();
        m_Shader = new LitShader();
        m_Material = Raylib.LoadMaterialDefault();
        m_Material.Shader = m_Shader.Shader;
        m_BlendShader = new LitShader(blend: true);
        m_BlendMaterial = Raylib.LoadMaterialDefault();
        m_BlendMaterial.Shader = m_BlendShader.Shader;
        m_LiquidShader = new LitShader(liquid: true);
        m_LiquidMaterial = Raylib.LoadMaterialDefault();
        m_LiquidMaterial.Shader = m_LiquidShader.Shader;
        m_Patient = new PatientShader();
        m_PatientMaterial = Raylib.LoadMaterialDefault();
        m_Eye = new EyeShader();
        m_EyeMaterial = Raylib.LoadMaterialDefault();
        if (m_Eye.IsValid) m_EyeMaterial.Shader = m_Eye.Shader;

    }

    /// <summary>Screen size of the frame being drawn.</summary>
    private int ScreenWidth { get; set; }
    private int ScreenHeight { get; set; }

    /// <summary>Draws every command of the list onto the current frame.</summary>
    public void Render(DrawList list)
    {
        ScreenWidth = Raylib.GetRenderWidth();
        ScreenHeight = Raylib.GetRenderHeight();
        Raylib.ClearBackground(list.Clear.ToRaylib());
        // Only meshes that say they are closed are culled; others come with either winding and depth decides what shows.
        Rlgl.DisableBackfaceCulling();
        m_Culling = CULL_NONE;
        m_Clips.Clear();
        var commands = list.Commands;
        for (int i = 0; i < commands.Count; i++)
        {
            if (commands[i] is MeshCommand && m_In3D && m_Camera is { } camera)
            {
                // A camera's run of meshes goes out opaque first, nearest first, so hidden fragments fail the depth test before they are shaded.
                int end = i;
                while (end < commands.Count && commands[end] is MeshCommand) end++;
                foreach (var mesh in DrawOrder.Sort(commands, i, end, camera, m_Order)) DrawSafely(mesh);
                i = end - 1;
                continue;
            }
            DrawSafely(commands[i]);
        }
        if (m_In3D) End3D();
        if (m_Clips.Count > 0)
        {
            WarnOnce("unbalanced-push", $"{m_Clips.Count} clip(s) pushed and never popped in a frame");
            m_Clips.Clear();
            Raylib.EndScissorMode();
        }
        if (++m_Frame % SWEEP_FRAMES == 0) SweepUnused();
    }

    private void DrawSafely(DrawCommand command)
    {
        try
        {
            Draw(command);
        }
        catch (Exception e) when (e is ArgumentException or InvalidOperationException or OverflowException)
        {
            WarnOnce(command.GetType().Name + e.GetType().Name, $"{command.GetType().Name} not drawn: {e.Message}");
        }
    }

    private void Draw(DrawCommand command)
    {
        switch (command)
        {
            case RectCommand r: DrawRect(r); break;
            case ShadowCommand s: DrawShadow(s); break;
            case ImageCommand i: DrawImage(i); break;
            case RadialCommand r: DrawRadial(r); break;
            case TextCommand t: m_Fonts.Draw(t.Text, t.Position, t.FontSize, t.Color.ToRaylib(), t.Bold); break;
            case LineCommand l: Raylib.DrawLineEx(l.From, l.To, MathF.Max(1, l.Thickness), l.Color.ToRaylib()); break;
            case PushClipCommand p: PushClip(p.Rect); break;
            case PopClipCommand: PopClip(); break;
            case Begin3DCommand b: Begin3D(b); break;
            case MeshCommand m: DrawMesh(m); break;
            case End3DCommand: End3D(); break;
            case RenderTargetImageCommand t: DrawRenderTarget(t); break;
            default: WarnOnce(command.GetType().Name, $"no drawing for {command.GetType().Name}"); break;
        }
    }

    private void DrawRect(RectCommand r)
    {
        if (r.Rect.width <= 0 || r.Rect.height <= 0) return;
        bool turned = BeginRotated(r.Rect, r.RotationDegrees, out var local);
        float radius = Shapes.ClampRadius(local, r.Radius);
        float border = Math.Clamp(r.BorderWidth, 0, MathF.Min(local.width, local.height) / 2f);
        if (border <= 0 || r.Border.a <= 0)
        {
            FillRounded(local, radius, r.Fill.ToRaylib());
        }
        else
        {
            var inner = new RectF(local.x + border, local.y + border, local.width - 2 * border, local.height - 2 * border);
            if (r.Fill.a > 0) FillRounded(inner, MathF.Max(0, radius - border), r.Fill.ToRaylib());
            StrokeRounded(local, radius, inner, MathF.Max(0, radius - border), r.Border.ToRaylib());
        }
        if (turned) Rlgl.PopMatrix();
    }

    private void DrawShadow(ShadowCommand s)
    {
        if (s.Color.a <= 0) return;
        if (s.Blur <= 0)
        {
            FillRounded(s.Rect, s.Radius, s.Color.ToRaylib());
            return;
        }
        // Layers from the widest in, each adding a little of the colour: where all overlap (under the rectangle)
        // they add up to the shadow's alpha, and the edge fades outwards in steps of about 3 px.
        int layers = Math.Clamp((int)MathF.Ceiling(s.Blur / 3f), 4, 16);
        float alpha = 1f - MathF.Pow(1f - Math.Clamp(s.Color.a, 0f, 1f), 1f / layers);
        var layer = s.Color.WithAlpha(alpha).ToRaylib();
        for (int i = layers; i >= 1; i--)
        {
            float grow = s.Blur * (i - 0.5f) / layers;
            var rect = new RectF(s.Rect.x - grow, s.Rect.y - grow, s.Rect.width + 2 * grow, s.Rect.height + 2 * grow);
            FillRounded(rect, s.Radius + grow, layer);
        }
    }

    private void DrawImage(ImageCommand i)
    {
        if (i.Rect.width <= 0 || i.Rect.height <= 0) return;
        if (!m_Textures.TryGet(i.Texture, out var texture)) return;
        bool turned = BeginRotated(i.Rect, i.RotationDegrees, out var local);
        float radius = Shapes.ClampRadius(local, i.Radius);
        if (radius < 0.5f)
        {
            var source = new Rectangle(i.Source.x * texture.Width, i.Source.y * texture.Height, i.Source.width * texture.Width, i.Source.height * texture.Height);
            Raylib.DrawTexturePro(texture, source, local.ToRaylib(), Vector2.Zero, 0, i.Tint.ToRaylib());
        }
        else
        {
            Shapes.RoundedRect(local, radius, Shapes.ArcSegments(radius, MathF.PI / 2), m_Outer);
            Fan(local.center, m_Outer, i.Tint.ToRaylib(), texture.Id, new UvMap(local, i.Source));
        }
        if (turned) Rlgl.PopMatrix();
    }

    private void DrawRadial(RadialCommand r)
    {
        if (r.OuterRadius <= 0 || r.Amount == 0 || r.Color.a <= 0) return;
        float sweep = Math.Clamp(r.Amount, -1f, 1f) * MathF.Tau;
        int segments = Shapes.ArcSegments(r.OuterRadius, sweep);
        Shapes.Arc(r.Center, r.OuterRadius, r.StartDegrees, r.Amount, segments, m_Outer);
        var color = r.Color.ToRaylib();
        if (r.InnerRadius <= 0)
        {
            Fan(r.Center, m_Outer, color, 0, null, closed: false);
            return;
        }
        Shapes.Arc(r.Center, MathF.Min(r.InnerRadius, r.OuterRadius), r.StartDegrees, r.Amount, segments, m_Inner);
        Strip(m_Outer, m_Inner, color, closed: false);
    }

    private void FillRounded(RectF rect, float radius, Raylib_cs.Color color)
    {
        if (rect.width <= 0 || rect.height <= 0 || color.A == 0) return;
        radius = Shapes.ClampRadius(rect, radius);
        if (radius < 0.5f)
        {
            Raylib.DrawRectangleRec(rect.ToRaylib(), color);
            return;
        }
        Shapes.RoundedRect(rect, radius, Shapes.ArcSegments(radius, MathF.PI / 2), m_Outer);
        Fan(rect.center, m_Outer, color, 0, null);
    }

    private void StrokeRounded(RectF outer, float outerRadius, RectF inner, float innerRadius, Raylib_cs.Color color)
    {
        int segments = Shapes.ArcSegments(MathF.Max(outerRadius, 1), MathF.PI / 2);
        Shapes.RoundedRect(outer, outerRadius, segments, m_Outer);
        Shapes.RoundedRect(inner, innerRadius, segments, m_Inner);
        Strip(m_Outer, m_Inner, color, closed: true);
    }

    // Triangles from a centre to each edge of an outline; with a texture, uv maps each point into it.
    // rlgl's Begin gives a new draw call the default texture whenever the mode changes, and a texture set after
    // Begin can leave that call in quad mode; so textured fans go as quads whose last corner repeats, as raylib's own shapes do.
    private static void Fan(Vector2 centre, List<Vector2> points, Raylib_cs.Color color, uint texture, UvMap? uv, bool closed = true)
    {
        int edges = closed ? points.Count : points.Count - 1;
        if (edges < 1) return;
        bool textured = texture != 0;
        Rlgl.CheckRenderBatchLimit(edges * 4);
        if (textured) Rlgl.SetTexture(texture);
        Rlgl.Begin(textured ? DrawMode.Quads : DrawMode.Triangles);
        Rlgl.Color4ub(color.R, color.G, color.B, color.A);
        for (int i = 0; i < edges; i++)
        {
            var a = points[i];
            var b = points[(i + 1) % points.Count];
            Vertex(centre, uv);
            Vertex(b, uv);
            Vertex(a, uv);
            if (textured) Vertex(a, uv);
        }
        Rlgl.End();
        if (textured) Rlgl.SetTexture(0);
    }

    // Quads between two outlines with the same number of points (a border or a ring).
    private static void Strip(List<Vector2> outer, List<Vector2> inner, Raylib_cs.Color color, bool closed)
    {
        int edges = closed ? outer.Count : outer.Count - 1;
        if (edges < 1 || inner.Count != outer.Count) return;
        Rlgl.CheckRenderBatchLimit(edges * 6);
        Rlgl.Begin(DrawMode.Triangles);
        Rlgl.Color4ub(color.R, color.G, color.B, color.A);
        for (int i = 0; i < edges; i++)
        {
            int j = (i + 1) % outer.Count;
            Rlgl.Vertex2f(outer[i].X, outer[i].Y);
            Rlgl.Vertex2f(inner[i].X, inner[i].Y);
            Rlgl.Vertex2f(outer[j].X, outer[j].Y);
            Rlgl.Vertex2f(outer[j].X, outer[j].Y);
            Rlgl.Vertex2f(inner[i].X, inner[i].Y);
            Rlgl.Vertex2f(inner[j].X, inner[j].Y);
        }
        Rlgl.End();
    }

    private static void Vertex(Vector2 p, UvMap? uv)
    {
        if (uv is { } map)
        {
            var t = map.At(p);
            Rlgl.TexCoord2f(t.X, t.Y);
        }
        Rlgl.Vertex2f(p.X, p.Y);
    }

    // Maps a point of a screen rectangle to the texture's source rectangle.
    private readonly record struct UvMap(RectF Local, RectF Source)
    {
        public Vector2 At(Vector2 p) => new(
            Source.x + (p.X - Local.x) / Local.width * Source.width,
            Source.y + (p.Y - Local.y) / Local.height * Source.height);
    }

    // Starts drawing in a frame whose origin is the rectangle's centre, turned clockwise by the angle, and gives the
    // rectangle in that frame; true when the caller ends it with PopMatrix.
    private static bool BeginRotated(RectF rect, float degrees, out RectF local)
    {
        if (degrees == 0 || !float.IsFinite(degrees))
        {
            local = rect;
            return false;
        }
        var c = rect.center;
        Rlgl.PushMatrix();
        Rlgl.Translatef(c.X, c.Y, 0);
        Rlgl.Rotatef(degrees, 0, 0, 1);
        local = new RectF(-rect.width / 2, -rect.height / 2, rect.width, rect.height);
        return true;
    }

    private void WarnOnce(string key, string message)
    {
        if (m_Warned.Add(key)) Log.Warning(message);
    }

    private void SweepUnused()
    {
        m_Textures.Sweep();
        m_Meshes.Sweep();
        m_Targets.Sweep();
    }

    public void Dispose()
    {
        m_Textures.Dispose();
        m_Meshes.Dispose();
        m_Targets.Dispose();
        ReleaseMaterial();
        m_Shader.Dispose();
        m_BlendShader.Dispose();
        m_LiquidShader.Dispose();
        m_Patient.Dispose();
        m_Eye.Dispose();
    }
}
