using System.Text.Json;
using System.Text.Json.Serialization;
using Qo.Engine.Bundles;

namespace Qo.TriageSim.Characters;

/// <summary>A <see cref="TriageAssetsList"/> as the "triage" bundle stores it: the same fields, each naming the entry that holds it.</summary>
/// <remarks>Swap parts are node names under the <see cref="partsModel"/> template; an empty text means the list has no such asset.</remarks>
public sealed class TriageAssetsListEntry
{
    public string modelName = "";
    public string patientModel = "";
    public string simplePatientModel = "";
    public string partsModel = "";
    public string injuryFileName = "";
    public string[] simpleMaterial = [];
    public string faceMaterial = "";
    public string bodyMaterial = "";
    public string hairMaterial = "";
    public string bodyCutMateirlal = "";
    public string injuryTexture = "";
    public string CutTexture = "";
    public string CutClothTexture = "";
    public string SecondDegreeBurnTextureAlbedo = "";
    public string ThirdDegreeBurnTextureAlbedo = "";
    public string BurnClothTexture = "";
    public string[] hairParts = [];
    public string[] clothParts = [];
    public string[] clothMaterials = [];
    public string[] breath_1_long = [];
    public string[] breath_1_short = [];
    public string[] breath_2_long = [];
    public string[] breath_2_short = [];
    public string[] breath_4_long = [];
    public string[] breath_4_short = [];

    /// <summary>How one picture of the bundle is sampled.</summary>
    public sealed class Sampling
    {
        public bool repeat;
        public bool smooth = true;
    }

    private static readonly JsonSerializerOptions s_Material = new()
    {
        PropertyNamingPolicy = JsonNamingPolicy.CamelCase,
        DefaultIgnoreCondition = JsonIgnoreCondition.WhenWritingNull,
        WriteIndented = true,
    };

    /// <summary>A material entry's text.</summary>
    public static string MaterialJson(MaterialDescription material) => JsonSerializer.Serialize(material, s_Material);

    /// <summary>Reads a material entry; fails with <see cref="InvalidDataException"/> naming the entry.</summary>
    public static MaterialDescription ParseMaterial(string json, string entry)
    {
        try
        {
            return JsonSerializer.Deserialize<MaterialDescription>(json, s_Material) ?? throw new InvalidDataException($"material '{entry}' is empty");
        }
        catch (JsonException e)
        {
            throw new InvalidDataException($"material '{entry}' is not valid: {e.Message}", e);
        }
    }
}
