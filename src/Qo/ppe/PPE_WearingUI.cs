/*
 * Runs the wearing step on screen while PPE_WearingFlow does the judging. SetData has to come
 * first: it wires the callbacks and calls StepReset, which starts a play at action 0. Drops arrive
 * through SocketPointUp, taps and swipes go straight to PlayActionData, and both end in the flow
 * advancing its index, which m_CurrentActionIdx copies. SetActionData then shows the prompt of
 * that action, or uploads the record once the index has passed the last one. Exit either restarts
 * in place or goes home.
 */
using Assets.Parlowen;

namespace Qo.PPE;

// The last step of a wearing play: the equipment goes on the figure in the content's order, by dragging
// tools from the tool bar, tapping or swiping; then the record is uploaded and the result page opens.
public class PPE_WearingUI : PPE_PlayUI
{
    public List<PPE_SocketItem> m_Sockets = [];
    public List<PPE_ActionData> m_ActionData = [];
    public PPE_ResultUI? m_ResultUI;
    public PPE_ResultManager? m_ResultManager;

    private PPE_WearingFlow? m_Flow;

    public void SetResultManager(PPE_ResultManager manager)
    {
        // The flow keeps the manager it was built with, so it is dropped here and the next use of
        // Flow builds one around the new manager, at action 0.
        m_ResultManager = manager;
        m_Flow = null;
    }

    public override void SetData(PPE_ContentsData data)
    {
        // Wiring and content are taken on the first call; a later call just restarts the play with
        // the content already held.
        if (!m_IsInit)
        {
            m_Data = data;
            m_PPE_Localized = LocalizedName(data);
            if (m_Title) m_Title!.text = LocalizationManager.Localize("PPE.Wearing.Title", m_PPE_Localized);
            m_Sockets = BuildFigureAndSockets(data, SocketPointDown);
            m_ActionData = data.wearingData;
            m_SocketDragItem?.SetCallback(SocketPointUp);
            m_DragAction?.SetCallback(PlayActionData);
            m_ClickAction?.SetCallback(PlayActionData);
            m_TipPopup?.SetCallback(SetCurrentActionData);
            m_ResultUI?.SetCallback(Exit);
            m_IsInit = true;
        }
        StepReset();
    }

    /// <summary>
    /// Built on first use, so m_Data must be set before anything reads it; without a manager from
    /// SetResultManager it makes its own.
    /// </summary>
    private PPE_WearingFlow Flow => m_Flow ??= new PPE_WearingFlow(m_Data!, m_ResultManager ??= new PPE_ResultManager());

    public override void StepReset()
    {
        m_CurrentActionIdx = 0;
        if (m_Data == null) return;
        Flow.StepReset();
        HidePrompts();
        // Every showing is a new play: its record may be sent once, and an old reply opens nothing.
        m_ResultUI?.BeginPlay();
        m_ResultUI?.gameObject.SetActive(false);
        if (m_Model)
        {
            m_Model!.SetInitSprite(m_Data.isWearing);
            m_Model.gameObject.SetActive(true);
        }
        // True puts a tool back in the bar; PlayActionData passes false for the tool it has used
        // up.
        foreach (var slot in m_Sockets) slot.SetComplete(true);
        m_ResultPopup?.ShowPopup(StepResultPopup.PPEPopupType.WearingStart, m_PPE_Localized, null, null);
    }

    public void SocketPointDown(PPE_ToolData item, int idx)
    {
        m_SelectedSocket = idx;
        m_SocketDragItem?.ShowItem(item.sprite, item.toolName + " " + item.localizeKey);
    }

    public void SocketPointUp(string[] names)
    {
        if (m_Data == null || names.Length == 0) return;
        // An Ignored drop has no case here, so a tool that misses its target brings no message.
        switch (Flow.Drop(m_SelectedSocket, names))
        {
            case PPE_WearingFlow.DropOutcome.WrongSocket:
                string slot = m_SelectedSocket >= 0 && m_SelectedSocket < m_Sockets.Count ? m_Sockets[m_SelectedSocket].m_LocalizedName : "";
                QoUtil.ShowAlertPopup(LocalizationManager.Localize("PPE.Wearing.StepFailMent", slot), AlertPopup.AlertType.Yes, "PPE.Btn.TryAgain");
                break;
            case PPE_WearingFlow.DropOutcome.Done:
                PlayActionData();
                break;
        }
    }

    public void PlayActionData()
    {
        // Held before the flow advances, because the sprites, the tip and the socket below belong
        // to the finished action.
        var action = Flow.CurrentAction;
        if (action == null) return;
        PlaySound(QoConfig.SOUND_COMPLETE, true);
        HidePrompts();
        m_Model?.SetSprite(action.onSprite, action.offSprite);
        var next = Flow.PlayActionData();
        // Copied before the tip opens, since closing the tip calls SetCurrentActionData, which
        // reads this index.
        m_CurrentActionIdx = Flow.CurrentActionIdx;
        if (next == PPE_WearingFlow.NextAction.WaitForTip) m_TipPopup?.ShowPopup(action.tipTitleKey, action.tipLocalizeKey, action.videoData);
        else if (next == PPE_WearingFlow.NextAction.Prepare) SetActionData(m_CurrentActionIdx);
        // A negative socketIndex marks an action without a tool, so there is no slot to switch
        // off.
        if (action.socketIndex >= 0 && action.socketIndex < m_Sockets.Count) m_Sockets[action.socketIndex].SetComplete(false);
    }

    public void SetCurrentActionData() => SetActionData(m_CurrentActionIdx);

    public void SetActionData(int idx)
    {
        if (idx < 0) return;
        // With three actions, finishing the last gives index 2 + 1 = 3, which equals the count and
        // starts the upload.
        if (idx >= m_ActionData.Count)
        {
            UploadSavaData();
            return;
        }
        var action = m_ActionData[idx];
        // SocketDrag has no case: it needs no prompt, and the step waits for a drop from the tool
        // bar.
        switch (action.actionType)
        {
            case PPE_ActionType.ColiderClick:
                ShowClick(action.targetColliderIdx, action.localizeKey);
                break;
            case PPE_ActionType.Drag:
                ShowDrag(action.targetColliderIdx, action.localizeKey);
                break;
        }
    }

    public void UploadSavaData()
    {
        if (m_ResultUI == null || m_Data == null) return;
        m_ResultUI.Upload(Flow.ResultManager, m_Data);
    }

    public void Exit(bool retry)
    {
        if (retry)
        {
            // The record is initialised again before the reset, so the new play does not add its
            // rows to those of the last one.
            Flow.ResultManager.InitResultData(m_Data!);
            StepReset();
        }
        else PPE_Play.LoadScene(QoConfig.SCENE_HOME);
    }

    protected override void OnDisableStep()
    {
        base.OnDisableStep();
        m_ResultUI?.gameObject.SetActive(false);
    }
}
