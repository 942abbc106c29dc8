using Assets.Parlowen;
using Qo.Content;
using Qo.DevServer.Scenarios;
using Qo.Engine;
using Qo.Engine.Bundles;
using Qo.Model;
using Qo.Neuro;
using Qo.Tests.Ppe;
using Qo.Tests.Server;

namespace Qo.Tests.Neuro;

// The GCS scene opened in a fresh headless application with the generated "triage" bundle, the shipped texts and
// a scenario from the stand-in's generator, played by taps as a learner would.
public abstract class GcsPlay : ClientTestBase
{
    private static readonly Lazy<byte[]> s_Triage = new(() => TriageBundle.Build().ToArray());

    protected GcsPlay()
    {
        foreach (string sheet in new[] { "neuro.csv", "gcs.csv", "talk.csv", "common.csv" })
            LocalizationManager.LoadSheet(CsvTable.Parse(File.ReadAllText(Path.Combine(PpeContentFiles.DataFolder, "texts", sheet))));
        QoResourceBundle.DestroyBundle(TriageBundle.NAME);
        QoResourceBundle.AddBundle(TriageBundle.NAME, AssetBundle.LoadFromMemory(s_Triage.Value, TriageBundle.NAME));
        App.Scenes.Register(QoConfig.SCENE_LOADING, _ => { });
    }

    protected GCS Gcs { get; private set; } = null!;

    protected ScenarioData_GCS Record { get; private set; } = null!;

    protected List<PatientData_GCS> Patients => Record.patients!;

    // Opens the trainer on a generated scenario; `seenTutorial` stands for a learner who closed it before.
    protected void Open(int seed = 7, bool seenTutorial = true, ScenarioData_GCS? record = null)
    {
        Record = record ?? (ScenarioData_GCS)ScenarioGenerator.Create(ScenarioGenerator.GCS, seed, "en", null)!;
        Shared.SetData(QoConfig.SCENARIO_TYPE_GCS, Record);
        Shared.SetPlayerPrefabInt(QoConfig.GCS_TUTORIAL, seenTutorial ? 1 : 0);
        App.Scenes.LoadScene(QoConfig.SCENE_GCS);
        Test.Frames(2);
        Gcs = Test.Find<GCS>();
    }

    protected void Press(QoButton button)
    {
        Assert.True(button.gameObject.activeInHierarchy, $"{button.name} is not shown");
        Test.Tap(button);
        Test.Frames(1);
    }

    protected void Start() => Press(Button(Gcs.m_StartPopup!, "StartBtn"));

    protected static QoButton Button(GameObject root, string name) =>
        root.GetComponentsInChildren<QoButton>(true).First(b => b.name == name);

    protected void Pick(GCSToggleGroup group, int value)
    {
        int position = value == 0 ? group.m_Toggles.Length - 1 : value - 1;
        Test.Tap(group.m_Toggles[position]!);
        Test.Frames(1);
    }

    // Scores the patient on screen with the record's answer, or with `wrong` taken off the motor score.
    protected void Answer(bool right = true)
    {
        var r = Gcs.m_CurrentData!.response;
        Pick(Gcs.m_EyeToggleGroup!, r.eye_opening);
        Pick(Gcs.m_VerbalToggleGroup!, r.verbal);
        Pick(Gcs.m_MotorToggleGroup!, right ? r.motor : r.motor == 6 ? 5 : r.motor + 1);
        Press(Gcs.m_AnswerBtn!);
    }

    protected void Stimulate(int index)
    {
        Test.Tap(Gcs.m_LeftToggleGroup!.m_Toggles[index]!);
        Test.Frames(1);
    }

    protected void PlayBlock(int right)
    {
        for (int i = 0; i < TrainerBlock.SIZE; i++)
        {
            Answer(i < right);
            if (i < TrainerBlock.SIZE - 1) Press(Gcs.m_NextBtn!);
        }
    }
}
