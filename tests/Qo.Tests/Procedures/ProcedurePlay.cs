using Qo.Engine;
using Qo.Engine.Ui;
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

    protected void WaitForStep(int index) =>
        Test.WaitUntil(() => Chain.m_CurrentStep == index && Chain.m_Steps[index].gameObject.activeInHierarchy, $"step {index}");

    protected void WaitButton(CanvasGroup button, string what) =>
        Test.WaitUntil(() => button.gameObject.activeInHierarchy && button.alpha >= 1f, what, 1200);
}
