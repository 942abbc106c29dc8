/*
 * Turns bare templates into usable figures by adding components and filling their fields in code.
 * Patient does this in one pass and returns null, after logging an error, when the template is
 * missing, so its callers must handle that. Mesh parts are looked up by fixed names, and a part
 * that isn't there leaves its field null. DressNurse only adds an animator to an object the caller
 * already holds.
 */
using Qo.Engine;
using Qo.Engine.Animation;
using Qo.Engine.Audio;
using Qo.Engine.Scene3D;
using Qo.TriageSim.Characters;

namespace Qo.Neuro;

// Puts the components on the GCS models of the "triage" bundle, which holds only their parts: the patients get
// their look, state machine, voice and tube; the nurse her state machine. Parts are found by their names.
public static class GCSModels
{
    public const string HAIRS = "Hairs";
    public const string TRACHEOSTOMY_TUBE = "TracheostomyTube";

    public static Patient_GCS? Patient(BundleTriageAssetSource source, string name, Transform? parent, bool male)
    {
        var root = source.LoadTemplate(name);
        if (root is null)
        {
            Log.Error($"GCS: the \"triage\" bundle has no \"{name}\"");
            return null;
        }
        root.transform.SetParent(parent, false);
        var look = root.AddComponent<TriageDetailTextureManager>();
        look.m_ModelName = name;
        look.faceMesh = Renderer(root, "Face");
        look.bodyMesh = Renderer(root, "Body");
        look.bodyCutMesh = Renderer(root, "BodyCut");
        look.clothMesh = Renderer(root, "Cloth");
        look.eyesRMesh = Renderer(root, "EyesR");
        look.eyesLMesh = Renderer(root, "EyesL");
        look.hairMesh = Renderer(root, "Hair");
        var patient = root.AddComponent<Patient_GCS>();
        patient.m_TextureManager = look;
        patient.m_Animator = root.AddComponent<Animator>();
        patient.m_Animator.runtimeAnimatorController = GCSClips.Patient;
        patient.m_Audio = root.AddComponent<AudioSource>();
        patient.m_Audio.outputAudioMixerGroup = QoUtil.GetSoundManager().m_Mixer?.FindMatchingGroups("Voice").FirstOrDefault();
        // A model without a Hairs node gets an empty list, not null. Passing true also takes in
        // hair meshes that are switched off.
        patient.m_Hairs = [.. root.transform.Find(HAIRS)?.gameObject.GetComponentsInChildren<SkinnedMeshRenderer>(true) ?? []];
        patient.m_TracheostomyTube = Find(root.transform, TRACHEOSTOMY_TUBE)?.gameObject;
        var bundle = QoResourceBundle.Get(BundleTriageAssetSource.BUNDLE);
        patient.m_Sounds_Talk_V4 = GCSVoices.Load(bundle, male, GCSVoices.Set.Talk_V4);
        patient.m_Sounds_Talk_V3 = GCSVoices.Load(bundle, male, GCSVoices.Set.Talk_V3);
        patient.m_Sounds_Talk_V2 = GCSVoices.Load(bundle, male, GCSVoices.Set.Talk_V2);
        patient.m_Sounds_Pain_V3 = GCSVoices.Load(bundle, male, GCSVoices.Set.Pain_V3);
        patient.m_Sounds_Pain_V2 = GCSVoices.Load(bundle, male, GCSVoices.Set.Pain_V2);
        // The sets in use start as V4 for talking and V3 for pain; no V4 pain set is loaded.
        patient.m_Sounds_Talk = patient.m_Sounds_Talk_V4;
        patient.m_Sounds_Pain = patient.m_Sounds_Pain_V3;
        // The patient is handed over switched off, so it stays unseen until the caller activates
        // it.
        root.SetActive(false);
        return patient;
    }

    public static Animator DressNurse(GameObject nurse)
    {
        var animator = nurse.AddComponent<Animator>();
        animator.runtimeAnimatorController = GCSClips.Nurse;
        return animator;
    }

    private static SkinnedMeshRenderer? Renderer(GameObject root, string part) => root.transform.Find(part)?.gameObject.GetComponent<SkinnedMeshRenderer>();

    /// <summary>
    /// Searches depth first, beginning with the node itself, and returns the first match; of two
    /// nodes with the same name, the one in the earlier branch wins. Null means the whole subtree
    /// was searched.
    /// </summary>
    private static Transform? Find(Transform t, string name)
    {
        if (t.name == name) return t;
        foreach (var child in t.Children)
            if (Find(child, name) is { } found) return found;
        return null;
    }
}
