using System.Numerics;

namespace Qo.Engine.Scene3D;

/// <summary>A camera pose the rig's brain can blend to: its own transform, or following and looking at targets.</summary>
/// <remarks>The enabled virtual camera with the highest priority is live; among equals, the one enabled last.</remarks>
public sealed class VirtualCamera : Behaviour
{
    private static long s_Activations;

    /// <summary>Higher wins.</summary>
    public int priority { get; set; } = 10;

    /// <summary>A transform whose position the camera takes, if any.</summary>
    public Transform? follow { get; set; }

    /// <summary>A transform the camera turns to face, if any.</summary>
    public Transform? lookAt { get; set; }

    /// <summary>Vertical field of view in degrees for perspective cameras.</summary>
    public float fieldOfView { get; set; } = 60;

    /// <summary>Half height for orthographic cameras.</summary>
    public float orthographicSize { get; set; } = 5;

    internal long ActivationOrder { get; private set; }

    /// <inheritdoc />
    protected internal override void OnEnable() => ActivationOrder = Interlocked.Increment(ref s_Activations);

    /// <summary>Where the camera stands and how it turns this frame.</summary>
    public (Vector3 position, Quaternion rotation) Pose
    {
        get
        {
            var p = follow is not null && !follow.IsDestroyed ? follow.position : transform.position;
            var r = transform.rotation;
            if (lookAt is not null && !lookAt.IsDestroyed && (lookAt.position - p).LengthSquared() > 1e-10f)
                r = MathUtil.LookRotation(lookAt.position - p, Vector3.UnitY);
            return (p, r);
        }
    }
}

/// <summary>Sits on a camera and moves it to the live virtual camera, blending over the default blend time when the live one changes.</summary>
public sealed class CameraBrain : Behaviour
{
    private VirtualCamera? m_Live;
    private (Vector3 position, Quaternion rotation, float fov, float size) m_From;
    private float m_BlendElapsed;
    private float m_BlendDuration;

    /// <summary>Seconds a change of live camera takes (0 = cut).</summary>
    public float defaultBlend { get; set; } = 2;

    /// <summary>Whether the blend runs on real time.</summary>
    public bool ignoreTimeScale { get; set; }

    /// <summary>The live virtual camera, or null.</summary>
    public VirtualCamera? ActiveVirtualCamera => m_Live;

    /// <summary>Whether a blend between two virtual cameras is running.</summary>
    public bool IsBlending => m_Live is not null && m_BlendElapsed < m_BlendDuration;

    /// <inheritdoc />
    protected internal override void LateUpdate()
    {
        var cam = GetComponent<Camera>();
        VirtualCamera? next = null;
        var live = gameObject.App.Live<VirtualCamera>();
        for (int i = 0; i < live.Count; i++)
        {
            var v = live[i];
            if (!v.isActiveAndEnabled) continue;
            if (next is null || v.priority > next.priority || (v.priority == next.priority && v.ActivationOrder > next.ActivationOrder)) next = v;
        }
        if (next is null)
        {
            m_Live = null;
            return;
        }
        if (next != m_Live)
        {
            bool first = m_Live is null;
            m_From = (transform.position, transform.rotation, cam?.fieldOfView ?? next.fieldOfView, cam?.orthographicSize ?? next.orthographicSize);
            m_Live = next;
            m_BlendElapsed = 0;
            m_BlendDuration = first ? 0 : defaultBlend;
        }
        else m_BlendElapsed += ignoreTimeScale ? Time.unscaledDeltaTime : Time.deltaTime;

        var (p, r) = next.Pose;
        float t = m_BlendDuration <= 0 ? 1 : MathUtil.EaseInOut(Math.Clamp(m_BlendElapsed / m_BlendDuration, 0, 1));
        transform.SetPositionAndRotation(Vector3.Lerp(m_From.position, p, t), Quaternion.Slerp(m_From.rotation, r, t));
        if (cam is null) return;
        cam.fieldOfView = float.Lerp(m_From.fov, next.fieldOfView, t);
        cam.orthographicSize = float.Lerp(m_From.size, next.orthographicSize, t);
    }
}
