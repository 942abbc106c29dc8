using Qo.Engine;
using Qo.Engine.Audio;
using Qo.Engine.Rendering;
using Qo.Engine.Scene3D;

namespace Qo.TriageSim.Characters;

/// <summary>What one patient model ("AdultMale" or "AdultFemale") is made from: models, materials, wound pictures, swap meshes and breath sounds.</summary>
public sealed class TriageAssetsList
{
    public string modelName = "";
    public GameObject? patientModel;
    public GameObject? simplePatientModel;
    public string injuryFileName = "";
    public Material[] simpleMaterial = [];
    public Material? faceMaterial;
    public Material? bodyMaterial;
    public Material? hairMaterial;
    public Material? bodyCutMateirlal;
    public Texture? injuryTexture;
    public Texture? CutTexture;
    public Texture? CutClothTexture;
    public Texture? SecondDegreeBurnTextureAlbedo;
    public Texture? ThirdDegreeBurnTextureAlbedo;
    public Texture? BurnClothTexture;
    public SkinnedMeshRenderer[] hairParts = [];
    public SkinnedMeshRenderer[] clothParts = [];
    public Material[] clothMaterials = [];
    public AudioClip[] breath_1_long = [];
    public AudioClip[] breath_1_short = [];
    public AudioClip[] breath_2_long = [];
    public AudioClip[] breath_2_short = [];
    public AudioClip[] breath_4_long = [];
    public AudioClip[] breath_4_short = [];
}

/// <summary>Where the manager reads the "triage" bundle's asset lists, injury texts and the carry-team template from.</summary>
public interface ITriageAssetSource
{
    /// <summary>The asset lists in the bundle's order (empty when the bundle is missing).</summary>
    IReadOnlyList<TriageAssetsList> LoadAssetLists();

    /// <summary>A text asset of the bundle, or null.</summary>
    string? LoadText(string name);

    /// <summary>A template object of the bundle, or null.</summary>
    GameObject? LoadTemplate(string name);
}
