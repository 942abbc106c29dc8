using System.Numerics;
using Qo.Engine;
using Qo.Engine.Scene3D;

namespace Qo.TriageSim.Play;

/// <summary>A camera that keeps looking at a character, aimed by an offset.</summary>
public sealed class CameraController : Behaviour
{
    public Transform? cha;
    public Camera? cameraMain;
    public Vector3 pos;

    /// <inheritdoc />
    protected override void Awake() => cameraMain ??= gameObject.GetComponent<Camera>();

    /// <inheritdoc />
    protected override void Update()
    {
        if (cha == null) return;
        var aim = cha.position - transform.position + pos;
        if (aim.LengthSquared() < 1e-12f) return;
        transform.rotation = MathUtil.LookRotation(aim, Vector3.UnitY);
    }
}
