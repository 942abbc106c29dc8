using System.Numerics;
using Qo.Engine;
using Qo.Engine.Scene3D;

namespace Qo.Procedures.Rig;

/// <summary>Holds the main camera at the fixed pose of the rig's current stage, every frame.</summary>
public sealed class CameraControllerIV : Behaviour
{
    public IVInjectionState IVInjectionState;
    public Camera? cameraMain;
    public Vector3 pos, rot;

    public const float FIELD_OF_VIEW = 40f;
    public const float ORTHOGRAPHIC_SIZE = 0.05f;

    /// <summary>A stage's camera pose: projection (null keeps the field of view and projection as they are), local position and Euler angles.</summary>
    public readonly record struct Pose(bool? Orthographic, Vector3 Position, Vector3 Euler);

    /// <summary>The pose of a stage, or null for a stage that leaves the camera where it is.</summary>
    public static Pose? PoseOf(IVInjectionState state) => state switch
    {
        IVInjectionState.TreatmentRoom => new Pose(false, new(1.644f, 1.872f, 8.824f), new(10f, 215f, 0f)),
        IVInjectionState.PatientsRoom => new Pose(false, new(1.313f, 1.599f, 1.917f), new(10.591f, 220.778f, 0f)),
        IVInjectionState.ArmCheck => new Pose(false, new(0.893f, 2.195f, 0.952f), new(55.952f, 252.043f, 0f)),
        IVInjectionState.LeftArmA or IVInjectionState.LeftArmB => new Pose(null, new(0.21f, 0.98f, 0.49f), new(80.255f, -55.81f, -71.633f)),
        IVInjectionState.LeftHandA or IVInjectionState.LeftHandB => new Pose(false, new(0.3748f, 0.9853f, 0.477f), new(87.17001f, 13.155f, 0f)),
        IVInjectionState.CatheterAngleLeftArm => new Pose(true, new(0.1454f, 0.8452f, 0.3549f), new(2.484f, 18.493f, -2.035f)),
        IVInjectionState.CatheterAngleLeftHand => new Pose(true, new(0.343f, 0.887f, 0.33f), new(8.818001f, 9.377001f, 1.63f)),
        IVInjectionState.InfusionRegulator => new Pose(false, new(-0.311f, 1.136f, 1.774f), new(0f, 180f, 0f)),
        _ => null,
    };

    /// <summary>The scene's main camera over the procedure set, held by a controller.</summary>
    public static Camera CreateMain()
    {
        var cam = new GameObject("Main Camera").AddComponent<Camera>();
        cam.tag = "MainCamera";
        cam.nearClipPlane = 0.01f;
        cam.farClipPlane = 60f;
        cam.backgroundColor = Color.FromBytes(214, 220, 226);
        cam.gameObject.AddComponent<CameraControllerIV>();
        return cam;
    }

    /// <inheritdoc />
    protected override void Awake() => cameraMain ??= GetComponent<Camera>();

    /// <inheritdoc />
    protected override void Update() => Apply();

    /// <summary>Puts the camera at the current stage's pose.</summary>
    public void Apply()
    {
        if (cameraMain == null || PoseOf(IVInjectionState) is not { } pose) return;
        if (pose.Orthographic is { } ortho)
        {
            cameraMain.orthographic = ortho;
            if (!ortho) cameraMain.fieldOfView = FIELD_OF_VIEW;
        }
        else
        {
            // The forearm views keep the field of view the last stage left; only the projection goes back to perspective.
            cameraMain.orthographic = false;
        }
        if (pose.Orthographic is not false) cameraMain.orthographicSize = ORTHOGRAPHIC_SIZE;
        pos = pose.Position;
        rot = pose.Euler;
        cameraMain.transform.localPosition = pos;
        cameraMain.transform.localEulerAngles = rot;
    }
}
