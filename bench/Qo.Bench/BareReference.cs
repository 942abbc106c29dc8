/*
 * Draws a frame's exported meshes in a plain raylib window, giving frame times to set beside the
 * application's. Frames reads the views, uploads each mesh once, times every frame with DrawView
 * doing the drawing, and prints lines that Runner picks out by their wording. FirstFrame needs no
 * geometry: it opens a window, draws one empty frame and reports it. Uploading, drawing and
 * unloading need the window's graphics context, so they all happen between InitWindow and
 * CloseWindow.
 */
using System.Diagnostics;
using System.Numerics;
using Qo.Engine.Rendering;
using Raylib_cs;

namespace Qo.Bench;

/// <summary>The floor to compare against: a bare raylib window drawing a frame's exported triangles with the default shader.</summary>
/// <remarks>Raylib's own defaults throughout (back faces culled, no lighting), static meshes uploaded once; nothing of the application runs.</remarks>
internal static unsafe class BareReference
{
    /// <summary>Opens a window, draws its first frame, says so and closes: the start-up floor.</summary>
    public static int FirstFrame()
    {
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.InitWindow(Runner.WIDTH, Runner.HEIGHT, "bare");
        Raylib.BeginDrawing();
        Raylib.ClearBackground(Color.RayWhite);
        Raylib.EndDrawing();
        // Runner takes the time at which this text arrives, so it is flushed before the window
        // closes and teardown stays out of the figure.
        Console.Out.WriteLine("first frame");
        Console.Out.Flush();
        Raylib.CloseWindow();
        return 0;
    }

    /// <summary>Draws the exported geometry for a number of frames and prints their median and 95th percentile as the application's timing run does.</summary>
    public static int Frames(string geometryPath, int frames)
    {
        var (width, height, views) = FrameGeometry.Read(File.ReadAllBytes(geometryPath));
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        // A width or height of zero in the geometry falls back to Runner's size, each on its own.
        Raylib.InitWindow(width > 0 ? width : Runner.WIDTH, height > 0 ? height : Runner.HEIGHT, "bare");
        var material = Raylib.LoadMaterialDefault();
        // ToArray forces the uploads here, before any timing; a lazy query would upload again on
        // each use. Both arrays run parallel to views, and a null target means the view draws into
        // the window.
        var uploaded = views.Select(v => v.Meshes.Select(Upload).ToArray()).ToArray();
        var targets = views.Select(v => v.TargetWidth > 0 ? Raylib.LoadRenderTexture(v.TargetWidth, v.TargetHeight) : (RenderTexture2D?)null).ToArray();
        var samples = new List<double>(frames);
        for (int f = 0; f < frames; f++)
        {
            long start = Stopwatch.GetTimestamp();
            Raylib.BeginDrawing();
            Raylib.ClearBackground(Color.Black);
            for (int v = 0; v < views.Count; v++) DrawView(views[v], uploaded[v], targets[v], material);
            Raylib.EndDrawing();
            samples.Add(Stopwatch.GetElapsedTime(start).TotalMilliseconds);
        }
        Console.Out.WriteLine($"bare, {frames} frames at {Raylib.GetRenderWidth()}x{Raylib.GetRenderHeight()}, {uploaded.Sum(u => u.Length)} meshes");
        // The name "frame" has to stay: Runner's pattern looks for a line that begins "frame:
        // median".
        Console.Out.WriteLine(Stats.Summary("frame", samples));
        Console.Out.WriteLine(Stats.PeakMemory());
        foreach (var m in uploaded.SelectMany(u => u)) Raylib.UnloadMesh(m);
        foreach (var t in targets) if (t is { } rt) Raylib.UnloadRenderTexture(rt);
        Raylib.CloseWindow();
        return 0;
    }

    private static void DrawView(FrameGeometry.View view, Raylib_cs.Mesh[] meshes, RenderTexture2D? target, Raylib_cs.Material material)
    {
        int fboWidth = target?.Texture.Width ?? Raylib.GetRenderWidth(), fboHeight = target?.Texture.Height ?? Raylib.GetRenderHeight();
        if (target is { } rt) Raylib.BeginTextureMode(rt);
        var vp = view.Viewport.width > 0 && view.Viewport.height > 0 ? view.Viewport : new RectF(0, 0, fboWidth, fboHeight);
        int x = (int)vp.x, w = Math.Max(1, (int)vp.width), h = Math.Max(1, (int)vp.height);
        // OpenGL counts a viewport's y from the bottom edge, the view from the top: in a target
        // 720 high, y 100 and height 200 give 720 - 300 = 420.
        int glY = fboHeight - ((int)vp.y + h);
        // Anything still batched must be drawn before the viewport changes, or it would land in
        // the new one.
        Rlgl.DrawRenderBatchActive();
        Rlgl.Viewport(x, glY, w, h);
        var c = view.Camera;
        // In orthographic mode raylib takes the full height of the view in place of an angle,
        // hence the doubling: size 5 becomes 10.
        var camera = new Camera3D(c.Position, c.Target, c.Up.LengthSquared() > 0 ? c.Up : Vector3.UnitY, c.Orthographic ? c.OrthographicSize * 2 : c.FieldOfView,
            c.Orthographic ? CameraProjection.Orthographic : CameraProjection.Perspective);
        Raylib.BeginMode3D(camera);
        foreach (var mesh in meshes) Raylib.DrawMesh(mesh, material, Matrix4x4.Identity);
        Raylib.EndMode3D();
        if (target is not null) Raylib.EndTextureMode();
        Rlgl.Viewport(0, 0, Raylib.GetRenderWidth(), Raylib.GetRenderHeight());
    }

    private static Raylib_cs.Mesh Upload(Qo.Engine.Rendering.Mesh mesh)
    {
        int n = mesh.Vertices.Length, ni = mesh.Indices.Length;
        // The buffers come from raylib's allocator because UnloadMesh frees them with it. Without
        // indices each three vertices form a triangle, so 36 vertices make 12.
        var m = new Raylib_cs.Mesh
        {
            VertexCount = n,
            TriangleCount = ni > 0 ? ni / 3 : n / 3,
            Vertices = (float*)Raylib.MemAlloc((uint)(n * 12)),
            Normals = (float*)Raylib.MemAlloc((uint)(n * 12)),
            TexCoords = (float*)Raylib.MemAlloc((uint)(n * 8)),
            Colors = (byte*)Raylib.MemAlloc((uint)(n * 4)),
            Indices = ni > 0 ? (ushort*)Raylib.MemAlloc((uint)(ni * 2)) : null,
        };
        mesh.Vertices.CopyTo(new Span<Vector3>(m.Vertices, n));
        // Normals or texture coordinates that do not match the vertex count are left out, and
        // their buffers keep the zeros MemAlloc gives.
        if (mesh.Normals.Length == n) mesh.Normals.CopyTo(new Span<Vector3>(m.Normals, n));
        if (mesh.Uv.Length == n) mesh.Uv.CopyTo(new Span<Vector2>(m.TexCoords, n));
        var colours = new Span<byte>(m.Colors, n * 4);
        // Vertices without a colour stay white, and alpha stays 255 throughout because the loop
        // writes only red, green and blue.
        colours.Fill(255);
        for (int i = 0; i < mesh.Colors.Length && i < n; i++)
        {
            colours[i * 4] = mesh.Colors[i].R8;
            colours[i * 4 + 1] = mesh.Colors[i].G8;
            colours[i * 4 + 2] = mesh.Colors[i].B8;
        }
        mesh.Indices.CopyTo(new Span<ushort>(m.Indices, ni));
        // The upload stores its buffer ids in the struct, so m is returned only afterwards; false
        // asks for static buffers.
        Raylib.UploadMesh(ref m, false);
        return m;
    }
}
