/*
 * Writes one decal's tiling, offset and number into the face, body and cloth materials every
 * frame, and moves the offset to the texture point that was tapped. OnValidate fills in a missing
 * camera and materials and applies the hide flags. Update then casts a ray from the pointer and
 * calls Apply again for a hit on one of the three renderers.
 */
using System.Numerics;
using Qo.Engine;
using Qo.Engine.Rendering;
using Qo.Engine.Scene3D;

namespace Qo.TriageSim.Characters;

/// <summary>Authoring rig: places wound decal 1 where the artist taps the model.</summary>
public sealed class HitInjuryScalePosition : Behaviour
{
    public Camera? maincamera;
    public Vector2 tileXY = new(10, 10);
    public Vector2 offsetUV;
    public int InjuryNumber;
    public bool hideFace, hideBody, hideCloth;
    public SkinnedMeshRenderer? face, body, cloth;
    public Material? faceMaterial, bodyMaterial, clothMaterial;

    /// <summary>
    /// OfType drops the null entries, so a model lacking one of the parts still works.
    /// </summary>
    private IEnumerable<Material> Materials() => new[] { faceMaterial, bodyMaterial, clothMaterial }.OfType<Material>();

    public void OnValidate()
    {
        maincamera ??= Camera.main;
        faceMaterial ??= face?.sharedMaterial;
        bodyMaterial ??= body?.sharedMaterial;
        clothMaterial ??= cloth?.sharedMaterial;
        face?.gameObject.SetActive(!hideFace);
        body?.gameObject.SetActive(!hideBody);
        cloth?.gameObject.SetActive(!hideCloth);
    }

    /// <inheritdoc />
    protected override void Update()
    {
        Apply();
        var input = gameObject.App.Input;
        if (maincamera is null || !input.GetPointerDown(0) || input.GetPointerPosition(0) is not { } pointer) return;
        // The pointer's Y is flipped for the ray: at screen height 1080, a pointer Y of 200
        // becomes 880.
        var ray = maincamera.ScreenPointToRay(new Vector2(pointer.X, gameObject.App.ScreenHeight - pointer.Y));
        foreach (var hit in Physics.RaycastAll(ray))
        {
            if (hit.collider is not MeshCollider mc) continue;
            var renderer = mc.GetComponent<SkinnedMeshRenderer>();
            // The loop does not stop at a match, so with several matching hits the last one sets
            // the offset.
            if (renderer is null || (renderer != body && renderer != face && renderer != cloth)) continue;
            // With tiling 10, a hit at (0.5, 0.5) gives the offset (-4.75, -4.5).
            offsetUV = new Vector2(hit.textureCoord.X * tileXY.X * -0.95f, hit.textureCoord.Y * tileXY.Y * -0.9f);
            Apply();
        }
    }

    private void Apply()
    {
        foreach (var m in Materials())
        {
            m.SetTextureScale("_InjuryTex1", tileXY);
            m.SetTextureOffset("_InjuryTex1", offsetUV);
            m.SetFloat("_InjuryNumber", InjuryNumber);
        }
    }
}
