namespace Qo.PPE;

// The judging side of the removing step, kept apart from its screen (PPE_RemovingUI calls it): which step the
// hand rubs and the wiping score against, which first-only tools disappear, and when the play ends.
public class PPE_RemovingFlow
{
    public const string INFECTANT = "Infectant";

    private readonly HashSet<int> m_HiddenSockets = [];

    public PPE_RemovingFlow(PPE_ContentsData data, PPE_ResultManager manager)
    {
        Data = data;
        ResultManager = manager;
    }

    public PPE_ContentsData Data { get; }
    public PPE_ResultManager ResultManager { get; }

    // The step in progress, or the one last finished.
    public PPE_RemovingData? CurrentRemoveData { get; private set; }

    // A hand rub that ends now is scored: true except while a step runs.
    public bool TimeToHandsanitizer { get; private set; } = true;

    public int CurrentHandsanitizerIdx { get; private set; }

    public bool StepRunning { get; private set; }

    // The record has been handed to the upload; later rubs change nothing.
    public bool IsEnded { get; private set; }

    public IReadOnlyCollection<int> HiddenSockets => m_HiddenSockets;

    public event Action<int>? SocketHidden;

    public void StepReset()
    {
        m_HiddenSockets.Clear();
        TimeToHandsanitizer = true;
        CurrentHandsanitizerIdx = 0;
        StepRunning = false;
        IsEnded = false;
        CurrentRemoveData = ResultManager.InitRemovingData(Data);
    }

    public bool IsSocketHidden(int socketIdx) => m_HiddenSockets.Contains(socketIdx);

    public void StartStep(PPE_RemovingData step)
    {
        TimeToHandsanitizer = false;
        CurrentRemoveData = step;
        StepRunning = true;
    }

    // The running step's last action is done: its row (and the rows of steps it made impossible) is written.
    public void FinishStep()
    {
        var step = CurrentRemoveData;
        if (step == null || !StepRunning) return;
        StepRunning = false;
        TimeToHandsanitizer = true;
        CurrentHandsanitizerIdx = step.afterHandsanitizerIdx;
        RemovedResultCheck(step);
        ResultManager.AddCurrentActionResult(step, false);
    }

    // The disinfectant was dropped on the figure; null when the content has no wiping step.
    public PPE_RemovingData? StartInfectantRemove()
    {
        var infectant = Data.removingData.Find(r => r.localizeKey.Contains(INFECTANT, StringComparison.Ordinal));
        if (infectant != null) CurrentRemoveData = infectant;
        return infectant;
    }

    // Every spot was wiped: the wiping row is scored in place and its tool is used up.
    public void FinishInfectantRemove(int selectedSocket)
    {
        ResultManager.AddInfectantRemoveScore(CurrentRemoveData);
        TimeToHandsanitizer = true;
        if (CurrentRemoveData != null) CurrentHandsanitizerIdx = CurrentRemoveData.afterHandsanitizerIdx;
        HideSocket(selectedSocket);
    }

    // A hand rub has run to its end; true when it ends the play (the record is then ready to upload).
    public bool FinishHandsanitizer()
    {
        if (!TimeToHandsanitizer || IsEnded) return false;
        ResultManager.AddHandsanitizerScore(CurrentRemoveData);
        return EndCheck();
    }

    public bool EndCheck()
    {
        if (IsEnded) return false;
        var steps = Data.removingData;
        if (steps.Count == 0 || steps[^1].resultIndex >= ResultManager.GetResultCount()) return false;
        IsEnded = true;
        return true;
    }

    private void RemovedResultCheck(PPE_RemovingData finished)
    {
        foreach (var step in Data.removingData)
        {
            if (!step.ifWrongRemoved) break;
            if (step.resultIndex != ResultManager.GetResultCount() && step.ifWrongRemoveSocketIdx > 0)
                HideSocket(step.ifWrongRemoveSocketIdx);
        }
        foreach (int k in finished.AutoRmovingDataIdx)
        {
            if (k < 0 || k >= Data.removingData.Count) continue;
            var skipped = Data.removingData[k];
            if (!ResultManager.IsExistResult(skipped)) ResultManager.AddCurrentActionResult(skipped, true);
        }
    }

    private void HideSocket(int socketIdx)
    {
        if (socketIdx < 0 || !m_HiddenSockets.Add(socketIdx)) return;
        SocketHidden?.Invoke(socketIdx);
    }
}
