/*
 * Sets up a small stand-alone scene with a stretcher crew and a patient. Register ties Build to
 * the scene name; Build makes the camera, the floor and a canvas that carries this behaviour.
 * Start then begins loading the assets, and the Populate coroutine waits for them before it
 * creates crew, patient and buttons.
 */
using System.Collections;
using System.Numerics;
using Qo.Engine;
using Qo.Engine.Animation;
using Qo.Engine.Rendering;
using Qo.Engine.Scene3D;
using Qo.Model;
using Qo.TriageSim.Characters;

namespace Qo.TriageSim.Play;

/// <summary>Look development of the carry team: the stand-alone rig beside a red patient lying on the floor, with the rig's
/// load, unload and reset buttons.</summary>
public sealed class LookDevCarryScene : Behaviour
{
    public const string SCENE_NAME = "LookDevCarry";
    public const string PATIENT_STATE = "red_01";

    /// <summary>The rig once the team is made; none while loading or when the team template is missing.</summary>
    public ParamedicStretcherManager? Rig { get; private set; }

    public static void Register(App app) => app.Scenes.Register(SCENE_NAME, _ => Build());

    private static void Build()
    {
        var cam = new GameObject("Main Camera").AddComponent<Camera>();
        cam.fieldOfView = 38f;
        cam.nearClipPlane = 0.05f;
        cam.backgroundColor = Color.FromBytes(200, 208, 216);
        cam.transform.position = new Vector3(-3.6f, 2.6f, 3.4f);
        cam.transform.LookAt(new Vector3(-0.35f, 0.35f, 0));
        var floor = new GameObject("Floor").AddComponent<MeshRenderer>();
        floor.mesh = LookDevScene.Quad(14f);
        floor.sharedMaterial = new Material("Lit") { Color = Color.FromBytes(128, 132, 126) };
        var canvas = QoUi.MainCanvas();
        // The behaviour sits on the canvas so that its own transform can serve as the parent for
        // the rig's buttons.
        canvas.AddComponent<LookDevCarryScene>();
    }

    protected override void Start()
    {
        var rm = QoUtil.GetResourceManager();
        // A source that is already set wins, then the app's registered service, then the bundle
        // source. This comes before Init so that loading has a source to use.
        rm.AssetSource ??= gameObject.App.GetService<ITriageAssetSource>() ?? new BundleTriageAssetSource();
        rm.Init();
        StartCoroutine(Populate(rm));
    }

    private IEnumerator Populate(QoResourceManager rm)
    {
        // The templates are read only after m_Init turns true; the check below would otherwise
        // take a crew still loading for a missing one.
        yield return new WaitUntil(() => rm.m_Init);
        if (rm.m_Paramedic == null)
        {
            Log.Error("look development: the triage assets hold no carry team");
            yield break;
        }
        var crew = Instantiate(rm.m_Paramedic);
        crew.name = ParamedicCrew.TEMPLATE;
        crew.SetActive(true);
        var spawn = new GameObject("Spawn").transform;
        // The patient lies PATIENT_SIDE along the X axis. The rig gets the same transform as its
        // Spawn, so both use one position.
        spawn.position = new Vector3(ParamedicClips.PATIENT_SIDE, 0, 0);
        var rig = crew.AddComponent<ParamedicStretcherManager>();
        rig.Spawn = spawn;
        // Null when no patient could be made; the rig and its buttons are still built.
        rig.patient = Patient(rm, spawn);
        rig.BuildButtons(transform);
        // Set last, so whoever sees a rig here finds its patient assigned and its buttons built.
        Rig = rig;
    }

    private static GameObject? Patient(QoResourceManager rm, Transform spawn)
    {
        var record = QoJson.Deserialize<PatientData_Triage>(LookDevScene.SAMPLE_PATIENTS[1]);
        // Gives up without a patient if the sample yields no record or no template matches its
        // gender and age.
        if (record is null || rm.GetPatientObject(record.gender, record.age, false) is not { } template) return null;
        var model = Instantiate(template);
        model.name = "Patient";
        model.SetActive(true);
        model.transform.SetPositionAndRotation(spawn.position, spawn.rotation);
        // The template must carry a TriageTextureManager, as the next call fails without one; the
        // Animator is optional. The appearance is set before the injuries are drawn, and the age
        // is cut to whole years, so 34.5 counts as 34.
        var look = model.GetComponent<TriageTextureManager>()!;
        look.CharacterSet((int)MathF.Floor(record.age), record.patient_weight, record.cloth_type, record.cloth_style, record.hair_id, record.skin_tone, record.hair_tone, record.hair_color);
        look.SetInjuryDecalSimple(record.injury);
        model.GetComponent<Animator>()?.Play(PATIENT_STATE, 0);
        return model;
    }
}
