using Qo.Model;
using Qo.PPE;

namespace Qo.Tests.Ppe;

// Plays driven through the judging side of the wearing and removing steps, as the learner's taps would.
internal sealed class RemovingPlay
{
    public RemovingPlay(string name)
    {
        Data = PpeContentFiles.Load(name);
        Manager.InitResultData(Data);
        Flow = new PPE_RemovingFlow(Data, Manager);
        Flow.StepReset();
    }

    public PPE_ContentsData Data { get; }
    public PPE_ResultManager Manager { get; } = new();
    public PPE_RemovingFlow Flow { get; }
    public int Uploads { get; private set; }

    public List<PPE_ResultStep> Rows => Manager.m_ResultDatas;

    public int WipeSocket => Data.socketData.FindIndex(t => t.toolType == PPE_ToolType.InfectantRemoval);

    public RemovingPlay Wipe()
    {
        Flow.StartInfectantRemove();
        Flow.FinishInfectantRemove(WipeSocket);
        return this;
    }

    public RemovingPlay Remove(string keyEnd)
    {
        var step = Data.removingData.Single(s => s.localizeKey.EndsWith("." + keyEnd, StringComparison.Ordinal));
        Flow.StartStep(step);
        Flow.FinishStep();
        return this;
    }

    public RemovingPlay Rub()
    {
        if (Flow.FinishHandsanitizer()) Uploads++;
        return this;
    }

    // Every step in content order, each followed by a hand rub.
    public RemovingPlay InOrder()
    {
        foreach (var step in Data.removingData)
        {
            if (step.ifWrongRemoved) Wipe();
            else Remove(step.localizeKey[(step.localizeKey.LastIndexOf('.') + 1)..]);
            Rub();
        }
        return this;
    }

    public PPE_ResultData Finish() => Manager.FinishResultData();
}

internal sealed class WearingPlay
{
    public WearingPlay(string name)
    {
        Data = PpeContentFiles.Load(name);
        Manager.InitResultData(Data);
        Flow = new PPE_WearingFlow(Data, Manager);
    }

    public PPE_ContentsData Data { get; }
    public PPE_ResultManager Manager { get; } = new();
    public PPE_WearingFlow Flow { get; }

    // Does the current action the right way: the right tool on its part of the figure, or the tap or swipe.
    public PPE_WearingFlow.NextAction DoCurrent()
    {
        var action = Flow.CurrentAction!;
        if (action.actionType == PPE_ActionType.SocketDrag)
            Assert.Equal(PPE_WearingFlow.DropOutcome.Done, Flow.Drop(action.socketIndex, ["Figure_" + action.targetColliderName]));
        return Flow.PlayActionData();
    }
}
