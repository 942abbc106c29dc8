namespace Qo.Procedures;

// A step that only finishes itself from a button.
public class IV_ActionTrigger : IV_StepAction
{
    public override void SetData(IV_ContentsData? data)
    {
    }

    public override void StepReset() => throw new NotImplementedException();

    public void ActiveFinishAction()
    {
        if (m_FinishAction != null) FinishAction();
    }
}
