using System.Numerics;
using Qo.Engine;
using Qo.Engine.Scene3D;

namespace Qo.Neuro.Pupil;

/// <summary>Turns its object every frame to look at the first destination, shifted by an offset.</summary>
public sealed class PupilReflexCameraController : Behaviour
{
    public Transform?[] dest = [];
    public Camera? cameraMain;
    public Vector3 pos;

    protected override void Awake() => cameraMain ??= GetComponent<Camera>();

    protected override void Update()
    {
        if (dest.Length == 0 || dest[0] is not { } target) return;
        var look = target.position - transform.position + pos;
        if (look.LengthSquared() > 1e-12f) transform.rotation = MathUtil.LookRotation(look, Vector3.UnitY);
    }
}
