using System.Numerics;
using Qo.Engine.Rendering;

namespace Qo.Engine.Scene3D;

/// <summary>How a camera clears before drawing.</summary>
public enum CameraClearFlags
{
    /// <summary>Fill with the background colour.</summary>
    SolidColor,
    /// <summary>Keep colour, clear depth only.</summary>
    Depth,
    /// <summary>Clear nothing.</summary>
    Nothing,
}

/// <summary>A perspective or orthographic view of the 3D objects into the screen or a render target.</summary>
public sealed class Camera : Behaviour
{
    /// <summary>The first enabled camera on an object tagged "MainCamera", or null.</summary>
    public static Camera? main
    {
        get
        {
            var live = App.Current.Live<Camera>();
            for (int i = 0; i < live.Count; i++)
                if (live[i].isActiveAndEnabled && live[i].CompareTag("MainCamera")) return live[i];
            return null;
        }
    }

    /// <summary>Vertical field of view in degrees.</summary>
    public float fieldOfView { get; set; } = 60f;
    /// <summary>Whether the camera is orthographic.</summary>
    public bool orthographic { get; set; }
    /// <summary>Half the vertical size of an orthographic view.</summary>
    public float orthographicSize { get; set; } = 5f;
    /// <summary>Near clip distance.</summary>
    public float nearClipPlane { get; set; } = 0.1f;
    /// <summary>Far clip distance.</summary>
    public float farClipPlane { get; set; } = 1000f;
    /// <summary>Cameras with a higher depth draw later.</summary>
    public float depth { get; set; }
    /// <summary>How the camera clears.</summary>
    public CameraClearFlags clearFlags { get; set; } = CameraClearFlags.SolidColor;
    /// <summary>Background colour.</summary>
    public Color backgroundColor { get; set; } = Color.FromBytes(49, 77, 121);
    /// <summary>Render target, or null for the screen.</summary>
    public RenderTarget? targetTexture { get; set; }
    /// <summary>Layers drawn (bit per layer).</summary>
    public int cullingMask { get; set; } = ~0;
    /// <summary>Viewport as fractions of the target (x, y from the top-left, width, height).</summary>
    public RectF rect { get; set; } = new(0, 0, 1, 1);

    /// <summary>What this camera sees.</summary>
    public CameraView View
    {
        get
        {
            var p = transform.position;
            return new CameraView(p, p + transform.forward, transform.up, fieldOfView, orthographic, orthographicSize, nearClipPlane, farClipPlane,
                clearFlags == CameraClearFlags.SolidColor ? backgroundColor : null);
        }
    }

    /// <summary>Aspect ratio of the output.</summary>
    public float Aspect
    {
        get
        {
            var app = gameObject.App;
            float w = targetTexture?.Width ?? app.ScreenWidth, h = targetTexture?.Height ?? app.ScreenHeight;
            return h <= 0 ? 1f : w * rect.width / (h * rect.height);
        }
    }

    /// <summary>The view matrix (world to camera).</summary>
    public Matrix4x4 ViewMatrix => Matrix4x4.CreateLookAt(transform.position, transform.position + transform.forward, transform.up);

    /// <summary>The projection matrix.</summary>
    public Matrix4x4 ProjectionMatrix => orthographic
        ? Matrix4x4.CreateOrthographic(orthographicSize * 2 * Aspect, orthographicSize * 2, nearClipPlane, farClipPlane)
        : Matrix4x4.CreatePerspectiveFieldOfView(fieldOfView * MathUtil.Deg2Rad, Aspect, nearClipPlane, farClipPlane);

    /// <summary>A world point in screen pixels (x right, y up, z = distance along the view).</summary>
    public Vector3 WorldToScreenPoint(Vector3 world)
    {
        var clip = Vector4.Transform(new Vector4(world, 1), ViewMatrix * ProjectionMatrix);
        if (MathF.Abs(clip.W) < 1e-9f) return new Vector3(float.NaN);
        var ndc = new Vector3(clip.X, clip.Y, clip.Z) / clip.W;
        var (w, h) = PixelSize();
        return new Vector3((ndc.X + 1) / 2 * w, (ndc.Y + 1) / 2 * h, clip.W);
    }

    /// <summary>The ray from the camera through a screen point (pixels, y up).</summary>
    public Ray ScreenPointToRay(Vector2 screenYUp)
    {
        var (w, h) = PixelSize();
        float nx = screenYUp.X / w * 2 - 1, ny = screenYUp.Y / h * 2 - 1;
        if (!Matrix4x4.Invert(ViewMatrix * ProjectionMatrix, out var inv)) return new Ray(transform.position, transform.forward);
        var near = Vector4.Transform(new Vector4(nx, ny, 0, 1), inv);
        var far = Vector4.Transform(new Vector4(nx, ny, 1, 1), inv);
        var a = new Vector3(near.X, near.Y, near.Z) / near.W;
        var b = new Vector3(far.X, far.Y, far.Z) / far.W;
        return new Ray(a, Vector3.Normalize(b - a));
    }

    private (float w, float h) PixelSize()
    {
        var app = gameObject.App;
        return ((targetTexture?.Width ?? app.ScreenWidth) * rect.width, (targetTexture?.Height ?? app.ScreenHeight) * rect.height);
    }
}

/// <summary>A half-line from an origin along a unit direction.</summary>
public readonly record struct Ray(Vector3 origin, Vector3 direction)
{
    /// <summary>The point at a distance along the ray.</summary>
    public Vector3 GetPoint(float distance) => origin + direction * distance;
}

/// <summary>Collects the 3D commands of every enabled camera, lowest depth first.</summary>
public sealed class Scene3DCollector : IDrawCollector
{
    /// <inheritdoc />
    public int Order => 0;

    private readonly List<Camera> m_Cameras = [];
    private readonly List<Renderer> m_Renderers = [];

    /// <inheritdoc />
    public void Collect(App app, DrawList list)
    {
        var cameras = m_Cameras;
        cameras.Clear();
        var liveCameras = app.Live<Camera>();
        for (int i = 0; i < liveCameras.Count; i++)
        {
            var c = liveCameras[i];
            if (!c.isActiveAndEnabled) continue;
            // Lowest depth first; cameras of equal depth in scene order.
            int at = cameras.Count;
            while (at > 0 && cameras[at - 1].depth > c.depth) at--;
            cameras.Insert(at, c);
        }
        if (cameras.Count == 0) return;
        var renderers = m_Renderers;
        renderers.Clear();
        var liveRenderers = app.Live<Renderer>();
        for (int i = 0; i < liveRenderers.Count; i++)
            if (liveRenderers[i].isActiveAndEnabled && liveRenderers[i].sharedMaterial is not null) renderers.Add(liveRenderers[i]);
        foreach (var cam in cameras)
        {
            var vp = cam.rect;
            float w = cam.targetTexture?.Width ?? app.ScreenWidth, h = cam.targetTexture?.Height ?? app.ScreenHeight;
            list.Begin3D(cam.View, cam.targetTexture, new RectF(vp.x * w, vp.y * h, vp.width * w, vp.height * h));
            foreach (var r in renderers)
                if ((cam.cullingMask & (1 << r.gameObject.layer)) != 0 && r.GetDrawMesh(out var world) is { } mesh)
                    list.AddMesh(mesh, r.sharedMaterial!, world);
            list.End3D();
        }
    }
}
