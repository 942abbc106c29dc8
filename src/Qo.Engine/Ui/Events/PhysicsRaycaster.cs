using System.Numerics;
using Qo.Engine.Scene3D;

namespace Qo.Engine.Ui;

/// <summary>Lets pointer events reach the 3D scene a camera shows: on a camera's object, a point over no UI element
/// hits the nearest solid collider under it, else the camera's own object.</summary>
/// <remarks>The collider's object (or its nearest ancestor with a handler) receives the events as a UI element would.
/// Drags and scrolls that the object hit does not handle go to the camera's object, so the view can be panned and
/// zoomed from anywhere over the scene, a figure standing in it included. A disabled camera or raycaster takes no
/// events. Raycasters are tried from the highest camera depth down. Main thread only.</remarks>
public sealed class PhysicsRaycaster : Behaviour
{
    /// <summary>Layers whose colliders are hit.</summary>
    public int eventMask { get; set; } = ~0;

    /// <summary>How far from the camera colliders are hit.</summary>
    public float maxDistance { get; set; } = 1000f;

    [ThreadStatic] private static List<PhysicsRaycaster>? t_Raycasters;

    /// <summary>The object a y-up screen point hits in the scene, and the object that takes what the hit leaves; none when no raycaster sees the point.</summary>
    public static GameObject? Pick(App app, Vector2 screenYUp, out GameObject? fallback)
    {
        fallback = null;
        var list = t_Raycasters ??= [];
        app.CopyLive(list);
        try
        {
            PhysicsRaycaster? best = null;
            foreach (var r in list)
            {
                if (r.gameObject.GetComponent<Camera>() is not { enabled: true } cam || !cam.rect.Contains(Viewport(app, screenYUp))) continue;
                if (best is null || cam.depth > best.gameObject.GetComponent<Camera>()!.depth) best = r;
            }
            if (best is null) return null;
            var camera = best.gameObject.GetComponent<Camera>()!;
            fallback = best.gameObject;
            var ray = camera.ScreenPointToRay(screenYUp);
            return Physics.Raycast(ray, out var hit, best.maxDistance, best.eventMask, hitTriggers: false) ? hit.collider.gameObject : best.gameObject;
        }
        finally
        {
            list.Clear();
        }
    }

    private static Vector2 Viewport(App app, Vector2 screenYUp) =>
        new(screenYUp.X / Math.Max(1, app.ScreenWidth), screenYUp.Y / Math.Max(1, app.ScreenHeight));
}
