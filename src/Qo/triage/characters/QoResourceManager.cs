using System.Collections;
using Qo.Engine;
using Qo.Engine.Audio;
using Qo.Engine.Rendering;
using Qo.Engine.Scene3D;

namespace Qo.TriageSim.Characters;

/// <summary>Holds what the triage characters are made from: the two models' asset lists, their injury position tables and the carry team.</summary>
public sealed partial class QoResourceManager : Behaviour
{
    public const int REGION_COUNT = 18;
    public const string TEMPLATE = "UI/QoResourceManager";
    public const string OBJECT_NAME = "QoResourceManager";

    public static readonly string SPLIT_RE = QoUtil.SPLIT_RE;
    public static readonly string LINE_SPLIT_RE = QoUtil.LINE_SPLIT_RE;

    public bool m_Init;
    public Dictionary<string, List<InjuryPosData>[]> m_InjuryPosData = new(StringComparer.Ordinal);
    public Dictionary<string, TriageAssetsList> m_Datas = new(StringComparer.Ordinal);
    public GameObject? m_LoadedMap;
    public GameObject? m_Paramedic;

    private bool m_Loading;

    internal static GameObject Build()
    {
        var go = new GameObject(OBJECT_NAME);
        go.AddComponent<QoResourceManager>();
        return go;
    }

    /// <inheritdoc />
    protected override void Awake() => DontDestroyOnLoad(gameObject);

    /// <summary>Where the "triage" bundle's contents come from; the downloaded bundle unless a caller sets another first.</summary>
    public ITriageAssetSource? AssetSource { get; set; }

    /// <summary>Loads the asset lists and injury tables once; later calls report 1 at once.</summary>
    public void Init(Action<float>? progress = null)
    {
        if (m_Init || m_Loading)
        {
            // A second caller while the first load runs would start a second load over the same maps; it waits for that one instead.
            if (m_Init) progress?.Invoke(1f);
            else StartCoroutine(WaitForInit(progress));
            return;
        }
        m_Loading = true;
        m_InjuryPosData = new(StringComparer.Ordinal);
        m_Datas = new(StringComparer.Ordinal);
        DontDestroyOnLoad(gameObject);
        StartCoroutine(Load(progress));
    }

    private IEnumerator WaitForInit(Action<float>? progress)
    {
        yield return new WaitUntil(() => m_Init);
        progress?.Invoke(1f);
    }

    private IEnumerator Load(Action<float>? progress)
    {
        AssetSource ??= new BundleTriageAssetSource();
        var lists = AssetSource.LoadAssetLists();
        yield return null;
        for (int i = 0; i < lists.Count; i++)
        {
            var list = lists[i];
            m_Datas[list.modelName] = list;
            var text = AssetSource.LoadText(list.injuryFileName);
            if (text is not null && ParseInjuryTable(text) is { } table) m_InjuryPosData[list.modelName] = table;
            progress?.Invoke(i / (float)lists.Count);
        }
        m_Paramedic = AssetSource.LoadTemplate("ParamedicManager");
        m_Init = true;
        m_Loading = false;
        progress?.Invoke(0.9f);
    }

    /// <summary>Destroys the loaded map root, if any, and forgets it.</summary>
    public void DestroyMap()
    {
        if (m_LoadedMap != null) Destroy(m_LoadedMap);
        m_LoadedMap = null;
    }

    public TriageAssetsList GetTriageAssetsList(string modelName) =>
        m_Datas.TryGetValue(modelName, out var list) ? list : throw new KeyNotFoundException($"no triage asset list \"{modelName}\" is loaded");

    public Material? GetFaceMaterial(string modelName) => GetTriageAssetsList(modelName).faceMaterial;
    public Material? GetBodyMaterial(string modelName) => GetTriageAssetsList(modelName).bodyMaterial;
    public Material? GetHairMaterial(string modelName) => GetTriageAssetsList(modelName).hairMaterial;
    public Material? GetBodyCutMaterial(string modelName) => GetTriageAssetsList(modelName).bodyCutMateirlal;

    public SkinnedMeshRenderer? GetHairMesh(int idx, string modelName) => Pick(GetTriageAssetsList(modelName).hairParts, idx);
    public SkinnedMeshRenderer? GetClothMesh(int idx, string modelName) => Pick(GetTriageAssetsList(modelName).clothParts, idx);
    public Material? GetClothMaterial(int idx, string modelName) => Pick(GetTriageAssetsList(modelName).clothMaterials, idx);
    public Material? GetSimpleClothMaterial(int idx, string modelName) => Pick(GetTriageAssetsList(modelName).simpleMaterial, idx);

    // An index past the end falls back to the first element; a negative index is refused the same way rather than crashing.
    private static T? Pick<T>(T[] items, int idx) where T : class =>
        items.Length == 0 ? null : (uint)idx < (uint)items.Length ? items[idx] : items[0];

    /// <summary>The close-up (detail) or map template of the male or female model; age is not used.</summary>
    public GameObject? GetPatientObject(bool gender, float age, bool detail)
    {
        _ = age;
        if (!m_Datas.TryGetValue(gender ? "AdultMale" : "AdultFemale", out var list)) return null;
        return detail ? list.patientModel : list.simplePatientModel;
    }

    /// <summary>The breathing sound set for a breath kind and rate, or none while voices are switched off.</summary>
    public AudioClip[]? GetBreathClip(string modelName, int breathKind, int rate)
    {
        if (breathKind == 0 || App.Current.Prefs.GetFloat("Voice Volume") != 0) return null;
        var list = GetTriageAssetsList(modelName);
        return breathKind switch
        {
            2 => rate <= 40 ? list.breath_2_long : list.breath_2_short,
            4 => rate <= 40 ? list.breath_4_long : list.breath_4_short,
            _ => rate <= 20 ? list.breath_1_long : list.breath_1_short,
        };
    }

    private readonly Dictionary<string, GameObject?> m_Props = new(StringComparer.Ordinal);

    /// <summary>A prop template of the "triage" bundle by name (loaded once), or none when the bundle has no such prop.</summary>
    public GameObject? GetProp(string propName)
    {
        if (m_Props.TryGetValue(propName, out var prop) && (prop is null || IsAlive(prop))) return prop;
        prop = AssetSource?.LoadTemplate(propName);
        if (prop != null)
        {
            // The template waits inactive beside the manager; copies are what the patients wear.
            prop.SetActive(false);
            prop.transform.SetParent(transform, worldPositionStays: false);
        }
        return m_Props[propName] = prop;
    }
}
