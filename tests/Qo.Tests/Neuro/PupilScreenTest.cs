using Qo.Content;
using Qo.DevServer.Scenarios;
using Qo.Engine.Bundles;
using Qo.Model;
using Qo.Neuro.Pupil;
using Qo.Tests.Server;
using Qo.Tests.Shell;

namespace Qo.Tests.Neuro;

// The pupil trainer opened headless with the shipped texts, the shipped patients and a scenario from the stand-in's
// generator; the loader is an empty scene, so leaving shows where the trainer went.
public abstract class PupilScreenTest : ClientTestBase
{
    internal static readonly Lazy<byte[]> s_Triage = new(() =>
        TestKit.TestContent.Built.Files[ContentIds.AssetFolder(ContentIds.TARGET_VERSION) + TriageBundle.NAME]);

    protected PupilScreenTest(int seed, bool tutorialSeen)
    {
        ShippedTexts.Load();
        QoResourceBundle.AddBundle(TriageBundle.NAME, AssetBundle.LoadFromMemory(s_Triage.Value, TriageBundle.NAME));
        App.Scenes.Register(QoConfig.SCENE_LOADING, _ => { });
        QoUtil.RandomSource = new Random(seed);
        Me.Instance.PupilReflexTutorial = tutorialSeen ? "true" : "";
    }

    protected PupilReflex Screen { get; private set; } = null!;

    protected ScenarioData_PupilReflex Record { get; private set; } = null!;

    protected void Open(int patients, int seed)
    {
        Record = (ScenarioData_PupilReflex)ScenarioGenerator.Create(ScenarioGenerator.PUPIL, seed, "en", null)!;
        Record.patients = Record.patients!.Take(patients).ToList();
        Shared.SetData(QoConfig.SCENARIO_TYPE_PUPIL_REFLEX, Record);
        App.Scenes.LoadScene(QoConfig.SCENE_PUPIL_REFLEX);
        Test.Frames(3);
        Screen = Test.Find<PupilReflex>();
    }
}
