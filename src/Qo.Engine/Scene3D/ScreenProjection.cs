using System.Numerics;
using Qo.Engine.Ui;

namespace Qo.Engine.Scene3D;

/// <summary>Places 2D labels over 3D points: world points through a camera onto a canvas, and signs turned to a camera.</summary>
public static class ScreenProjection
{
    /// <summary>A world point on a canvas, in reference units from the canvas centre (x right, y up; the 1920x1080 layout space).</summary>
    /// <remarks>False when the point is behind the camera or at its eye, where no label belongs; the point is still
    /// written for points in front but outside the view.</remarks>
    public static bool WorldToCanvas(Camera camera, Canvas canvas, Vector3 world, out Vector2 canvasPoint)
    {
        canvasPoint = default;
        var screen = camera.WorldToScreenPoint(world);
        if (!float.IsFinite(screen.X) || !float.IsFinite(screen.Y) || !InFront(camera, world)) return false;
        var app = canvas.gameObject.App;
        canvasPoint = (new Vector2(screen.X, screen.Y) - new Vector2(app.ScreenWidth, app.ScreenHeight) / 2) / canvas.scaleFactor;
        return true;
    }

    /// <summary>Puts a label's pivot over a world point; false (and the label left where it was) when the point is behind the camera.</summary>
    public static bool PlaceLabel(RectTransform label, Camera camera, Vector3 world)
    {
        var screen = camera.WorldToScreenPoint(world);
        if (!float.IsFinite(screen.X) || !float.IsFinite(screen.Y) || !InFront(camera, world)) return false;
        label.position = new Vector3(screen.X, screen.Y, 0);
        return true;
    }

    /// <summary>The rotation that turns a sign's front (its forward axis) the way the camera looks, so it reads square on.</summary>
    public static Quaternion Billboard(Camera camera) => camera.transform.rotation;

    // Depth along the view, which the projected w gives only for perspective cameras.
    private static bool InFront(Camera camera, Vector3 world) => Vector3.Dot(world - camera.transform.position, camera.transform.forward) > camera.nearClipPlane;
}
