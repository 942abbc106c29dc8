/*
 * Dresses the close-up patient by swapping meshes and cloned materials, then writing age, weight,
 * skin and hair values into those materials as shader properties. CharacterSet does the full job,
 * while CharacterSet_GCS restyles a model whose materials are already in place. Both hand over to
 * the same small setters, which can also be called alone to change one trait. The setters write to
 * whatever material a renderer holds at that moment, so a material swap has to come before them or
 * their values are lost with the old material.
 */
using Qo.Engine;
using Qo.Engine.Rendering;
using Qo.Engine.Scene3D;

namespace Qo.TriageSim.Characters;

/// <summary>The close-up model's look: materials per cloth part, age and weight blend shapes, skin and hair colours, hair and cloth swaps.</summary>
public class TriageDetailTextureManager : TriageTextureManager
{
    public int Hair, toneSkinValue, toneHairValue;
    public SkinnedMeshRenderer? bodyCutMesh, clothMesh, eyesRMesh, eyesLMesh, faceMesh, hairMesh;
    public Gradient skinAsianGradient = PatientLook.SkinAsian();
    public Gradient hairMainGradient = PatientLook.HairMain();
    public Gradient hairSpec1Gradient = PatientLook.HairSpec1();
    public Gradient hairSpec2Gradient = PatientLook.HairSpec2();
    public Gradient hairAgeMainGradient = PatientLook.HairAgeMain();
    public Gradient hairAgeSpec1Gradient = PatientLook.HairAgeSpec();
    public Gradient hairAgeSpec2Gradient = PatientLook.HairAgeSpec();

    /// <inheritdoc />
    public override void CharacterSet(int _age, int _weight, int _clothPart, int _cloth, int _hair, int _toneSkin, int _toneHair, string? _hairColor)
    {
        m_IsDetail = true;
        var rm = QoUtil.GetResourceManager();
        // A cloth part of -1 keeps the present body, face and cloth materials and the cloth mesh,
        // and also skips ClothSet below; the hair is still replaced.
        if (_clothPart != -1)
        {
            if (faceMesh is not null) faceMesh.material = rm.GetFaceMaterial(m_ModelName)?.Clone() ?? new Material();
            if (bodyMesh is not null) bodyMesh.material = rm.GetBodyMaterial(m_ModelName)?.Clone() ?? new Material();
            if (bodyCutMesh is not null) bodyCutMesh.material = rm.GetBodyCutMaterial(m_ModelName)?.Clone() ?? new Material();
            PatientLook.UpdateMeshRenderer(transform, clothMesh, rm.GetClothMesh(_clothPart, m_ModelName));
            if (clothMesh is not null)
            {
                clothMesh.material = rm.GetClothMaterial(_clothPart, m_ModelName)?.Clone() ?? new Material();
                // The cut-wound texture comes with the chosen clothes, so it is read from the new
                // cloth material and passed to both body materials, which were replaced just
                // above.
                var cut = clothMesh.material.GetTexture("_CutWoundTex");
                bodyMesh?.material.SetTexture("_CutWoundTex", cut);
                bodyCutMesh?.material.SetTexture("_CutWoundTex", cut);
            }
        }
        Hair = _hair;
        toneSkinValue = _toneSkin;
        toneHairValue = _toneHair;
        Cloth = _cloth;
        ClothType = _clothPart;
        AgeSet(_age);
        WeightSet(_weight);
        if (_clothPart != -1) ClothSet(_cloth);
        SkinToneSet(_toneSkin * 0.01f, _age);
        PatientLook.UpdateMeshRenderer(transform, hairMesh, rm.GetHairMesh(_hair, m_ModelName));
        if (hairMesh is not null) hairMesh.material = rm.GetHairMaterial(m_ModelName)?.Clone() ?? new Material();
        // Runs after the hair material is replaced. The next line then overwrites _MainColor with
        // the given hex colour, so the tone decides only the two specular colours here.
        HairToneSet(_toneHair * 0.01f, _age);
        hairMesh?.material.SetColor("_MainColor", QoUtil.HexToColor(_hairColor));
    }

    /// <summary>The look of the neurological trainers' patients: age, weight, tones and a given hair mesh; materials and cloth stay.</summary>
    public void CharacterSet_GCS(int _age, int _weight, Component? _hair, int _toneSkin, int _toneHair, string? _hairColor)
    {
        toneSkinValue = _toneSkin;
        toneHairValue = _toneHair;
        AgeSet(_age);
        WeightSet(_weight);
        SkinToneSet(_toneSkin * 0.01f, _age);
        HairToneSet(_toneHair * 0.01f, _age);
        PatientLook.UpdateMeshRenderer(transform, hairMesh, _hair);
        hairMesh?.material.SetColor("_MainColor", QoUtil.HexToColor(_hairColor));
    }

    public void AgeSet(int _age)
    {
        Age = _age;
        // Age 11 is the zero point: age 61 gives a blend shape weight of 50 and a _BlendStrength
        // of 0.565.
        faceMesh?.SetBlendShapeWeight(1, _age - 11);
        faceMesh?.material.SetFloat("_BlendStrength", (_age - 11) * 0.0113f);
    }

    public void WeightSet(int _weight)
    {
        Weight = _weight;
        // The face takes the weight shape too, but is left out of the second loop because AgeSet
        // owns its _BlendStrength.
        foreach (var part in new[] { bodyMesh, bodyCutMesh, clothMesh, faceMesh }) part?.SetBlendShapeWeight(0, _weight);
        foreach (var part in new[] { bodyMesh, bodyCutMesh, clothMesh }) part?.material.SetFloat("_BlendStrength", _weight * 0.01f);
    }

    /// <summary>
    /// A style of 20 is written as 15 and -3 as 0; the Cloth field is not touched here.
    /// </summary>
    public void ClothSet(int _cloth) => clothMesh?.material.SetFloat("_ClothTypeNum", Math.Clamp(_cloth, 0, 15));

    public void SkinToneSet(float tone, float age)
    {
        var color = tone > 100f ? QoUtil.HexToColor("D06060") : PatientLook.SkinColor(skinAsianGradient, tone, age, 0.7f);
        // Face, body and cut body get one colour so that their skin matches.
        foreach (var part in new[] { faceMesh, bodyMesh, bodyCutMesh }) part?.material.SetColor("_Color", color);
    }

    /// <summary>
    /// Expects the tone in hundredths, as both callers pass it: 40 arrives as 0.4. Each colour is
    /// worked out from a main gradient and its age counterpart.
    /// </summary>
    public void HairToneSet(float tone, float age)
    {
        if (hairMesh is null) return;
        var m = hairMesh.material;
        m.SetColor("_MainColor", PatientLook.HairColor(hairMainGradient, hairAgeMainGradient, tone, age));
        m.SetColor("_SpecularColor", PatientLook.HairColor(hairSpec1Gradient, hairAgeSpec1Gradient, tone, age));
        m.SetColor("_SpecularColor2", PatientLook.HairColor(hairSpec2Gradient, hairAgeSpec2Gradient, tone, age));
    }
}
