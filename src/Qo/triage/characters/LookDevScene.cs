using System.Collections;
using System.Numerics;
using Qo.Engine;
using Qo.Engine.Animation;
using Qo.Engine.Rendering;
using Qo.Engine.Scene3D;
using Qo.Model;

namespace Qo.TriageSim;

/// <summary>Look development: sample patients through the real appearance and wound code, close up and as map models.</summary>
/// <remarks>"LookDev" shows six varied patients close up with their map models behind; "LookDevCrowd" shows twenty map
/// patients and one close-up, the load of a triage map. Models come from the app's <see cref="ITriageAssetSource"/>;
/// "LookDevBundle" is "LookDev" over the downloaded "triage" bundle instead, to see what the pipeline delivers.</remarks>
public sealed class LookDevScene : Behaviour
{
    public const string SCENE_NAME = "LookDev";
    public const string CROWD_SCENE_NAME = "LookDevCrowd";
    public const string BUNDLE_SCENE_NAME = "LookDevBundle";

    /// <summary>The six sample records: a child, an elderly woman, a burned man, a bleeding man, a bandaged woman with a cut, a dead man.</summary>
    public static readonly string[] SAMPLE_PATIENTS =
    [
        """{"id":1,"gender":true,"age":6,"patient_weight":45,"hair_id":0,"hair_color":"3B2A20","hair_tone":10,"cloth_type":1,"cloth_style":3,"skin_tone":35,"breath_kind":1,"can":{"walk":true,"move":true,"breath":true},"injury":[{"part":15.1,"injury":1,"degree":2}]}""",
        """{"id":2,"gender":false,"age":84,"patient_weight":62,"hair_id":2,"hair_color":"D9D9D6","hair_tone":20,"cloth_type":0,"cloth_style":7,"skin_tone":50,"breath_kind":1,"can":{"walk":false,"move":true,"breath":true},"injury":[{"part":9.1,"injury":4,"degree":5},{"part":1.1,"injury":4,"degree":3}]}""",
        """{"id":3,"gender":true,"age":35,"patient_weight":55,"hair_id":0,"hair_color":"2A211C","hair_tone":30,"cloth_type":2,"cloth_style":1,"skin_tone":60,"breath_kind":2,"can":{"walk":false,"move":false,"breath":true},"injury":[{"part":4.1,"injury":7,"degree":6},{"part":8.1,"injury":7,"degree":4},{"part":1.1,"injury":7,"degree":2}]}""",
        """{"id":4,"gender":true,"age":27,"patient_weight":80,"hair_id":1,"hair_color":"4A3322","hair_tone":40,"cloth_type":0,"cloth_style":10,"skin_tone":70,"breath_kind":1,"can":{"walk":false,"move":false,"breath":true},"injury":[{"part":14.1,"injury":1,"degree":5},{"part":1.1,"injury":2,"degree":5},{"part":5.1,"injury":16,"degree":2}]}""",
        """{"id":5,"gender":false,"age":41,"patient_weight":35,"hair_id":1,"hair_color":"6B4A2E","hair_tone":60,"cloth_type":1,"cloth_style":12,"skin_tone":45,"breath_kind":1,"can":{"walk":true,"move":true,"breath":true},"injury":[{"part":15.3,"injury":1,"degree":4},{"part":9.2,"injury":18,"degree":3},{"part":14.3,"injury":1,"degree":5}]}""",
        """{"id":6,"gender":true,"age":66,"patient_weight":50,"hair_id":3,"hair_color":"8C8C8C","hair_tone":0,"cloth_type":0,"cloth_style":5,"skin_tone":20,"breath_kind":0,"can":{"walk":false,"move":false,"breath":false},"injury":[{"part":1.1,"injury":1,"degree":5},{"part":5.1,"injury":14,"degree":4}]}""",
    ];

    private const float PORTRAIT_X = 100f;
    private const float PORTRAIT_HEAD_Y = 1.66f;
    private const int PORTRAIT_LAYER = 8;

    private bool m_Crowd;
    private bool m_FromBundle;

    /// <summary>Patients shown close up, by sample index, once built.</summary>
    public List<GameObject> CloseUps { get; } = [];

    /// <summary>The portrait copies of the close-ups, once built.</summary>
    public List<GameObject> Portraits { get; } = [];

    /// <summary>Map patients, once built.</summary>
    public List<GameObject> MapPatients { get; } = [];

    /// <summary>True once every patient has been built.</summary>
    public bool Ready { get; private set; }

    public static void Register(App app)
    {
        app.Scenes.Register(SCENE_NAME, scene => Build(false));
        app.Scenes.Register(CROWD_SCENE_NAME, scene => Build(true));
        app.Scenes.Register(BUNDLE_SCENE_NAME, scene => Build(false, fromBundle: true));
    }

    private static void Build(bool crowd, bool fromBundle = false)
    {
        var cam = new GameObject("Main Camera").AddComponent<Camera>();
        cam.fieldOfView = crowd ? 45f : 30f;
        cam.backgroundColor = Color.FromBytes(205, 212, 220);
        cam.nearClipPlane = 0.05f;
        if (crowd)
        {
            cam.transform.position = new Vector3(0, 3.2f, 7.5f);
            cam.transform.LookAt(new Vector3(0, 0.6f, 0));
        }
        else
        {
            cam.transform.position = new Vector3(0, 1.25f, 5.4f);
            cam.transform.LookAt(new Vector3(0, 0.78f, 0));
            cam.fieldOfView = 30f;
            cam.rect = new RectF(0, 0.36f, 1, 0.64f);
            // Each camera draws only its own patients, so the portraits cost no second pass of the whole group.
            cam.cullingMask = ~(1 << PORTRAIT_LAYER);
            // A strip of portraits along the top: the same patients again, far off to the side, heads in a row.
            var faces = new GameObject("Portrait Camera").AddComponent<Camera>();
            faces.rect = new RectF(0, 0, 1, 0.36f);
            faces.cullingMask = 1 << PORTRAIT_LAYER;
            faces.fieldOfView = 14.5f;
            faces.nearClipPlane = 0.05f;
            faces.backgroundColor = Color.FromBytes(225, 229, 234);
            faces.transform.position = new Vector3(PORTRAIT_X + 0.75f, PORTRAIT_HEAD_Y, 1.55f);
            faces.transform.LookAt(new Vector3(PORTRAIT_X + 0.75f, PORTRAIT_HEAD_Y - 0.02f, 0));
        }
        var floor = new GameObject("Floor").AddComponent<MeshRenderer>();
        floor.mesh = Quad(16f);
        floor.sharedMaterial = new Material("Lit") { Color = Color.FromBytes(150, 156, 150) };
        var dev = new GameObject("LookDev").AddComponent<LookDevScene>();
        dev.m_Crowd = crowd;
        dev.m_FromBundle = fromBundle;
    }

    /// <inheritdoc />
    protected override void Start()
    {
        var source = m_FromBundle ? new BundleTriageAssetSource() : gameObject.App.GetService<ITriageAssetSource>();
        if (source is null)
        {
            Log.Error("look development: no triage asset source is registered; nothing to show");
            return;
        }
        var rm = QoUtil.GetResourceManager();
        rm.AssetSource ??= source;
        rm.Init();
        StartCoroutine(Populate(rm));
    }

    private IEnumerator Populate(QoResourceManager rm)
    {
        yield return new WaitUntil(() => rm.m_Init);
        var records = SAMPLE_PATIENTS.Select(QoJson.Deserialize<PatientData_Triage>).OfType<PatientData_Triage>().ToArray();
        if (m_Crowd)
        {
            for (int i = 0; i < 20; i++)
            {
                var p = records[i % records.Length];
                SpawnMap(rm, p, new Vector3((i % 5 - 2) * 1.3f, 0, -(i / 5) * 1.6f - 0.5f));
            }
            SpawnCloseUp(rm, records[3], 3, new Vector3(0, 0, 2.6f));
        }
        else
        {
            for (int i = 0; i < records.Length; i++)
            {
                float x = (i - 2.5f) * 0.95f;
                bool dead = records[i].IsDie();
                SpawnCloseUp(rm, records[i], i, dead ? new Vector3(0.4f, 0, 1.6f) : new Vector3(x * 1.05f, 0, 0));
                SpawnMap(rm, records[i], new Vector3(x * 1.05f + 0.45f, 0, -3.2f));
                if (SpawnCloseUp(rm, records[i], i, new Vector3(PORTRAIT_X + i * 0.3f, 0, 0), portrait: true) is { } portrait)
                {
                    CloseUps.Remove(portrait);
                    Portraits.Add(portrait);
                    SetLayer(portrait.transform, PORTRAIT_LAYER);
                    if (Find(portrait.transform, "Head") is { } head) portrait.transform.position += new Vector3(0, PORTRAIT_HEAD_Y - 0.085f - head.position.Y, 0);
                }
            }
        }
        Ready = true;
    }

    private GameObject? SpawnCloseUp(QoResourceManager rm, PatientData_Triage p, int index, Vector3 at, bool portrait = false)
    {
        var template = rm.GetPatientObject(p.gender, p.age, true);
        if (template is null) return null;
        var model = Instantiate(template);
        model.name = "CloseUp" + index.ToString(System.Globalization.CultureInfo.InvariantCulture);
        model.SetActive(true);
        model.transform.position = at;
        int age = (int)MathF.Floor(p.age);
        // Children are the adult figure drawn smaller, as on the map.
        if (age < 16)
        {
            model.transform.localScale = new Vector3(TriageTextureManager.MapSize(age) * 0.82f);
            // A child's head is large for its body.
            if (Find(model.transform, "Head") is { } head) head.localScale = new Vector3(1 + (16 - age) * 0.022f);
        }
        var look = model.GetComponent<TriageDetailTextureManager>()!;
        look.CharacterSet(age, p.patient_weight, p.cloth_type, p.cloth_style, p.hair_id, p.skin_tone, p.hair_tone, p.hair_color);
        var wounds = model.GetComponent<TriageWoundManager>()!;
        wounds.Init();
        wounds.SetInjuryDecal(p.injury);
        if (index == 4)
        {
            // The bandaged sample: a dressing on the first wound, a tourniquet above the third.
            wounds.BandageSetting(0);
            wounds.TourniquetSetting(2, true);
        }
        // Close up they stand, so face and wounds face the camera; the dead lie as they were found.
        Pose(model.transform, p.IsDie() && !portrait ? "lying_died" : "standing");
        CloseUps.Add(model);
        return model;
    }

    private GameObject? SpawnMap(QoResourceManager rm, PatientData_Triage p, Vector3 at)
    {
        var template = rm.GetPatientObject(p.gender, p.age, false);
        if (template is null) return null;
        var model = Instantiate(template);
        model.SetActive(true);
        model.transform.position = at;
        var look = model.GetComponent<TriageTextureManager>()!;
        look.CharacterSet((int)MathF.Floor(p.age), p.patient_weight, p.cloth_type, p.cloth_style, p.hair_id, p.skin_tone, p.hair_tone, p.hair_color);
        look.SetInjuryDecalSimple(p.injury);
        Pose(model.transform, QoConfig.GetMassAnimation(Facts(p)));
        MapPatients.Add(model);
        return model;
    }

    /// <summary>What the animation lookups read from a record.</summary>
    public static QoConfig.PatientFacts Facts(PatientData p) => new(p.age, p.can.walk, p.can.move, p.can.breath, p.IsDie(),
        [.. (p.injury ?? []).Select(i => i.part)], p.breath_kind, p.pain_scale, p.is_revive, [.. (p.symptoms ?? []).Select(s => s.cc)]);

    /// <summary>Plays a pose; figures on the ground are turned to lie across the view.</summary>
    private static void Pose(Transform model, string state)
    {
        if (model.GetComponent<Animator>() is not { } animator) return;
        if (!animator.HasState(-1, state)) Log.Warning($"look development: no animation state '{state}'");
        animator.Play(state);
        bool down = state.StartsWith("lying", StringComparison.Ordinal) || state.StartsWith("red", StringComparison.Ordinal) ||
            state.StartsWith("black", StringComparison.Ordinal) || state.EndsWith("baby", StringComparison.Ordinal);
        if (down) model.localRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, -MathF.PI / 2);
    }

    private static void SetLayer(Transform t, int layer)
    {
        t.gameObject.layer = layer;
        foreach (var c in t.Children) SetLayer(c, layer);
    }

    private static Transform? Find(Transform t, string name)
    {
        if (t.name == name) return t;
        foreach (var c in t.Children)
            if (Find(c, name) is { } found) return found;
        return null;
    }

    /// <summary>A square floor of a size, facing up.</summary>
    internal static Mesh Quad(float size)
    {
        float h = size / 2;
        return new Mesh
        {
            Name = "floor",
            Vertices = [new(-h, 0, -h), new(h, 0, -h), new(h, 0, h), new(-h, 0, h)],
            Normals = [Vector3.UnitY, Vector3.UnitY, Vector3.UnitY, Vector3.UnitY],
            Uv = [Vector2.Zero, Vector2.UnitX, Vector2.One, Vector2.UnitY],
            Indices = [0, 2, 1, 0, 3, 2],
        };
    }
}
