using Qo.Engine;

namespace Qo.Neuro;

// A row of the motor trainer's accident list that hands its accident to whoever filled it.
public class MotorScenarioList : Behaviour
{
    public string m_Accident = "";
    private Action<string>? onClick;

    public void SetItem(Action<string>? callback) => onClick = callback;

    public void ClickButton() => onClick?.Invoke(m_Accident);
}
