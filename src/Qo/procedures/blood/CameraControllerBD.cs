using System.Collections;
using System.Numerics;
using Qo.Engine;
using Qo.Engine.Scene3D;
using Qo.Procedures.Rig;

namespace Qo.Procedures;

/// <summary>
/// The blood-draw scene's camera: a fixed pose per procedure view, and for the close-ups an orthographic size
/// kept at the width a 16:9 screen shows, whatever the window's shape.
/// </summary>
public sealed class CameraControllerBD : Behaviour
{
    public const float FIELD_OF_VIEW = 40f;
    public const float WIDE_ASPECT = 1.7777778f;

    public IVInjectionState m_IVInjectionState;
    public Camera? cameraMain;
    public Vector3 pos, rot;
    public Routine? m_CoResizeOrtho;

    // The size the running resize routine holds; read by the routine each frame so it allocates nothing.
    private float m_OrthoSize;
    private static readonly WaitForEndOfFrame s_EndOfFrame = new();

    /// <summary>A view's pose: projection (null keeps the projection and sets only the size), size or field of view, local position and Euler angles.</summary>
    public readonly record struct Pose(bool? Orthographic, float Size, Vector3 Position, Vector3 Euler);

    /// <summary>The pose of a view, or null for a view that leaves the camera where it is.</summary>
    public static Pose? PoseOf(IVInjectionState state) => state switch
    {
        IVInjectionState.TreatmentRoom => new Pose(false, FIELD_OF_VIEW, new(1.644f, 1.872f, 8.824f), new(10f, 215f, 0f)),
        IVInjectionState.PatientsRoom => new Pose(false, FIELD_OF_VIEW, new(1.313f, 1.599f, 1.917f), new(10.591f, 220.778f, 0f)),
        IVInjectionState.ArmCheck => new Pose(false, FIELD_OF_VIEW, new(0.893f, 2.195f, 0.952f), new(55.952f, 252.043f, 0f)),
        IVInjectionState.LeftArmA or IVInjectionState.LeftArmB => new Pose(null, 0.08f, new(0.2087f, 0.9551f, 0.4933f), new(70.255f, -55.81f, -71.633f)),
        IVInjectionState.LeftHandA or IVInjectionState.LeftHandB => s_Filling,
        IVInjectionState.CatheterAngleLeftArm => s_Draw,
        IVInjectionState.CatheterAngleLeftHand => new Pose(true, 0.05f, new(0.343f, 0.887f, 0.33f), new(8.818f, 9.377f, 1.63f)),
        IVInjectionState.InfusionRegulator => s_Mixing,
        _ => null,
    };

    // The draw, filling and mixing close-ups frame this scene's own sets: the arm from its patient's side, looking
    // down on the elbow's crease; the filling tube and its syringe face on; the mixing tubes face on.
    private static readonly Pose s_Draw = Look(0.08f, BDSetNames.DRAW_AT + new Vector3(0.03f, 0.815f, 0f), new Vector3(0f, 0.36f, 0.3f));
    private static readonly Pose s_Filling = Look(0.16f, BDSetNames.TUBES_AT + new Vector3(0f, 0.09f, 0f), new Vector3(0f, 0.08f, 0.6f));
    private static readonly Pose s_Mixing = Look(0.15f, BDSetNames.TUBES_AT + BD_Scene.MIX_ROOTS + new Vector3(0f, -0.06f, 0f), new Vector3(0f, 0.05f, 0.6f));

    private static Pose Look(float size, Vector3 target, Vector3 fromTarget) =>
        new(true, size, target + fromTarget, MathUtil.ToEulerDegrees(MathUtil.LookRotation(-fromTarget, Vector3.UnitY)));

    /// <summary>The size the resize routine holds for a view, or null when the view stops it.</summary>
    public static float? ResizedSize(IVInjectionState state) => state switch
    {
        IVInjectionState.LeftHandA => 0.16f,
        IVInjectionState.CatheterAngleLeftArm => 0.08f,
        IVInjectionState.InfusionRegulator => 0.15f,
        _ => null,
    };

    /// <summary>The orthographic size that shows a 16:9 screen's width at the given aspect ratio.</summary>
    public static float WidthHeldSize(float size, float aspect) => aspect > 0f ? size * (WIDE_ASPECT / aspect) : size;

    /// <summary>The scene's main camera, held by this controller.</summary>
    public static CameraControllerBD CreateMain()
    {
        var cam = new GameObject("Main Camera").AddComponent<Camera>();
        cam.tag = "MainCamera";
        cam.nearClipPlane = 0.01f;
        cam.farClipPlane = 60f;
        cam.backgroundColor = Color.FromBytes(214, 220, 226);
        return cam.gameObject.AddComponent<CameraControllerBD>();
    }

    /// <summary>The controller on the scene's main camera, if it has one.</summary>
    public static CameraControllerBD? Find() => Camera.main?.GetComponent<CameraControllerBD>();

    /// <summary>The controller of the scene's main camera, added to it (or to a new main camera) when it has none.</summary>
    public static CameraControllerBD FindOrCreate()
    {
        var cam = Camera.main;
        if (cam == null) return CreateMain();
        return cam.GetComponent<CameraControllerBD>() ?? cam.gameObject.AddComponent<CameraControllerBD>();
    }

    /// <inheritdoc />
    protected override void Awake() => cameraMain ??= GetComponent<Camera>();

    /// <summary>Moves the camera to a view's pose and starts or stops the size routine.</summary>
    public void ChangeCameraState(IVInjectionState state)
    {
        m_IVInjectionState = state;
        if (m_CoResizeOrtho != null)
        {
            StopCoroutine(m_CoResizeOrtho);
            m_CoResizeOrtho = null;
        }
        if (ResizedSize(state) is { } size)
        {
            m_OrthoSize = size;
            m_CoResizeOrtho = StartCoroutine(ResizeOrtho());
        }
        if (cameraMain == null || PoseOf(state) is not { } pose) return;
        if (pose.Orthographic is true)
        {
            cameraMain.orthographic = true;
            cameraMain.orthographicSize = pose.Size;
        }
        else if (pose.Orthographic is false)
        {
            cameraMain.orthographic = false;
            cameraMain.fieldOfView = pose.Size;
        }
        else cameraMain.orthographicSize = pose.Size;
        pos = pose.Position;
        rot = pose.Euler;
        cameraMain.transform.localPosition = pos;
        cameraMain.transform.localEulerAngles = rot;
    }

    private IEnumerator ResizeOrtho()
    {
        while (true)
        {
            yield return s_EndOfFrame;
            if (cameraMain != null) cameraMain.orthographicSize = WidthHeldSize(m_OrthoSize, cameraMain.Aspect);
        }
    }
}
