using System.Collections;
using System.Numerics;
using Qo.Engine;
using Qo.Engine.Scene3D;

namespace Qo.TriageSim.Play;

/// <summary>Keeps a sign facing the main camera while enabled.</summary>
public sealed class Billboard : Behaviour
{
    /// <summary>How a particle sign would be drawn; kept with the sign, not read.</summary>
    public int BillboardMode;
    public float multi = 1f;
    public Routine? billboardEnum;

    /// <inheritdoc />
    protected override void OnEnable()
    {
        if (billboardEnum is not null) StopCoroutine(billboardEnum);
        billboardEnum = StartCoroutine(Face());
    }

    /// <inheritdoc />
    protected override void OnDisable()
    {
        if (billboardEnum is not null) StopCoroutine(billboardEnum);
        billboardEnum = null;
    }

    private IEnumerator Face()
    {
        while (true)
        {
            FaceCamera();
            yield return null;
        }
    }

    public void FaceCamera()
    {
        var cam = Camera.main;
        if (cam == null || !cam.isActiveAndEnabled) return;
        transform.LookAt(cam.transform.position, Vector3.UnitY * multi);
    }
}
