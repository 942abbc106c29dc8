/*
 * Applies a patient's looks to a character by writing blend shape weights to its renderers and
 * colours to its materials. OnValidate prepares the gradients and finds the parts; CharacterSet
 * then applies one record through the age, weight, skin and hair setters. The setters change the
 * material fields, and this shows on the character because CharacterPartsSetting gives those same
 * materials to the renderers. Missing renderers or materials are skipped silently, so the set-up
 * has to come before CharacterSet.
 */
using Qo.Engine;
using Qo.Engine.Rendering;
using Qo.Engine.Scene3D;
using Qo.TriageSim.Characters;

namespace Qo.Neuro;

/// <summary>Turns a patient record's hair style, age, weight, skin and hair tones into blend shapes, colours and a swapped hair mesh.</summary>
public class GCSTextureManager : Behaviour
{
    public PatientCharacterType CharacterType;
    public int Age, Weight, Hair, toneSkinValue, toneHairValue;
    public GameObject? cha;
    public SkinnedMeshRenderer? bodyMesh, clothMesh, eyesRMesh, eyesLMesh, faceMesh, hairMesh;
    public Material? materialFace, materialBody, materialCloth, materialHair, materialEye;
    public SkinnedMeshRenderer[] hairParts = [];
    public Gradient skinAsianGradient = new(), hairMainGradient = new(), hairSpec1Gradient = new(), hairSpec2Gradient = new();
    public Gradient hairAgeMainGradient = new(), hairAgeSpec1Gradient = new(), hairAgeSpec2Gradient = new();

    /// <summary>
    /// Tones arrive as percentages and are scaled to fractions, so 50 becomes 0.5. The uint casts
    /// turn a negative hair index into a huge number, so one comparison rejects both ends of the
    /// range.
    /// </summary>
    public void CharacterSet(int _hair, int _age, int _weight, int _toneSkin, int _toneHair)
    {
        AgeSet(_age);
        WeightSet(_weight);
        SkinToneSet(_toneSkin * 0.01f, _age);
        HairToneSet(_toneHair * 0.01f, _age);
        // The hair index comes from the server or the patient generator (0..3); one outside the styles keeps the current hair.
        if ((uint)_hair < (uint)hairParts.Length) UpdateMeshRenderer(hairMesh, hairParts[_hair]);
        else Log.Warning($"hair style {_hair} is not one of the {hairParts.Length} styles of {name}");
    }

    public void AgeSet(int age)
    {
        // Age 11 is the zero point of ageing: age 71 gives a blend shape weight of 60 and a
        // material strength of 60 * 0.0113 = 0.678.
        float a = age - 11;
        faceMesh?.SetBlendShapeWeight(1, a);
        materialFace?.SetFloat("_BlendStrength", a * 0.0113f);
    }

    public void WeightSet(int weight)
    {
        // Body, clothes and face get the same weight on their shape 0, so the clothes keep
        // following the body.
        foreach (var part in new[] { bodyMesh, clothMesh, faceMesh }) part?.SetBlendShapeWeight(0, weight);
        materialBody?.SetFloat("_BlendStrength", weight * 0.01f);
        materialCloth?.SetFloat("_BlendStrength", weight * 0.01f);
    }

    public void SkinToneSet(float tone, float age)
    {
        // Face and body receive one colour, so the skin matches where they meet. CharacterType
        // picks the factor and must be set before this runs.
        var color = PatientLook.SkinColor(skinAsianGradient, tone, age, CharacterType == PatientCharacterType.Male ? 0.7f : 0.9f);
        materialFace?.SetColor("_Color", color);
        materialBody?.SetColor("_Color", color);
    }

    public void HairToneSet(float tone, float age)
    {
        // Each hair colour is looked up with its own pair of gradients, one plain and one for age,
        // at the same tone and age.
        materialHair?.SetColor("_MainColor", PatientLook.HairColor(hairMainGradient, hairAgeMainGradient, tone, age));
        materialHair?.SetColor("_SpecularColor", PatientLook.HairColor(hairSpec1Gradient, hairAgeSpec1Gradient, tone, age));
        materialHair?.SetColor("_SpecularColor2", PatientLook.HairColor(hairSpec2Gradient, hairAgeSpec2Gradient, tone, age));
    }

    public void UpdateMeshRenderer(SkinnedMeshRenderer? target, SkinnedMeshRenderer? source) => PatientLook.UpdateMeshRenderer(transform, target, source);

    public void SkinAsianGradientSetup() => skinAsianGradient = PatientLook.SkinAsian();

    public void HairGradientSetup()
    {
        hairMainGradient = PatientLook.HairMain();
        hairSpec1Gradient = PatientLook.HairSpec1();
        hairSpec2Gradient = PatientLook.HairSpec2();
    }

    public void HairAgeGradientSetup()
    {
        hairAgeMainGradient = PatientLook.HairAgeMain();
        hairAgeSpec1Gradient = PatientLook.HairAgeSpec();
        hairAgeSpec2Gradient = PatientLook.HairAgeSpec();
    }

    /// <summary>Finds the parts among the character's direct children and gives each its shared material.</summary>
    public void CharacterPartsSetting()
    {
        if (cha is null) return;
        SkinnedMeshRenderer? Part(string partName, Material? material)
        {
            // Only direct children with exactly this name count. A part that is not found returns
            // null, which also replaces any renderer the field held before.
            var child = cha.transform.Children.FirstOrDefault(c => c.name == partName);
            var smr = child?.GetComponent<SkinnedMeshRenderer>();
            if (smr is not null) smr.sharedMaterial = material;
            return smr;
        }
        faceMesh = Part("Face", materialFace);
        bodyMesh = Part("Body", materialBody);
        clothMesh = Part("Cloth", materialCloth);
        // Both eyes share one material, so a change to it shows in both.
        eyesRMesh = Part("EyesR", materialEye);
        eyesLMesh = Part("EyesL", materialEye);
        hairMesh = Part("Hair", materialHair);
    }

    /// <summary>The authoring-time set-up: gradients, then parts.</summary>
    public void OnValidate()
    {
        SkinAsianGradientSetup();
        HairGradientSetup();
        HairAgeGradientSetup();
        CharacterPartsSetting();
    }
}
