/*
 * Turns a bundle entry into a working patient object. Create checks the entries, reads the pupil
 * tables, instantiates the model tree and passes its root to Dress. Dress adds the look first,
 * then the pupil manager, which borrows the look's eye meshes, and last the patient, which holds
 * both. Parts are found by name, and one that is not found leaves its field null instead of
 * stopping the build.
 */
using Qo.Model;
using System.Numerics;
using Qo.Engine;
using Qo.Engine.Bundles;
using Qo.Engine.Rendering;
using Qo.Engine.Scene3D;
using Qo.TriageSim.Characters;

namespace Qo.Neuro.Pupil;

/// <summary>The pupil trainer's patient models from the "triage" bundle, with their components bound to the parts by name.</summary>
/// <remarks>Bundles carry object trees and materials only; the look, pupil and patient components are added here.</remarks>
public static class PupilPatientModels
{
    public const string BUNDLE = "triage";
    public const string FEMALE = "Pupil_AdultFemale";
    public const string MALE = "Pupil_AdultMale";
    public const string TABLES_ENTRY = "Pupil/PupilReflexManager.json";
    public const string HAIRS = "Hairs";
    public const string GLOW = "Glow";
    public const string EYE_LEFT = "EyeL";
    public const string EYE_RIGHT = "EyeR";
    public const string VCAM_FACE = "VCamFHeadPoint001";
    public const string VCAM_FACE_TARGET = "VCamLHeadPoint002";
    public const string VCAM_LEFT = "VCamLFLeftPoint";
    public const string VCAM_RIGHT = "VCamLFRightPoint";

    /// <summary>Iris width in millimetres and in texture units of the eye picture: "_PupilSizeX" is in the same millimetres.</summary>
    public const float IRIS_MM = 11.5f;
    public const float IRIS_UV = 0.486f;

    /// <summary>Makes one patient from the bundle at the scene root, or null (logged) when the bundle lacks it.</summary>
    public static Patient_PupilReflex? Create(AssetBundle bundle, string name)
    {
        string entry = QoBundleEntries.Template(name);
        // Both entries are checked before anything is instantiated, so a failed call leaves no
        // half-built patient in the scene.
        if (!bundle.Contains(entry) || !bundle.Contains(TABLES_ENTRY))
        {
            Log.Error($"pupil trainer: the \"{bundle.name}\" bundle holds no \"{name}\" or no pupil tables");
            return null;
        }
        var tables = QoJson.Deserialize<PupilReflexTables>(bundle.LoadText(TABLES_ENTRY)) ?? new PupilReflexTables();
        var root = ModelTemplate.Parse(bundle.LoadText(entry)).Instantiate(bundle);
        return Dress(root, tables);
    }

    /// <summary>Adds the look, pupil and patient components to a model tree made from the template.</summary>
    public static Patient_PupilReflex Dress(GameObject root, PupilReflexTables tables)
    {
        var t = root.transform;
        // Part asks the root's Find for a mesh, while Deep walks the whole tree, for anchors that
        // may sit far down in the skeleton.
        SkinnedMeshRenderer? Part(string part) => t.Find(part)?.gameObject.GetComponent<SkinnedMeshRenderer>();
        Transform? Deep(string part) => FindDeep(t, part);

        var look = root.AddComponent<TriageDetailTextureManager>();
        look.m_ModelName = root.name;
        look.faceMesh = Part("Face");
        look.bodyMesh = Part("Body");
        look.clothMesh = Part("Cloth");
        look.eyesRMesh = Part("EyesR");
        look.eyesLMesh = Part("EyesL");
        look.hairMesh = Part("Hair");

        var manager = root.AddComponent<PupilReflexManager>();
        manager.eyesRMesh = look.eyesRMesh;
        manager.eyesLMesh = look.eyesLMesh;
        // A missing eye mesh gives a null material here, which the renames and the smoothing loop
        // below then skip.
        manager.LeftEye = look.eyesLMesh?.sharedMaterial;
        manager.RightEye = look.eyesRMesh?.sharedMaterial;
        if (manager.LeftEye is not null) manager.LeftEye.name = "LeftEye";
        if (manager.RightEye is not null) manager.RightEye.name = "RightEye";
        foreach (var eye in (Material?[])[manager.LeftEye, manager.RightEye])
            if (eye?.MainTexture is { } iris) iris.Smooth = true;
        manager.LeftEyeT = Deep(EYE_LEFT);
        manager.RightEyeT = Deep(EYE_RIGHT);
        // Without the spot child the manager gets no pen light and no glow. With it, the light
        // starts disabled and waits for the learner to turn it on.
        if (t.Find(PupilReflexManager.SPOT_LIGHT_NAME) is { } spot)
        {
            manager.PenLight = spot.gameObject.AddComponent<Light>();
            manager.PenLight.type = LightType.Spot;
            manager.PenLight.spotAngle = 20;
            manager.PenLight.range = 1;
            manager.PenLight.enabled = false;
            manager.PenLightGlow = spot.Find(GLOW)?.gameObject;
        }
        manager.RoundStep = tables.RoundStep;
        manager.OvoidStep = tables.OvoidStep;
        manager.IrregularStep = tables.IrregularStep;
        // The pattern matches an array of exactly two numbers; with anything else the manager
        // keeps the range it already has.
        if (tables.SluggishSpeed is [var low, var high]) manager.sluggishSpeedMinMax = new Vector2(low, high);
        // Stops at the shorter of the two arrays, and an empty colour list leaves that slot's
        // gradient as it was.
        for (int i = 0; i < manager.IrisColor.Length && i < tables.IrisColor.Length; i++)
        {
            var keys = tables.IrisColor[i];
            if (keys.Length == 0) continue;
            // Spreads the colours evenly from 0 to 1: three keys land at 0, 0.5 and 1. A lone key
            // is put at 0, because k / (Length - 1) would divide zero by zero.
            manager.IrisColor[i] = new Gradient().SetKeys([.. keys.Select((hex, k) => (keys.Length == 1 ? 0f : (float)k / (keys.Length - 1), QoUtil.HexToColor(hex)))]);
        }

        var patient = root.AddComponent<Patient_PupilReflex>();
        patient.m_TextureManager = look;
        patient.m_PupilReflexManager = manager;
        // Falls back to an empty array, which Patient_PupilReflex.SetData takes as "no hair"
        // instead of drawing a random index.
        patient.m_Hairs = t.Find(HAIRS) is { } hairs ? hairs.gameObject.GetComponentsInChildren<SkinnedMeshRenderer>(true) : [];
        patient.m_VCamFHeadPoint001 = Deep(VCAM_FACE);
        patient.m_VCamLHeadPoint002 = Deep(VCAM_FACE_TARGET);
        patient.m_VCamLFLeftPoint = Deep(VCAM_LEFT);
        patient.m_VCamLFRightPoint = Deep(VCAM_RIGHT);
        return patient;
    }

    /// <summary>
    /// Searches depth first, starting with the given transform itself. Where a name occurs twice,
    /// the match in the earlier branch wins, even if a later one lies higher up.
    /// </summary>
    private static Transform? FindDeep(Transform t, string name)
    {
        if (t.name == name) return t;
        foreach (var child in t.Children)
            if (FindDeep(child, name) is { } found) return found;
        return null;
    }
}
