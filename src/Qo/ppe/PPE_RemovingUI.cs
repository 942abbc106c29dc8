/*
 * Runs the removing screen by turning taps and drops into calls on PPE_RemovingFlow, which keeps
 * the judging state. SetData builds the figure once, and StepReset opens each play. A tap goes
 * through ClickModel to a click prompt, whose click makes SetRemoveStep start the step. From there
 * SetRemoveStep prompts for an action and PlayRemoveStep applies it, in turn, until the last
 * action finishes the step in the flow. Tools dragged from the sockets take the other path,
 * through SocketPointUp, to the wiping or the hand rub.
 */
using Assets.Parlowen;
using Qo.Engine;
using Qo.Engine.Ui;

namespace Qo.PPE;

// The last step of a removing play: the learner picks the piece to take off by tapping the figure, runs the
// step's actions, wipes the gloves and rubs the hands between steps; the play ends at the first scored hand
// rub once the record reaches past the last step.
public class PPE_RemovingUI : PPE_PlayUI
{
    public const float HANDRUB_SECONDS = 2f;
    public const string DROP_HINT_KEY = "PPE.Removing.DropOnFigure";
    public const float DROP_HINT_SECONDS = 2f;

    public List<PPE_SocketItem> m_Sockets = [];
    public List<PPE_RemovingData> m_RemovingData = [];
    public List<TouchArea2D> m_UseColliders = [];
    public PPE_InfectantUI? m_InfectantUI;
    public PPE_HandsanitizerProgress? m_HandsanitizerProgress;
    public PPE_WastebinUI? m_WastebinUI;
    /// <summary>
    /// This, m_CurrentRemoveData and m_TimeToHandsanitizer are copies of the flow's state,
    /// refreshed by SyncFlow; setting them here does not change the judging.
    /// </summary>
    public int m_CurrentHandsanitizerIdx;
    public PPE_ToolData? m_CurrentToolData;
    public PPE_RemovingData? m_SelectRemoveData;
    public PPE_RemovingData? m_CurrentRemoveData;
    /// <summary>
    /// Position in the running step's actionDatas; 0 also tells SetRemoveStep that the step has yet
    /// to start.
    /// </summary>
    public int m_CurrentRemovePlayIdx;
    public bool m_TimeToHandsanitizer = true;
    public PPE_ResultUI? m_ResultUI;
    public PPE_ResultManager? m_ResultManager;

    private PPE_RemovingFlow? m_Flow;
    private HashSet<string> m_FigureAreaNames = new(StringComparer.Ordinal);

    /// <summary>
    /// Dropping the flow makes the next access build one around the new manager. That flow has no
    /// up-front rows until StepReset runs, so call this before SetData.
    /// </summary>
    public void SetResultManager(PPE_ResultManager manager)
    {
        m_ResultManager = manager;
        m_Flow = null;
    }

    /// <summary>
    /// Built on first use, so m_Data must be set by then. The flow knows sockets only by number;
    /// the handler here switches off the matching slot and ignores numbers outside the list.
    /// </summary>
    private PPE_RemovingFlow Flow
    {
        get
        {
            if (m_Flow != null) return m_Flow;
            m_Flow = new PPE_RemovingFlow(m_Data!, m_ResultManager ??= new PPE_ResultManager());
            m_Flow.SocketHidden += idx =>
            {
                if (idx >= 0 && idx < m_Sockets.Count) m_Sockets[idx].gameObject.SetActive(false);
            };
            return m_Flow;
        }
    }

    /// <summary>
    /// The figure, the areas and the callbacks are set up on the first call only, since a second
    /// pass would add the click components again. Later calls just restart the play.
    /// </summary>
    public override void SetData(PPE_ContentsData data)
    {
        if (!m_IsInit)
        {
            m_Data = data;
            m_PPE_Localized = LocalizedName(data);
            if (m_Title) m_Title!.text = LocalizationManager.Localize("PPE.Removing.Title", m_PPE_Localized);
            m_Sockets = BuildFigureAndSockets(data, SocketPointDown);
            PPE_FigureArt.AddSilhouette(m_Model!);
            // Includes inactive areas, so that a drop still counts on a part that was hidden at
            // this moment.
            m_FigureAreaNames = [.. m_Model!.gameObject.GetComponentsInChildren<TouchArea2D>(true).Select(a => a.name)];
            m_RemovingData = data.removingData;
            // All areas go off first, so that only those that start a step react to taps. These
            // are collected in m_UseColliders, the list that SetColliderEnable switches later.
            foreach (var area in m_Model!.m_Colliders) area.enabled = false;
            m_UseColliders = [];
            for (int k = 0; k < m_RemovingData.Count; k++)
            {
                foreach (int c in m_RemovingData[k].startColliderIdx)
                {
                    var area = m_Model.Collider(c);
                    if (area == null) continue;
                    area.enabled = true;
                    // The step's position k travels with the area and comes back as idx in
                    // ClickModel.
                    area.gameObject.AddComponent<PPE_ClickableModel>().SetCallback(k, ClickModel);
                    m_UseColliders.Add(area);
                }
            }
            m_SocketDragItem?.SetCallback(SocketPointUp);
            m_DragAction?.SetCallback(PlayRemoveStep);
            m_ClickAction?.SetCallback(PlayRemoveStep);
            m_WastebinUI?.SetCallback(PlayRemoveStep);
            m_TipPopup?.SetCallback(TipPopupClose);
            m_ResultUI?.SetCallback(Exit);
            m_InfectantUI?.SetCallback(FinishInfectantRemove);
            m_IsInit = true;
        }
        StepReset();
    }

    /// <summary>
    /// Puts the play back to its start, for the first run as for a retry. The start areas stay off
    /// until the start popup calls back.
    /// </summary>
    public override void StepReset()
    {
        if (m_Data == null) return;
        SetColliderEnable(false);
        m_CurrentActionIdx = 0;
        m_CurrentRemovePlayIdx = 0;
        m_SelectRemoveData = null;
        // Refills the record with the up-front rows and forgets the hidden sockets; SyncFlow must
        // follow, or the fields would still show the previous play.
        Flow.StepReset();
        SyncFlow();
        HidePrompts();
        // Lets the new record be uploaded, and makes a late reply to the old one be ignored.
        m_ResultUI?.BeginPlay();
        m_ResultUI?.gameObject.SetActive(false);
        m_InfectantUI?.gameObject.SetActive(false);
        m_HandsanitizerProgress?.gameObject.SetActive(false);
        m_WastebinUI?.m_Sprite?.gameObject.SetActive(false);
        if (m_Model)
        {
            m_Model!.SetInitSprite(false);
            m_Model.gameObject.SetActive(true);
        }
        m_SocketContents?.gameObject.SetActive(true);
        foreach (var slot in m_Sockets)
        {
            // Brings back slots that the flow had hidden during the previous play.
            slot.gameObject.SetActive(true);
            slot.SetComplete(true);
        }
        m_ResultPopup?.ShowPopup(StepResultPopup.PPEPopupType.RemovingStart, m_PPE_Localized, () => SetColliderEnable(true), null);
    }

    private void SyncFlow()
    {
        m_CurrentRemoveData = Flow.CurrentRemoveData;
        m_TimeToHandsanitizer = Flow.TimeToHandsanitizer;
        m_CurrentHandsanitizerIdx = Flow.CurrentHandsanitizerIdx;
    }

    /// <summary>
    /// Only selects the step; nothing is judged until the prompt is clicked. Tapping another area
    /// first simply replaces the selection.
    /// </summary>
    public void ClickModel(int idx, Transform target)
    {
        if (idx < 0 || idx >= m_RemovingData.Count || m_ClickAction == null) return;
        PlaySound(QoConfig.SOUND_TAB, true);
        m_CurrentRemovePlayIdx = 0;
        m_SelectRemoveData = m_RemovingData[idx];
        // The same click prompt serves two purposes: here its click starts the step, and
        // SetRemoveStep points it back to PlayRemoveStep for the actions.
        m_ClickAction.SetCallback(SetRemoveStep);
        m_ClickAction.SetPosition(target, LocalizationManager.Localize(m_SelectRemoveData.localizeKey));
    }

    /// <summary>
    /// Shows the prompt for the current action, starting the selected step first when the position
    /// is 0. PlayRemoveStep calls it again for each later action.
    /// </summary>
    public void SetRemoveStep()
    {
        if (m_CurrentRemovePlayIdx == 0)
        {
            if (m_SelectRemoveData == null) return;
            SetColliderEnable(false);
            // Must come before any action is played, because PlayRemoveStep returns at once unless
            // the flow has a step running.
            Flow.StartStep(m_SelectRemoveData);
            SyncFlow();
            m_SocketContents?.gameObject.SetActive(false);
        }
        var step = m_CurrentRemoveData;
        if (step == null || m_CurrentRemovePlayIdx >= step.actionDatas.Count) return;
        m_ClickAction?.SetCallback(PlayRemoveStep);
        var action = step.actionDatas[m_CurrentRemovePlayIdx];
        switch (action.actionType)
        {
            case PPE_RemovingType.Drag:
                HidePrompts();
                ShowDrag(action.targetColliderIdx, action.localizeKey);
                break;
            case PPE_RemovingType.ColiderClick:
                // Only the first target decides. If it is missing or inactive there is nothing to
                // click, so the action is played at once and the step does not get stuck.
                var target = action.targetColliderIdx.Length > 0 ? m_Model?.Collider(action.targetColliderIdx[0]) : null;
                if (target != null && target.gameObject.activeInHierarchy) ShowClick(action.targetColliderIdx, action.localizeKey);
                else PlayRemoveStep();
                break;
            case PPE_RemovingType.StartAction:
                // Needs no input: the sprites change at once and the next action follows.
                PlayRemoveStep();
                break;
            case PPE_RemovingType.Waste:
                HidePrompts();
                m_WastebinUI?.ShowWastebin(action.wasteSprite, step.localizeKey);
                break;
        }
    }

    /// <summary>
    /// Applies the current action and moves on. With three actions the position goes 0, 1, 2, 3:
    /// SetRemoveStep prompts at 1 and 2, and at 3 the step is finished.
    /// </summary>
    public void PlayRemoveStep()
    {
        var step = m_CurrentRemoveData;
        if (step == null || !Flow.StepRunning || m_CurrentRemovePlayIdx >= step.actionDatas.Count) return;
        PlaySound(QoConfig.SOUND_COMPLETE, false);
        HidePrompts();
        var action = step.actionDatas[m_CurrentRemovePlayIdx];
        m_Model?.SetSprite(action.onSprite, action.offSprite);
        // Advance before calling SetRemoveStep: it reads the next action from this position, and
        // would start the step over if it were still 0.
        m_CurrentRemovePlayIdx++;
        if (m_CurrentRemovePlayIdx < step.actionDatas.Count)
        {
            SetRemoveStep();
            return;
        }
        SetColliderEnable(true);
        m_SocketContents?.gameObject.SetActive(true);
        // Writes the step's row and allows hand rubs to score again; SyncFlow then copies the
        // result.
        Flow.FinishStep();
        SyncFlow();
        if (step.isPopupOpen) m_TipPopup?.ShowPopup(step.tipTitleKey, step.tipLocalizeKey, step.videoData);
    }

    /// <summary>
    /// Remembers tool and slot for the drop: SocketPointUp reads the tool, and
    /// FinishInfectantRemove hides the slot.
    /// </summary>
    public void SocketPointDown(PPE_ToolData item, int idx)
    {
        m_CurrentToolData = item;
        m_SelectedSocket = idx;
        m_SocketDragItem?.ShowItem(item.sprite, item.toolName + " " + item.localizeKey);
    }

    public void SocketPointUp(string[] names)
    {
        // Plain tools are ignored without a hint, wherever they are dropped.
        if (m_CurrentToolData == null || m_CurrentToolData.toolType == PPE_ToolType.Tool) return;
        // Only the figure's own areas count; a drop beside it is told where to go.
        if (!names.Any(m_FigureAreaNames.Contains))
        {
            QoUtil.ShowToastPopup(LocalizationManager.Localize(DROP_HINT_KEY), DROP_HINT_SECONDS);
            return;
        }
        switch (m_CurrentToolData.toolType)
        {
            case PPE_ToolType.InfectantRemoval:
                ShowInfectantRemove();
                break;
            case PPE_ToolType.Handsanitizer:
                ShowHandsanitizer();
                break;
        }
    }

    public void ShowInfectantRemove()
    {
        PlaySound(QoConfig.SOUND_POPUP, true);
        // Makes the wiping step current, so that finishing scores that step and not the one last
        // taken off.
        Flow.StartInfectantRemove();
        SyncFlow();
        m_InfectantUI?.gameObject.SetActive(true);
        HidePrompts();
        SetColliderEnable(false);
    }

    /// <summary>
    /// Called by the wiping screen when it is done. After SyncFlow the current step is the wiping
    /// step, so the tip shown is its own.
    /// </summary>
    public void FinishInfectantRemove()
    {
        Flow.FinishInfectantRemove(m_SelectedSocket);
        SyncFlow();
        SetColliderEnable(true);
        PlaySound(QoConfig.SOUND_COMPLETE, true);
        var step = m_CurrentRemoveData;
        if (step != null && step.isPopupOpen) m_TipPopup?.ShowPopup(step.tipTitleKey, step.tipLocalizeKey, step.videoData);
    }

    public void ShowHandsanitizer()
    {
        if (m_Data == null || m_HandsanitizerProgress == null) return;
        PlaySound(QoConfig.SOUND_POPUP, true);
        // Set by the step last finished; an index outside the pictures gives null, and SetPicture
        // is then called without one.
        int i = Flow.CurrentHandsanitizerIdx;
        var picture = i >= 0 && i < m_Data.handsanitizerTexture.Length ? m_Data.handsanitizerTexture[i] : null;
        if (m_HandsanitizerProgress.m_Image) PPE_FigureArt.SetPicture(m_HandsanitizerProgress.m_Image!, picture, PPE_ResultManager.HANDSANITIZER);
        m_HandsanitizerProgress.StartProgress(HANDRUB_SECONDS, () =>
        {
            // Scored only when the rub has run its full time. The flow ignores it during a step or
            // after the end, and returns true just once per play, which triggers the upload.
            if (Flow.FinishHandsanitizer()) UploadResult();
            PlaySound(QoConfig.SOUND_COMPLETE, false);
        });
    }

    public void TipPopupClose() => PlaySound(QoConfig.SOUND_POPUP, true, on: false);

    /// <summary>
    /// True at most once per play. If the last step has resultIndex 6, the record needs at least 7
    /// rows.
    /// </summary>
    public bool EndCheck()
    {
        if (!Flow.EndCheck()) return false;
        UploadResult();
        return true;
    }

    public void UploadResult()
    {
        if (m_ResultUI != null && m_Data != null) m_ResultUI.Upload(Flow.ResultManager, m_Data);
    }

    public void SetColliderEnable(bool on)
    {
        foreach (var area in m_UseColliders) area.enabled = on;
    }

    public void Exit(bool retry)
    {
        if (retry) LaterAction();
        else FinishAction();
    }

    protected override void OnDisableStep()
    {
        base.OnDisableStep();
        m_ResultUI?.gameObject.SetActive(false);
    }
}
