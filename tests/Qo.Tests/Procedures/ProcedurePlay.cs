using Qo.Engine;
using Qo.Engine.Ui;
using Qo.Model;
using Qo.Procedures;
using Qo.Tests.Server;
using Qo.Tests.Shell;

namespace Qo.Tests.Procedures;

// What the plays of both procedure trainers do alike: find a control, press it, answer a confirmation, wait for a
// step or a button that fades in.
public abstract class ProcedurePlay(DevServerFixture dev) : HomeTestBase(dev)
{
    // The runner of the scene being played.
    protected abstract ProcedureRunner Chain { get; }

    protected static T Child<T>(Component root, string name) where T : Component =>
        root.gameObject.GetComponentsInChildren<T>(true).FirstOrDefault(c => c.name == name)
        ?? throw new InvalidOperationException($"no {typeof(T).Name} '{name}' under '{root.name}'");

    protected void Press(QoButton button)
    {
        Test.Tap(button);
        Test.Seconds(1.1f);
    }

    protected void Answer(bool yes)
    {
        Test.WaitUntil(() => App.FindObjectOfType<AlertPopup>() is { } a && a.gameObject.activeInHierarchy, "the confirmation");
        var alert = Test.Find<AlertPopup>();
        Test.Seconds(0.3f);
        Test.Tap(yes ? alert.m_YesBtn! : alert.m_NoBtn!);
        Test.Seconds(0.6f);
    }

    protected T Step<T>(int index) where T : IV_StepAction => (T)Chain.m_Steps[index];

    // A stored record opened straight in the trainer's scene.
    protected T OpenScene<T>(string scene, ScenarioData_IV record) where T : class
    {
        SignIn();
        Shared.SetScenarioData<ScenarioData_IV>(QoJson.Serialize(record));
        App.Scenes.LoadScene(scene);
        Test.Frames(2);
        return Test.Find<T>();
    }

    // A stand-in case through the loader, as the home page's patient list opens it.
    protected T EnterCase<T>(string loader, string scene, string caseId) where T : class
    {
        Loading.LoadScene(loader, caseId);
        Test.WaitForScene(scene, 1800);
        Test.Frames(2);
        return Test.Find<T>();
    }

    protected void WaitForStep(int index) =>
        Test.WaitUntil(() => Chain.m_CurrentStep == index && Chain.m_Steps[index].gameObject.activeInHierarchy, $"step {index}");

    protected void WaitButton(CanvasGroup button, string what) =>
        Test.WaitUntil(() => button.gameObject.activeInHierarchy && button.alpha >= 1f, what, 1200);
}
