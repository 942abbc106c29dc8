/*
 * Draws the 3D part of a frame: cameras, their meshes and the images of the render targets they
 * drew into. Begin3D sets up target, viewport, matrices and lighting, DrawMesh picks one of
 * several shaders by the material, and End3D puts back the state that 2D drawing relies on. The
 * order is therefore Begin3D, meshes, End3D; the flags for an open camera and a bound target
 * record what has to be undone. The clip stack counts in screen pixels, so it is suspended
 * whenever a target is bound and applied again afterwards.
 */
using System.Numerics;
using System.Runtime.InteropServices;
using Qo.Engine.Rendering;
using Raylib_cs;

namespace Qo.Desktop;

internal sealed unsafe partial class RaylibRenderer
{
    private const int GL_DEPTH_BUFFER_BIT = 0x100;
    private static readonly Raylib_cs.Color Transparent = new(0, 0, 0, 0);

    private readonly GpuMeshes m_Meshes;
    private readonly GpuRenderTargets m_Targets = new();
    private readonly LitShader m_Shader;
    /// <summary>
    /// The materials are reused from draw to draw: textures and colours are written into their maps
    /// just before a mesh goes out, so a value that is not rewritten carries over from the previous
    /// mesh.
    /// </summary>
    private Raylib_cs.Material m_Material;
    private readonly LitShader m_BlendShader;
    private Raylib_cs.Material m_BlendMaterial;
    private readonly LitShader m_LiquidShader;
    private Raylib_cs.Material m_LiquidMaterial;
    private readonly PatientShader m_Patient;
    private Raylib_cs.Material m_PatientMaterial;
    private readonly EyeShader m_Eye;
    private Raylib_cs.Material m_EyeMaterial;
    /// <summary>
    /// Direction the current camera's light travels, kept from Begin3D because the eye shader
    /// receives it with each mesh instead of once per camera.
    /// </summary>
    private Vector3 m_KeyLight;
    private const string TRANSPARENT = "_Transparent";
    private const string BLEND_TEXTURE = "_BlendTex";
    private const string BLEND_STRENGTH = "_BlendStrength";
    private const string FILL = "_FillAmount";
    private const string WOBBLE_X = "_WobbleX";
    private const string WOBBLE_Z = "_WobbleZ";
    private const int CULL_NONE = 0;
    private const int CULL_BACK = 1;
    private const int CULL_FRONT = 2;
    /// <summary>
    /// The culling last set through SetCulling. A change made elsewhere would leave this out of
    /// date, and SetCulling would then skip a switch that is needed.
    /// </summary>
    private int m_Culling;
    /// <summary>
    /// True between a successful Begin3D and its End3D. It guards the projection matrix push and
    /// pop, which must stay paired.
    /// </summary>
    private bool m_In3D;
    // Where the current camera stands, while one is drawing.
    private Vector3? m_Camera;
    private bool m_InTarget;

    /// <summary>Starts a camera: into a render target (viewport in its pixels) or into a screen rectangle (whole screen when empty).</summary>
    private void Begin3D(Begin3DCommand b)
    {
        // A camera still open is closed first, so its projection is popped before another is
        // pushed.
        if (m_In3D) End3D();
        // Queued 2D shapes must go out now, while the matrices and viewport they were meant for
        // are still in place.
        Rlgl.DrawRenderBatchActive();
        int fboWidth = ScreenWidth, fboHeight = ScreenHeight;
        if (b.Target is { } target)
        {
            // Without a usable target no camera opens: m_In3D stays false, so the meshes that
            // follow are skipped and End3D does nothing.
            if (!m_Targets.TryGet(target, out var rt, out bool created)) return;
            // The screen clip is in screen pixels; it has no meaning inside the target.
            if (m_Clips.Count > 0) Raylib.EndScissorMode();
            Raylib.BeginTextureMode(rt);
            // A new target is cleared as a whole here, because the later clear covers only the
            // viewport, which may be a part of it.
            if (created) Raylib.ClearBackground(Transparent);
            m_InTarget = true;
            fboWidth = rt.Texture.Width;
            fboHeight = rt.Texture.Height;
        }
        // A viewport without a positive width and height means the whole target or screen. The
        // minimum of one pixel below keeps the aspect ratio from dividing by zero.
        var vp = b.Viewport.width > 0 && b.Viewport.height > 0 ? b.Viewport : new RectF(0, 0, fboWidth, fboHeight);
        int x = (int)MathF.Round(vp.x), y = (int)MathF.Round(vp.y);
        int w = Math.Max(1, (int)MathF.Round(vp.width)), h = Math.Max(1, (int)MathF.Round(vp.height));
        // GL counts viewport rows from the bottom.
        int glY = fboHeight - (y + h);
        // In a framebuffer 720 rows high, a viewport at y 100 with height 200 has its lower edge
        // at row 300 from the top, so glY is 420.
        ClearViewport(x, glY, w, h, b.View.Clear);
        Rlgl.Viewport(x, glY, w, h);

        var view = b.View;
        // Unusable planes are replaced so that the projection stays valid: near 0 becomes 0.01,
        // and near 0.5 with far 0.2 gives a far plane of 1000.5.
        float near = view.Near > 0 ? view.Near : 0.01f;
        float far = view.Far > near ? view.Far : near + 1000f;
        double aspect = (double)w / h;
        Matrix4x4 projection;
        if (view.Orthographic)
        {
            // Half the visible height, as engine cameras give it.
            double top = view.OrthographicSize > 0 ? view.OrthographicSize : 1;
            projection = Raymath.MatrixOrtho(-top * aspect, top * aspect, -top, top, near, far);
        }
        else
        {
            // Degrees, converted to radians below. Anything outside the open range 0 to 180 falls
            // back to 60.
            float fov = view.FieldOfView is > 0 and < 180 ? view.FieldOfView : 60f;
            projection = Raymath.MatrixPerspective(fov * Math.PI / 180.0, aspect, near, far);
        }
        var up = view.Up.LengthSquared() > 0 ? view.Up : Vector3.UnitY;
        // The 2D projection is pushed here for End3D to pop. The model-view matrix is only
        // overwritten, and End3D resets it to identity.
        Rlgl.MatrixMode(Raylib_cs.MatrixMode.Projection);
        Rlgl.PushMatrix();
        Rlgl.LoadIdentity();
        Rlgl.MultMatrixf(projection);
        Rlgl.MatrixMode(Raylib_cs.MatrixMode.ModelView);
        Rlgl.LoadIdentity();
        Rlgl.MultMatrixf(Raymath.MatrixLookAt(view.Position, view.Target, up));
        Rlgl.EnableDepthTest();
        // These shaders take the eye position and light once per camera. The eye shader gets its
        // own in DrawMesh, from m_KeyLight and m_Camera.
        m_Shader.SetViewPosition(view.Position);
        m_Shader.SetLight(KeyLight(view.Position, view.Target, up));
        m_BlendShader.SetViewPosition(view.Position);
        m_BlendShader.SetLight(KeyLight(view.Position, view.Target, up));
        m_LiquidShader.SetViewPosition(view.Position);
        m_LiquidShader.SetLight(KeyLight(view.Position, view.Target, up));
        m_Patient.SetViewPosition(view.Position);
        m_KeyLight = KeyLight(view.Position, view.Target, up);
        m_Patient.SetLight(m_KeyLight);
        m_In3D = true;
        m_Camera = view.Position;
    }

    /// <summary>A key light from above and to the left behind the camera, so every view shows its subject lit whatever its placement.</summary>
    internal static Vector3 KeyLight(Vector3 position, Vector3 target, Vector3 up)
    {
        // The result points the way the light travels, not towards its source. A camera at (0, 0,
        // 5) looking at the origin with y up has right (1, 0, 0) and screen up (0, 1, 0); the sum
        // (0.45, -0.9, -0.6) normalises to about (0.38, -0.77, -0.51): down, to the right and away
        // from the viewer.
        var forward = target - position;
        // A camera standing on its target has no direction to normalise, so the light falls
        // straight down.
        if (forward.LengthSquared() < 1e-12f) return -Vector3.UnitY;
        forward = Vector3.Normalize(forward);
        var right = Vector3.Cross(forward, up);
        // Looking along the up vector makes the cross product vanish; the x axis then serves as
        // right.
        right = right.LengthSquared() < 1e-12f ? Vector3.UnitX : Vector3.Normalize(right);
        var screenUp = Vector3.Cross(right, forward);
        return Vector3.Normalize(forward * 0.6f - screenUp * 0.9f + right * 0.45f);
    }

    private void ClearViewport(int x, int glY, int w, int h, Qo.Engine.Color? clear)
    {
        // Clearing ignores the GL viewport but obeys the scissor, so the scissor confines it to
        // this camera's rectangle.
        Rlgl.EnableScissorTest();
        Rlgl.Scissor(x, glY, w, h);
        // ClearBackground clears colour and depth together. Without a colour only depth is reset,
        // so the camera draws over the picture already there and is not hidden by depths left from
        // an earlier one.
        if (clear is { } c) Raylib.ClearBackground(c.ToRaylib());
        else GlClear(GL_DEPTH_BUFFER_BIT);
        Rlgl.DisableScissorTest();
        // The scissor test was just switched off, which also dropped the screen clip. It comes
        // back only for the screen, as it does not apply inside a target.
        if (!m_InTarget && m_Clips.Count > 0) ApplyClip();
    }

    private void DrawMesh(MeshCommand m)
    {
        if (!m_In3D)
        {
            WarnOnce("mesh-outside-3d", $"mesh '{m.Mesh.Name}' drawn outside a camera; meshes need a Begin3D first");
            return;
        }
        if (!m_Meshes.TryGet(m.Mesh, out var mesh)) return;
        var material = m.Material;
        // The default texture is a single white pixel, so a material without a usable texture
        // shows its plain colour.
        var texture = new Texture2D { Id = Rlgl.GetTextureIdDefault(), Width = 1, Height = 1, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
        if (material.MainTexture is { } main && m_Textures.TryGet(main, out var uploaded)) texture = uploaded;
        SetCulling(m.Mesh.Closed, m.World);
        // When Apply yields no variant, the mesh falls through to the shaders below instead of
        // disappearing. Patient and eye meshes return before the "_Transparent" test, so that
        // value does not hide them here.
        if (material.Shader == PatientShader.NAME && m_Patient.IsValid && m_Patient.Apply(material) is { } variant)
        {
            DrawPatient(mesh, variant, material, texture, m.World);
            return;
        }
        if (material.Shader == EyeShader.NAME && m_Eye.IsValid)
        {
            m_Eye.Apply(material, m_KeyLight, m_Camera ?? Vector3.Zero);
            m_EyeMaterial.Maps[(int)MaterialMapIndex.Albedo].Texture = texture;
            Raylib.DrawMesh(mesh, m_EyeMaterial, RaylibConvert.ToRaylibMatrix(m.World));
            return;
        }
        var scale = material.TextureScales.TryGetValue("_MainTex", out var s) ? s : Vector2.One;
        var offset = material.TextureOffsets.TryGetValue("_MainTex", out var o) ? o : Vector2.Zero;
        // A material faded out by "_Transparent" is not drawn at all.
        if (material.Floats.TryGetValue(TRANSPARENT, out float shown) && shown <= 0) return;
        var colour = material.Color with { a = DrawOrder.LitAlpha(material) };
        // Taken only when the overlay texture is available; otherwise the mesh is drawn by one of
        // the branches below, without the overlay.
        if (material.GetTexture(BLEND_TEXTURE) is { } over && m_BlendShader.IsValid && m_Textures.TryGet(over, out var overlay))
        {
            m_BlendShader.SetUvTransform(scale, offset);
            m_BlendShader.SetBlendStrength(material.GetFloat(BLEND_STRENGTH));
            m_BlendMaterial.Maps[(int)MaterialMapIndex.Albedo].Texture = texture;
            m_BlendMaterial.Maps[(int)MaterialMapIndex.Albedo].Color = colour.ToRaylib();
            // The metalness place carries the overlay picture here, next to the base texture in
            // the albedo place.
            m_BlendMaterial.Maps[(int)MaterialMapIndex.Metalness].Texture = overlay;
            Raylib.DrawMesh(mesh, m_BlendMaterial, RaylibConvert.ToRaylibMatrix(m.World));
            return;
        }
        if (material.Shader == Qo.Procedures.Rig.BDSetNames.LIQUID_SHADER && m_LiquidShader.IsValid)
        {
            m_LiquidShader.SetUvTransform(scale, offset);
            m_LiquidShader.SetLiquid(Qo.Procedures.Rig.BDSetNames.LiquidLevel(material.GetFloat(FILL)), new Vector2(material.GetFloat(WOBBLE_X), material.GetFloat(WOBBLE_Z)));
            m_LiquidMaterial.Maps[(int)MaterialMapIndex.Albedo].Texture = texture;
            m_LiquidMaterial.Maps[(int)MaterialMapIndex.Albedo].Color = colour.ToRaylib();
            Raylib.DrawMesh(mesh, m_LiquidMaterial, RaylibConvert.ToRaylibMatrix(m.World));
            return;
        }
        // Scale and offset are set even when they are one and zero, as the shader would otherwise
        // keep those of the mesh before.
        m_Shader.SetUvTransform(scale, offset);
        m_Material.Maps[(int)MaterialMapIndex.Albedo].Texture = texture;
        m_Material.Maps[(int)MaterialMapIndex.Albedo].Color = colour.ToRaylib();
        Raylib.DrawMesh(mesh, m_Material, RaylibConvert.ToRaylibMatrix(m.World));
    }

    /// <summary>Culls the back faces of a closed mesh; a mirroring world matrix turns its winding, so the other side goes.</summary>
    private void SetCulling(bool closed, Matrix4x4 world)
    {
        // An open mesh shows both sides. A closed one scaled by (-1, 1, 1) has determinant -1, so
        // its front faces are culled instead of its back faces.
        int want = !closed ? CULL_NONE : world.GetDeterminant() < 0 ? CULL_FRONT : CULL_BACK;
        if (want == m_Culling) return;
        // Faces are culled when a batch is drawn, so what is queued goes out under the old setting first.
        Rlgl.DrawRenderBatchActive();
        if (want == CULL_NONE)
        {
            Rlgl.DisableBackfaceCulling();
        }
        else
        {
            // rlgl numbers the faces 0 for front and 1 for back, unlike the CULL constants here.
            Rlgl.SetCullFace(want == CULL_FRONT ? 0 : 1);
            Rlgl.EnableBackfaceCulling();
        }
        m_Culling = want;
    }

    private void DrawPatient(Raylib_cs.Mesh mesh, Shader variant, Qo.Engine.Rendering.Material material, Texture2D main, Matrix4x4 world)
    {
        m_PatientMaterial.Shader = variant;
        m_PatientMaterial.Maps[(int)MaterialMapIndex.Albedo].Texture = main;
        // White leaves the texture's colours unchanged; the material's own colour is not passed
        // through this map.
        m_PatientMaterial.Maps[(int)MaterialMapIndex.Albedo].Color = Raylib_cs.Color.White;
        var names = PatientShader.SlotTextureNames;
        // Every slot is rewritten for each mesh, with the default texture where the material has
        // none, so that no picture remains from the patient drawn before.
        for (int i = 0; i < names.Count; i++)
        {
            var slot = new Texture2D { Id = Rlgl.GetTextureIdDefault(), Width = 1, Height = 1, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
            if (material.GetTexture(names[i]) is { } t && m_Textures.TryGet(t, out var up)) slot = up;
            // Maps 1 to 3 are the metalness, normal and roughness places; the shader reads them as the wound slots.
            m_PatientMaterial.Maps[1 + i].Texture = slot;
        }
        Raylib.DrawMesh(mesh, m_PatientMaterial, RaylibConvert.ToRaylibMatrix(world));
    }

    private void End3D()
    {
        if (!m_In3D) return;
        // What is still queued belongs to this camera and must be drawn before its matrices go.
        Rlgl.DrawRenderBatchActive();
        Rlgl.MatrixMode(Raylib_cs.MatrixMode.Projection);
        Rlgl.PopMatrix();
        Rlgl.MatrixMode(Raylib_cs.MatrixMode.ModelView);
        Rlgl.LoadIdentity();
        Rlgl.DisableDepthTest();
        // 2D drawing runs without culling, since a flipped quad has reversed winding and would
        // vanish. The matrix plays no part when the mesh is not closed.
        SetCulling(false, Matrix4x4.Identity);
        m_In3D = false;
        m_Camera = null;
        if (m_InTarget)
        {
            // Restores the screen's viewport and 2D projection.
            Raylib.EndTextureMode();
            m_InTarget = false;
            if (m_Clips.Count > 0) ApplyClip();
            return;
        }
        // Needed only for a screen camera, whose viewport may have been a part of the window;
        // EndTextureMode has done this for a target.
        Rlgl.Viewport(0, 0, ScreenWidth, ScreenHeight);
    }

    private void DrawRenderTarget(RenderTargetImageCommand t)
    {
        // An empty rectangle is skipped before the lookup, so it does not ask the cache for a
        // target.
        if (t.Rect.width <= 0 || t.Rect.height <= 0 || !m_Targets.TryGet(t.Target, out var rt, out bool created)) return;
        if (created)
        {
            // Shown before any camera drew into it: transparent rather than leftover memory.
            Rlgl.DrawRenderBatchActive();
            // The screen clip would otherwise cut the clear and leave part of the target unset.
            if (m_Clips.Count > 0) Raylib.EndScissorMode();
            Raylib.BeginTextureMode(rt);
            Raylib.ClearBackground(Transparent);
            Raylib.EndTextureMode();
            if (m_Clips.Count > 0) ApplyClip();
        }
        // Render textures are stored bottom row first: the part seen from the top (y down) is read from the bottom.
        var uv = t.Source ?? new RectF(0, 0, 1, 1);
        float w = rt.Texture.Width, h = rt.Texture.Height;
        // For the upper half of a 200 by 100 target, uv (0, 0, 1, 0.5) gives y 50 and height -50.
        // The negative height makes raylib flip the image upright.
        var source = new Rectangle(uv.x * w, (1 - uv.y - uv.height) * h, uv.width * w, -uv.height * h);
        Raylib.DrawTexturePro(rt.Texture, source, t.Rect.ToRaylib(), Vector2.Zero, 0, t.Tint.ToRaylib());
    }

    private void ReleaseMaterial()
    {
        // UnloadMaterial would also unload the texture last bound in the map; that belongs to the texture cache.
        m_Material.Maps[(int)MaterialMapIndex.Albedo].Texture = new Texture2D { Id = Rlgl.GetTextureIdDefault() };
        // UnloadMaterial unloads a shader that is not the default one as well, so the default
        // takes its place first. The same swap is made for each material below, and what remains
        // to free is the map array.
        m_Material.Shader = new Shader { Id = Rlgl.GetShaderIdDefault(), Locs = Rlgl.GetShaderLocsDefault() };
        Raylib.UnloadMaterial(m_Material);
        m_BlendMaterial.Maps[(int)MaterialMapIndex.Albedo].Texture = new Texture2D { Id = Rlgl.GetTextureIdDefault() };
        m_BlendMaterial.Maps[(int)MaterialMapIndex.Metalness].Texture = new Texture2D { Id = Rlgl.GetTextureIdDefault() };
        m_BlendMaterial.Shader = new Shader { Id = Rlgl.GetShaderIdDefault(), Locs = Rlgl.GetShaderLocsDefault() };
        Raylib.UnloadMaterial(m_BlendMaterial);
        m_LiquidMaterial.Maps[(int)MaterialMapIndex.Albedo].Texture = new Texture2D { Id = Rlgl.GetTextureIdDefault() };
        m_LiquidMaterial.Shader = new Shader { Id = Rlgl.GetShaderIdDefault(), Locs = Rlgl.GetShaderLocsDefault() };
        Raylib.UnloadMaterial(m_LiquidMaterial);
        // Map 0 is the main texture and maps 1 to 3 are the wound slots filled by DrawPatient.
        for (int i = 0; i < 4; i++) m_PatientMaterial.Maps[i].Texture = new Texture2D { Id = Rlgl.GetTextureIdDefault() };
        m_PatientMaterial.Shader = new Shader { Id = Rlgl.GetShaderIdDefault(), Locs = Rlgl.GetShaderLocsDefault() };
        Raylib.UnloadMaterial(m_PatientMaterial);
        m_EyeMaterial.Maps[(int)MaterialMapIndex.Albedo].Texture = new Texture2D { Id = Rlgl.GetTextureIdDefault() };
        m_EyeMaterial.Shader = new Shader { Id = Rlgl.GetShaderIdDefault(), Locs = Rlgl.GetShaderLocsDefault() };
        Raylib.UnloadMaterial(m_EyeMaterial);
    }

    /// <summary>
    /// Called directly because raylib's ClearBackground cannot clear depth without also clearing
    /// colour.
    /// </summary>
    [LibraryImport("libGL.so.1", EntryPoint = "glClear")]
    private static partial void GlClear(uint mask);
}
