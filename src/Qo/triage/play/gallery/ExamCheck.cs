using System.Collections;
using System.Numerics;
using Assets.Parlowen;
using Qo.Engine;
using Qo.Engine.Scenes;
using Qo.Model;
using Qo.TriageSim.Characters;

namespace Qo.TriageSim.Play;

// A scene for trying the examination page outside a play: three sample casualties, each opened from its record as a
// map patient would be, with every check, tool and intervention working on the record alone.
public sealed class ExamCheck : Behaviour
{
    public const string SCENE_NAME = "ExamCheck";

    /// <summary>A man with a chest wound under his shirt and a bleeding thigh, who cannot move; a woman who walks in with a
    /// sore wrist; a man who breathes again once his airway is opened.</summary>
    public static readonly string[] SAMPLE_PATIENTS =
    [
        """{"id":9101,"patient_name":"Kim Minsu","gender":true,"age":45,"hair_id":1,"hair_color":"0x2a211c","hair_tone":30,"cloth_type":0,"cloth_style":4,"skin_tone":55,"breath_kind":2,"pain_scale":6,"can":{"walk":false,"move":false,"breath":true},"diagnosis":{"respiration_rate":32,"bp_sp":84,"bp_dp":52,"pulse":124},"response":{"eye_opening":3,"verbal":4,"motor":6},"injury":[{"part":4.3,"injury":6,"degree":5},{"part":14.1,"injury":2,"degree":5},{"part":1.1,"injury":1,"degree":2}],"aid_answer":["aLB2a","aLC"]}""",
        """{"id":9102,"patient_name":"","gender":false,"age":68,"hair_id":2,"hair_color":"0xb1aca9","hair_tone":20,"cloth_type":1,"cloth_style":7,"skin_tone":40,"breath_kind":1,"pain_scale":2,"can":{"walk":true,"move":true,"breath":true},"diagnosis":{"respiration_rate":18,"bp_sp":132,"bp_dp":84,"pulse":88},"response":{"eye_opening":4,"verbal":5,"motor":6},"injury":[{"part":11.2,"injury":4,"degree":2}],"symptoms":[{"cc":17}]}""",
        """{"id":9103,"patient_name":"Lee Junho","gender":true,"age":31,"hair_id":0,"hair_color":"0x130c04","hair_tone":50,"cloth_type":2,"cloth_style":9,"skin_tone":65,"breath_kind":1,"is_revive":true,"pain_scale":0,"can":{"walk":false,"move":false,"breath":false},"diagnosis":{"respiration_rate":12,"bp_sp":92,"bp_dp":60,"pulse":112},"response":{"eye_opening":1,"verbal":1,"motor":2},"injury":[{"part":5.1,"injury":4,"degree":3}],"aid_answer":["aLAa"]}""",
    ];

    public DetailUI? m_DetailUI;
    public List<PatientData_Triage> m_Patients = [];
    public int m_Current = -1;

    /// <summary>True once the first patient is on the page.</summary>
    public bool Ready { get; private set; }

    public static void Register(App app) => app.Scenes.Register(SCENE_NAME, Build);

    public static void Build(Scene scene)
    {
        // Opened on its own, the scene has not been through the version check that reads the worksheets.
        LocalizationManager.UseBuiltInTexts();
        var canvas = QoUi.MainCanvas();
        var check = canvas.AddComponent<ExamCheck>();
        check.m_DetailUI = DetailUI.Create(canvas.transform);
        check.m_DetailUI.onClose = () => check.Open((check.m_Current + 1) % SAMPLE_PATIENTS.Length);
        check.BuildStrip(canvas.transform);
    }

    protected override void Start()
    {
        QoUtil.GetSharedData().SetData(QoConfig.SELECTED_LOCATION, "Warehouse");
        var rm = QoUtil.GetResourceManager();
        rm.AssetSource ??= gameObject.App.GetService<ITriageAssetSource>() ?? new BundleTriageAssetSource();
        rm.Init();
        m_Patients = [.. SAMPLE_PATIENTS.Select(QoJson.Deserialize<PatientData_Triage>).OfType<PatientData_Triage>()];
        StartCoroutine(OpenFirst(rm));
    }

    private IEnumerator OpenFirst(QoResourceManager rm)
    {
        yield return new WaitUntil(() => rm.m_Init);
        Open(0);
        Ready = true;
    }

    public void Open(int index)
    {
        if (m_DetailUI == null || (uint)index >= (uint)m_Patients.Count) return;
        if (m_Current >= 0) m_DetailUI.CloseDetailPage();
        m_Current = index;
        m_DetailUI.SetDetailPage(new RecordPatient(m_Patients[index]));
    }

    private void BuildStrip(Transform canvas)
    {
        var strip = QoUi.Node("CheckStrip", canvas);
        QoUi.Place(strip, new Vector2(0, 1), new Vector2(0, 1), new Vector2(48, -186), new Vector2(560, 72));
        for (int i = 0; i < SAMPLE_PATIENTS.Length; i++)
        {
            var chip = QoUi.Button(strip.transform, "Patient" + (i + 1).ToString(System.Globalization.CultureInfo.InvariantCulture),
                (i + 1).ToString(System.Globalization.CultureInfo.InvariantCulture), QoStyle.Look.Secondary, QoStyle.FontCaption + 2, QoStyle.RadiusPill);
            QoUi.Place(chip.gameObject, new Vector2(0, 0.5f), new Vector2(0, 0.5f), new Vector2(i * 72, 0), new Vector2(64, 60));
            int index = i;
            chip.OnClick.AddListener(() => Open(index));
        }
        var languages = QoUi.Node("Languages", strip.transform);
        QoUi.Place(languages, new Vector2(1, 0.5f), new Vector2(1, 0.5f), Vector2.Zero, new Vector2(340, 72));
        UiGallery.LanguageChips(languages, SwitchLanguage);
    }

    private void SwitchLanguage(bool on, string language)
    {
        if (!on || LocalizationManager.Language == language) return;
        LocalizationManager.Language = language;
        gameObject.App.Scenes.LoadScene(SCENE_NAME);
    }
}
