using System.Collections;
using System.Numerics;
using Qo.Engine;
using Qo.Engine.Scene3D;

namespace Qo.TriageSim.Play;

// The stage a close-up patient lies on, far from any map: two pivots to turn and tilt it, a shelf for models that
// are not shown, and the orthographic camera that frames the whole body.
public sealed record PatientStage(GameObject Stage, Transform VerticalRot, Transform HorizonRot, Transform PatientArea, Transform HideParent,
    PatientCameraManager Camera)
{
    public static PatientStage Build(string name, float y, Color background)
    {
        var stage = new GameObject(name);
        stage.transform.position = new Vector3(0, y, 0);
        var vertical = new GameObject("VerticalRot").transform;
        vertical.SetParent(stage.transform, worldPositionStays: false);
        var horizon = new GameObject("HorizonRot").transform;
        horizon.SetParent(vertical, worldPositionStays: false);
        var area = new GameObject("PatientArea").transform;
        area.SetParent(horizon, worldPositionStays: false);
        var hidden = new GameObject("HiddenPatients");
        hidden.transform.SetParent(stage.transform, worldPositionStays: false);
        hidden.SetActive(false);

        var rig = new GameObject("CameraRig");
        rig.transform.SetParent(stage.transform, worldPositionStays: false);
        var camera = new GameObject("DetailCamera").AddComponent<Camera>();
        camera.transform.SetParent(rig.transform, worldPositionStays: false);
        camera.transform.localPosition = new Vector3(0, 0, 2);
        camera.transform.LookAt(stage.transform.position);
        camera.orthographic = true;
        camera.nearClipPlane = 0.05f;
        camera.farClipPlane = 10f;
        camera.depth = 10;
        camera.backgroundColor = background;
        var manager = rig.AddComponent<PatientCameraManager>();
        manager.m_Camera = camera;
        manager.m_CamreaY = y;
        // The whole body with room above the head for the clock and below the feet for the page's button.
        manager.m_CameraPos[0] = new Vector3(0, -0.06f, 2);
        manager.m_CamearaSizes[0] = manager.m_MaxSize = 1.3f;
        return new PatientStage(stage, vertical, horizon, area, hidden.transform, manager);
    }

    /// <summary>One-finger drag: turn about the vertical axis, and tilt within the limit either way.</summary>
    public static void Turn(Transform horizon, Transform? vertical, Vector2 delta)
    {
        horizon.localRotation *= Quaternion.CreateFromAxisAngle(Vector3.UnitY, delta.X * -0.25f * MathUtil.Deg2Rad);
        if (vertical == null) return;
        float x = vertical.localRotation.X;
        if ((x < -DetailUI.TILT_LIMIT_X && delta.Y > 0) || (x > DetailUI.TILT_LIMIT_X && delta.Y < 0)) return;
        vertical.localRotation *= Quaternion.CreateFromAxisAngle(Vector3.UnitX, delta.Y / -10f * MathUtil.Deg2Rad);
    }

    /// <summary>From where the model faces now to the other side: face up turns face down and back.</summary>
    public static (float From, float To) HalfTurn(Transform horizon) =>
        (MathUtil.ToEulerDegrees(horizon.localRotation).Y, horizon.localRotation.Y < 0.9f ? 180f : 0f);

    public static IEnumerator TurnTo(Transform horizon, float from, float to, float seconds)
    {
        float start = QoUtil.GetNowTime();
        while (horizon != null)
        {
            float p = (QoUtil.GetNowTime() - start) / seconds;
            if (p >= 1) break;
            horizon.localRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathUtil.LerpUnclamped(from, to, p) * MathUtil.Deg2Rad);
            yield return null;
        }
        if (horizon != null) horizon.localRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, to * MathUtil.Deg2Rad);
    }
}
