using System.Numerics;
using Qo.Engine;
using Qo.Engine.Scene3D;

namespace Qo.TriageSim.Play;

/// <summary>A light that stands at the main camera and shines on a character, turned further by an extra rotation.</summary>
public sealed class LightController : Behaviour
{
    public Vector3 rotValue;
    public Transform? character;
    public Camera? cameraMain;

    /// <inheritdoc />
    protected override void Awake() => cameraMain ??= Camera.main;

    /// <inheritdoc />
    protected override void Update()
    {
        if (cameraMain == null || character == null) return;
        transform.position = cameraMain.transform.position;
        transform.LookAt(character.position);
        transform.rotation *= MathUtil.FromEulerDegrees(rotValue);
    }
}
