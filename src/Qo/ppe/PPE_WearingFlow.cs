namespace Qo.PPE;

// The judging side of the wearing step, kept apart from its screen (PPE_WearingUI calls it): which action is
// current, which drops count, and which rows the finished actions write.
public class PPE_WearingFlow
{
    public enum DropOutcome
    {
        // Nothing happens: every action is done, the current action is not a drag of a tool, or the drop
        // missed the part of the figure the tool belongs on.
        Ignored,
        // The dropped tool is not the one the current action needs: the learner is told to try again.
        WrongSocket,
        // The current action is done.
        Done,
    }

    public enum NextAction
    {
        // Wait for the tip popup to close, then prepare the next action.
        WaitForTip,
        // Prepare the next action now.
        Prepare,
        // Wait for the next drop of a tool.
        Wait,
    }

    private readonly HashSet<int> m_UsedSockets = [];

    public PPE_WearingFlow(PPE_ContentsData data, PPE_ResultManager manager)
    {
        Data = data;
        ResultManager = manager;
    }

    public PPE_ContentsData Data { get; }
    public PPE_ResultManager ResultManager { get; }

    public int CurrentActionIdx { get; private set; }

    public PPE_ActionData? CurrentAction =>
        CurrentActionIdx < Data.wearingData.Count ? Data.wearingData[CurrentActionIdx] : null;

    public bool IsFinished => CurrentActionIdx >= Data.wearingData.Count;

    public bool IsSocketUsed(int socketIdx) => m_UsedSockets.Contains(socketIdx);

    public void StepReset()
    {
        CurrentActionIdx = 0;
        m_UsedSockets.Clear();
    }

    public DropOutcome Drop(int selectedSocket, IReadOnlyList<string> names)
    {
        var action = CurrentAction;
        if (names.Count == 0 || action == null) return DropOutcome.Ignored;
        if (action.socketIndex != selectedSocket) return DropOutcome.WrongSocket;
        if (action.actionType != PPE_ActionType.SocketDrag) return DropOutcome.Ignored;
        foreach (string name in names)
        {
            if (name.Contains(action.targetColliderName, StringComparison.Ordinal)) return DropOutcome.Done;
        }
        return DropOutcome.Ignored;
    }

    // The current action is done (a drop, a tap or a swipe): its row is written and the next one becomes current.
    public NextAction PlayActionData()
    {
        var action = CurrentAction;
        if (action == null) return NextAction.Wait;
        ResultManager.AddWearingData(action);
        CurrentActionIdx++;
        if (action.socketIndex >= 0) m_UsedSockets.Add(action.socketIndex);
        if (action.isPopupOpen) return NextAction.WaitForTip;
        return action.autoNextAction ? NextAction.Prepare : NextAction.Wait;
    }
}
