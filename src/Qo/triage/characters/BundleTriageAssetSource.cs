/*
 * Turns entries of one asset bundle into the models, materials, textures, clips and texts that
 * triage patients are made from. LoadAssetLists walks the entries in the asset list folder and has
 * Build resolve the names in each into loaded objects, dressing the models on the way. LoadText
 * and LoadTemplate fetch single entries and give null when the bundle or the entry is missing. All
 * three go through Bundle(), which opens the bundle on first need and sets texture sampling before
 * handing it out. Asset lists and materials are cached, while each LoadTemplate call builds a new
 * object under the shared holder.
 */
using Qo.Engine;
using Qo.Engine.Animation;
using Qo.Engine.Audio;
using Qo.Engine.Bundles;
using Qo.Engine.Rendering;
using Qo.Engine.Scene3D;
using Qo.Model;

namespace Qo.TriageSim.Characters;

/// <summary>The asset lists, injury texts and carry-team template of the downloaded "triage" bundle.</summary>
/// <remarks>Templates are built once, on the first load, into an inactive holder that survives scene changes; the
/// templates themselves stay active, so an instance made from one is live at once. Components are not stored in the
/// bundle: the models get the look, wound and animation components here, bound to the parts by their names.</remarks>
public sealed class BundleTriageAssetSource : ITriageAssetSource
{
    public const string BUNDLE = "triage";
    public const string HOLDER_NAME = "TriageBundleAssets";

    /// <summary>
    /// Called again on each request until it returns a bundle; after that m_Bundle is used.
    /// </summary>
    private readonly Func<AssetBundle?> m_Open;
    private AssetBundle? m_Bundle;
    /// <summary>
    /// Null until a load has run with a bundle present; an empty list is a finished result and is
    /// not retried.
    /// </summary>
    private List<TriageAssetsList>? m_Lists;
    private GameObject? m_Holder;
    /// <summary>
    /// Keyed by entry name, so lists naming the same entry share one Material object and a change
    /// to it shows in all of them.
    /// </summary>
    private readonly Dictionary<string, Material> m_Materials = new(StringComparer.Ordinal);

    /// <summary>Reads the bundle from the bundle cache.</summary>
    public BundleTriageAssetSource() : this(() => QoResourceBundle.Get(BUNDLE)) { }

    /// <summary>Reads the bundle given (tests open one in memory).</summary>
    public BundleTriageAssetSource(Func<AssetBundle?> open) => m_Open = open;

    public IReadOnlyList<TriageAssetsList> LoadAssetLists()
    {
        if (m_Lists is not null) return m_Lists;
        // A missing bundle is not remembered: once the version check has fetched it, the next load finds it.
        if (Bundle() is not { } bundle)
        {
            Log.Error($"triage assets: the \"{BUNDLE}\" bundle is not downloaded");
            return [];
        }
        var lists = new List<TriageAssetsList>();
        // Only the exception kinds named in the filter end in an empty list; any other reaches the
        // caller and leaves m_Lists null, so the next call loads again.
        try
        {
            foreach (var entry in bundle.Entries)
            {
                // The bundle holds other kinds of entry too, so the name's prefix decides what is
                // read as an asset list.
                if (!entry.Name.StartsWith(QoBundleEntries.ASSET_LIST_FOLDER, StringComparison.Ordinal)) continue;
                var stored = QoJson.Deserialize<TriageAssetsListEntry>(bundle.LoadText(entry.Name))
                    ?? throw new BundleFormatException($"asset list '{entry.Name}' of bundle '{bundle.name}' is not readable");
                lists.Add(Build(bundle, stored));
            }
        }
        catch (Exception e) when (e is IOException or InvalidDataException or KeyNotFoundException or InvalidOperationException)
        {
            // A list naming what the bundle lacks would leave a patient half made; none is shown instead, and the load still ends.
            Log.Error($"triage assets: the \"{BUNDLE}\" bundle cannot be read: {e.Message}");
            // The holder is the parent of the templates built so far, so destroying it removes
            // them too. The lists pointing at them are cleared with it, and the null lets Holder()
            // make a new one later.
            if (m_Holder != null) EngineObject.Destroy(m_Holder);
            m_Holder = null;
            lists.Clear();
        }
        // A failed read is remembered as an empty list as well, so the error is logged once and
        // not on every call.
        return m_Lists = lists;
    }

    public string? LoadText(string name)
    {
        var bundle = Bundle();
        string entry = QoBundleEntries.Text(name);
        return bundle is not null && bundle.Contains(entry) ? bundle.LoadText(entry) : null;
    }

    public GameObject? LoadTemplate(string name)
    {
        var bundle = Bundle();
        string entry = QoBundleEntries.Template(name);
        if (bundle is null || !bundle.Contains(entry)) return null;
        var template = Instantiate(bundle, entry);
        // The crew template needs its own dressing after it is built; other names are returned as
        // parsed.
        if (name == Play.ParamedicCrew.TEMPLATE) Play.ParamedicCrew.Dress(template);
        return template;
    }

    private AssetBundle? Bundle()
    {
        if (m_Bundle is not null) return m_Bundle;
        m_Bundle = m_Open();
        // Sampling has to be set before the bundle is handed out, because callers start loading
        // textures from it right away.
        if (m_Bundle is not null) ApplySampling(m_Bundle);
        return m_Bundle;
    }

    // Textures are made once per bundle entry, so setting them here reaches every material that names them later.
    private static void ApplySampling(AssetBundle bundle)
    {
        // The sampling entry is optional; without it textures keep the settings they were loaded
        // with.
        if (!bundle.Contains(QoBundleEntries.TEXTURE_SAMPLING)) return;
        var sampling = QoJson.Deserialize<Dictionary<string, TriageAssetsListEntry.Sampling>>(bundle.LoadText(QoBundleEntries.TEXTURE_SAMPLING)) ?? [];
        foreach (var (entry, s) in sampling)
        {
            // A sampling record for a texture this bundle lacks is skipped, so it does not stop
            // the rest.
            if (!bundle.Contains(entry)) continue;
            var texture = bundle.LoadTexture(entry);
            texture.Repeat = s.repeat;
            texture.Smooth = s.smooth;
        }
    }

    private Transform Holder()
    {
        // Made on first use and switched off before it is returned, so a template parented to it
        // is never live in the scene.
        if (m_Holder == null)
        {
            m_Holder = new GameObject(HOLDER_NAME);
            EngineObject.DontDestroyOnLoad(m_Holder);
            m_Holder.SetActive(false);
        }
        return m_Holder.transform;
    }

    /// <summary>
    /// Parses the entry anew on each call, so two calls with one entry give two separate objects.
    /// </summary>
    private GameObject Instantiate(AssetBundle bundle, string entry) => ModelTemplate.Parse(bundle.LoadText(entry)).Instantiate(bundle, Holder());

    private TriageAssetsList Build(AssetBundle bundle, TriageAssetsListEntry e)
    {
        // In the single-name fields an empty string means the list has no such asset and gives
        // null; any other name is loaded from the bundle.
        Texture? Tex(string name) => name.Length == 0 ? null : bundle.LoadTexture(name);
        Material? Mat(string name) => name.Length == 0 ? null : Material(bundle, name);
        AudioClip[] Clips(string[] names) => [.. names.Select(bundle.LoadAudioClip)];

        var detail = e.patientModel.Length == 0 ? null : Instantiate(bundle, e.patientModel);
        if (detail is not null) DressDetail(detail, e.modelName);
        var map = e.simplePatientModel.Length == 0 ? null : Instantiate(bundle, e.simplePatientModel);
        if (map is not null) DressMap(map, e.modelName);
        var parts = e.partsModel.Length == 0 ? null : Instantiate(bundle, e.partsModel);
        // Swap parts are required, unlike the parts Renderer looks up: a name not found throws.
        // With an empty partsModel, parts is null, so hairParts and clothParts must then be empty
        // too.
        SkinnedMeshRenderer Part(string name) =>
            parts?.transform.Find(name)?.gameObject.GetComponent<SkinnedMeshRenderer>()
            ?? throw new BundleFormatException($"asset list '{e.modelName}' names the swap part '{name}', which '{e.partsModel}' does not hold");

        // The arrays keep the order of the stored names. simpleMaterial and clothMaterials call
        // Material directly, so the empty-name rule of Mat does not apply to their elements.
        return new TriageAssetsList
        {
            modelName = e.modelName,
            patientModel = detail,
            simplePatientModel = map,
            injuryFileName = e.injuryFileName,
            simpleMaterial = [.. e.simpleMaterial.Select(n => Material(bundle, n))],
            faceMaterial = Mat(e.faceMaterial),
            bodyMaterial = Mat(e.bodyMaterial),
            hairMaterial = Mat(e.hairMaterial),
            bodyCutMateirlal = Mat(e.bodyCutMateirlal),
            injuryTexture = Tex(e.injuryTexture),
            CutTexture = Tex(e.CutTexture),
            CutClothTexture = Tex(e.CutClothTexture),
            SecondDegreeBurnTextureAlbedo = Tex(e.SecondDegreeBurnTextureAlbedo),
            ThirdDegreeBurnTextureAlbedo = Tex(e.ThirdDegreeBurnTextureAlbedo),
            BurnClothTexture = Tex(e.BurnClothTexture),
            hairParts = [.. e.hairParts.Select(Part)],
            clothParts = [.. e.clothParts.Select(Part)],
            clothMaterials = [.. e.clothMaterials.Select(n => Material(bundle, n))],
            breath_1_long = Clips(e.breath_1_long),
            breath_1_short = Clips(e.breath_1_short),
            breath_2_long = Clips(e.breath_2_long),
            breath_2_short = Clips(e.breath_2_short),
            breath_4_long = Clips(e.breath_4_long),
            breath_4_short = Clips(e.breath_4_short),
        };
    }

    /// <summary>
    /// The material is stored only after Build succeeds, so a failed one leaves no cache entry.
    /// </summary>
    private Material Material(AssetBundle bundle, string entry)
    {
        if (m_Materials.TryGetValue(entry, out var m)) return m;
        return m_Materials[entry] = TriageAssetsListEntry.ParseMaterial(bundle.LoadText(entry), entry).Build(bundle.LoadTexture);
    }

    /// <summary>
    /// Gives null when the part or its renderer is missing, so a model without, say, "Hair" is
    /// still dressed.
    /// </summary>
    private static SkinnedMeshRenderer? Renderer(GameObject root, string part) => root.transform.Find(part)?.gameObject.GetComponent<SkinnedMeshRenderer>();

    // The close-up model's contract: parts "Face", "Body", "BodyCut", "Cloth", "EyesR", "EyesL" and "Hair" under the root.
    private static void DressDetail(GameObject root, string modelName)
    {
        // Both managers get the same renderers, so look and wounds act on the same meshes; the
        // eyes go to the look manager alone.
        var look = root.AddComponent<TriageDetailTextureManager>();
        var wounds = root.AddComponent<TriageWoundManager>();
        look.m_ModelName = modelName;
        wounds.m_ObjName = modelName;
        look.faceMesh = wounds.faceMesh = Renderer(root, "Face");
        look.bodyMesh = wounds.bodyMesh = Renderer(root, "Body");
        look.bodyCutMesh = wounds.bodyCutMesh = Renderer(root, "BodyCut");
        look.clothMesh = wounds.clothMesh = Renderer(root, "Cloth");
        look.eyesRMesh = Renderer(root, "EyesR");
        look.eyesLMesh = Renderer(root, "EyesL");
        look.hairMesh = wounds.hairMesh = Renderer(root, "Hair");
        root.AddComponent<Animator>().runtimeAnimatorController = PatientClips.Controller;
    }

    /// <summary>
    /// The map model needs only a "Body" part: it gets a look manager and the same animation
    /// controller as the close-up model, but no wound manager.
    /// </summary>
    private static void DressMap(GameObject root, string modelName)
    {
        var look = root.AddComponent<TriageTextureManager>();
        look.m_ModelName = modelName;
        look.bodyMesh = Renderer(root, "Body");
        root.AddComponent<Animator>().runtimeAnimatorController = PatientClips.Controller;
    }
}
