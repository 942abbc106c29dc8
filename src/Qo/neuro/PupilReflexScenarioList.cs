using Qo.Engine;

namespace Qo.Neuro;

// A row of the pupil trainer's list; it only reports that it was chosen.
public class PupilReflexScenarioList : Behaviour
{
    private Action? onClick;

    public void SetItem(Action? callback) => onClick = callback;

    public void ClickButton() => onClick?.Invoke();
}
