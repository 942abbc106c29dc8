/*
 * Poses and colours a character built from separate face, body, cloth, eye and hair meshes.
 * OnValidate fills the gradients and, when cha is set, binds the part renderers to their
 * materials. Update then writes shapes, strengths and colours from the fields, swaps the hair and
 * cloth meshes, and lets DressCloth choose the material that goes with the cloth mesh. As Update
 * rewrites these values each frame, a lasting change of age, weight or tone has to be made in the
 * fields.
 */
using System.Numerics;
using Qo.Engine;
using Qo.Engine.Rendering;
using Qo.Engine.Scene3D;

namespace Qo.TriageSim.Characters;

/// <summary>Authoring rig: drives a whole close-up character from its own values every frame, on the shared materials.</summary>
public sealed class TextureManager : Behaviour
{
    public CharacterType CharacterType;
    public bool clothHide;
    /// <summary>
    /// Cloth is the number sent to the cloth material, while ClothType picks a mesh from
    /// clothParts; both tones are percentages, so 50 becomes 0.5.
    /// </summary>
    public int Age = 30, Weight = 50, Cloth, Hair, ClothType, toneSkinValue = 50, toneHairValue = 20;
    public GameObject? cha;
    public SkinnedMeshRenderer? bodyMesh, bodyCutMesh, clothMesh, eyesRMesh, eyesLMesh, faceMesh, hairMesh;
    public Material? materialFace, materialBody, materialCloth, materialBodyCut, materialHair, materialEye;
    public SkinnedMeshRenderer[] hairParts = [], clothParts = [];
    public Material[] materialsClothAdultMale = [];
    public Gradient skinAsianGradient = new(), hairMainGradient = new(), hairSpec1Gradient = new(), hairSpec2Gradient = new();
    public Gradient hairAgeMainGradient = new(), hairAgeSpec1Gradient = new(), hairAgeSpec2Gradient = new();

    /// <summary>Authoring set-up: gradients, then the parts under the character with their shared materials.</summary>
    public void OnValidate()
    {
        Log.Info("clothParts : " + (clothParts.Length > 0 ? clothParts[0].name : ""));
        skinAsianGradient = PatientLook.SkinAsian();
        hairMainGradient = PatientLook.HairMain();
        hairSpec1Gradient = PatientLook.HairSpec1();
        hairSpec2Gradient = PatientLook.HairSpec2();
        hairAgeMainGradient = PatientLook.HairAgeMain();
        hairAgeSpec1Gradient = PatientLook.HairAgeSpec();
        hairAgeSpec2Gradient = PatientLook.HairAgeSpec();
        // The gradients are set even without a character; only the part lookups below need one.
        if (cha is null) return;
        // Looks only among the direct children of cha, by exact name. The result overwrites the
        // renderer field, so a missing part becomes null and Update skips it.
        SkinnedMeshRenderer? Part(string partName, Material? material)
        {
            var smr = cha.transform.Children.FirstOrDefault(c => c.name == partName)?.GetComponent<SkinnedMeshRenderer>();
            if (smr is not null) smr.sharedMaterial = material;
            return smr;
        }
        faceMesh = Part("Face", materialFace);
        bodyMesh = Part("Body", materialBody);
        bodyCutMesh = Part("BodyCut", materialBodyCut);
        clothMesh = Part("Cloth", materialCloth);
        eyesRMesh = Part("EyesR", materialEye);
        eyesLMesh = Part("EyesL", materialEye);
        hairMesh = Part("Hair", materialHair);
    }

    /// <inheritdoc />
    protected override void Update()
    {
        // Age 11 is the zero point: age 30 gives a shape weight of 19 and a face strength of 19 *
        // 0.0113 = 0.2147.
        faceMesh?.SetBlendShapeWeight(1, Age - 11);
        materialFace?.SetFloat("_BlendStrength", (Age - 11) * 0.0113f);
        // Shape 0 takes Weight on all four meshes, while shape 1 of the face belongs to age.
        foreach (var part in new[] { bodyMesh, bodyCutMesh, clothMesh, faceMesh }) part?.SetBlendShapeWeight(0, Weight);
        foreach (var m in new[] { materialBody, materialBodyCut, materialCloth }) m?.SetFloat("_BlendStrength", Weight * 0.01f);
        materialCloth?.SetFloat("_ClothTypeNum", Math.Clamp(Cloth, 0, 15));
        var skin = PatientLook.SkinColor(skinAsianGradient, toneSkinValue * 0.01f, Age, CharacterType == CharacterType.Male ? 0.7f : 0.9f);
        foreach (var m in new[] { materialFace, materialBody, materialBodyCut }) m?.SetColor("_Color", skin);
        float tone = toneHairValue * 0.01f;
        materialHair?.SetColor("_MainColor", PatientLook.HairColor(hairMainGradient, hairAgeMainGradient, tone, Age));
        materialHair?.SetColor("_SpecularColor", PatientLook.HairColor(hairSpec1Gradient, hairAgeSpec1Gradient, tone, Age));
        materialHair?.SetColor("_SpecularColor2", PatientLook.HairColor(hairSpec2Gradient, hairAgeSpec2Gradient, tone, Age));
        Swap(hairMesh, hairParts, Hair);
        // Has to come before DressCloth, which finds the material by the name of the mesh now
        // worn.
        Swap(clothMesh, clothParts, ClothType);
        DressCloth();
    }

    // Swapping re-binds every bone by name: done only when the chosen part changes, not every frame.
    private void Swap(SkinnedMeshRenderer? target, SkinnedMeshRenderer[] parts, int index)
    {
        // An index outside the list, negative ones included, leaves the current mesh on.
        if (target is null || (uint)index >= (uint)parts.Length || target.sharedMesh == parts[index].sharedMesh) return;
        Log.Info($"{target.sharedMesh?.Name} {parts[index].sharedMesh?.Name} 파츠교환");
        PatientLook.UpdateMeshRenderer(transform, target, parts[index]);
    }

    /// <summary>
    /// A material is chosen when its name equals that of the cloth mesh, so the two must be named
    /// alike. With no match, or when it is already worn, nothing changes, which limits the texture
    /// copies to real switches. Update writes weight and cloth number before this call, so a newly
    /// chosen material receives them on the next frame.
    /// </summary>
    private void DressCloth()
    {
        if (clothMesh?.sharedMesh is not { } mesh) return;
        var cloth = materialsClothAdultMale.FirstOrDefault(m => m.name == mesh.Name);
        if (cloth is null || cloth == materialCloth) return;
        materialCloth = cloth;
        clothMesh.sharedMaterial = cloth;
        // Both body materials take the cut picture of the new cloth, so skin and clothing refer to
        // the same one.
        var cut = cloth.GetTexture("_CutWoundTex");
        materialBody?.SetTexture("_CutWoundTex", cut);
        materialBodyCut?.SetTexture("_CutWoundTex", cut);
        // The WoundManager on this object keeps its own reference to the cloth material, which has
        // to follow the switch.
        if (GetComponent<WoundManager>() is { } wounds) wounds.materialCloth = cloth;
    }

    /// <summary>Uniform size by age, without the cap of the map look.</summary>
    public static float HeightSet(int age) => age < 45 ? (age - 11) * 0.006f + 0.8f : (54 - Math.Abs(45 - age)) * 0.00158f + 0.916f;

    /// <summary>
    /// Sets the scale instead of multiplying it, so repeated calls do not add up; the factor runs
    /// from 0.98 to just under 1.02.
    /// </summary>
    public void HeightRandom(float height) => transform.localScale = new Vector3(height * (0.98f + QoUtil.RandomSource.NextSingle() * 0.04f));

    /// <summary>A random skin tone and three random face shapes.</summary>
    public void RandomFace()
    {
        var random = QoUtil.RandomSource;
        float tone = random.NextSingle();
        Log.Info($"skin tone {tone.ToString(System.Globalization.CultureInfo.InvariantCulture)}");
        var skin = PatientLook.SkinColor(skinAsianGradient, tone, Age, CharacterType == CharacterType.Male ? 0.7f : 0.9f);
        foreach (var m in new[] { materialFace, materialBody, materialBodyCut }) m?.SetColor("_Color", skin);
        // The upper bound is exclusive: weights run from 0 to 99, and the strengths below from 0
        // to 0.99.
        int a = random.Next(0, 100), b = random.Next(0, 100), c = random.Next(0, 100);
        faceMesh?.SetBlendShapeWeight(0, a);
        faceMesh?.SetBlendShapeWeight(1, b);
        faceMesh?.SetBlendShapeWeight(2, c);
        materialFace?.SetFloat("_BlendStrength", a * 0.01f);
        materialFace?.SetFloat("_BlurStrength", b * 0.01f);
    }
}
