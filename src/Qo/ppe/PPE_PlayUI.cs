/*
 * BuildFigureAndSockets creates the figure and tool slots, and ShowDrag and ShowClick then place a
 * prompt over touch areas of that figure, so the build has to come first. Both return false
 * without showing anything when an area or the prompt is missing, and the caller decides how to go
 * on. Disabling the step hides the figure, prompts and popups together.
 */
using Assets.Parlowen;
using Qo.Engine;
using Qo.Engine.Ui;

namespace Qo.PPE;

// The screen the wearing and removing steps share: the figure, the tool bar, the prompts and the popups.
public abstract class PPE_PlayUI : PPE_StepAction
{
    public Text? m_Title;
    public string m_PPE_Localized = "";
    public Transform? m_SocketContents;
    public string m_SocketPrefab = "";
    public Transform? m_ModelSpawnPoint;
    public PPE_Model? m_Model;
    public PPE_DragAction? m_DragAction;
    public PPE_ClickAction? m_ClickAction;
    public PPE_SocketDragItem? m_SocketDragItem;
    public PPE_TipPopup? m_TipPopup;
    public StepResultPopup? m_ResultPopup;
    public int m_CurrentActionIdx;
    public int m_SelectedSocket;

    protected override void OnDisable() => OnDisableStep();

    /// <summary>
    /// Overridable, so a derived step can add its own clean-up. The figure is switched off too and
    /// has to be switched on again when the step returns.
    /// </summary>
    protected virtual void OnDisableStep()
    {
        m_Model?.gameObject.SetActive(false);
        m_DragAction?.gameObject.SetActive(false);
        m_ClickAction?.gameObject.SetActive(false);
        m_TipPopup?.gameObject.SetActive(false);
        m_ResultPopup?.gameObject.SetActive(false);
    }

    // The figure and the slots, built once per scene.
    protected List<PPE_SocketItem> BuildFigureAndSockets(PPE_ContentsData data, PPE_SocketItem.OnClick onSocket)
    {
        // Without a spawn point the figure is built under the step itself.
        m_Model = PPE_FigureArt.BuildFigure(data, m_ModelSpawnPoint ?? transform);
        var sockets = new List<PPE_SocketItem>();
        for (int i = 0; i < data.socketData.Count; i++)
        {
            var slot = gameObject.App.Templates.Instantiate(m_SocketPrefab, m_SocketContents).GetComponent<PPE_SocketItem>()!;
            // The slot gets its place in socketData, the same number a wearing action's
            // socketIndex refers to, so the order must be kept.
            slot.SetItem(data.socketData[i], i, onSocket);
            sockets.Add(slot);
        }
        return sockets;
    }

    protected void HidePrompts()
    {
        m_ClickAction?.gameObject.SetActive(false);
        m_DragAction?.gameObject.SetActive(false);
    }

    // Swipe between two touch areas of the figure; indices come from content and are checked here.
    protected bool ShowDrag(int[] colliders, string key)
    {
        // The first entry is the start and the second the end, so [3, 5] swipes from area 3 to
        // area 5. A short list or an index outside the figure gives null.
        var from = colliders.Length > 0 ? m_Model?.Collider(colliders[0]) : null;
        var to = colliders.Length > 1 ? m_Model?.Collider(colliders[1]) : null;
        if (from == null || to == null || m_DragAction == null) return false;
        m_DragAction.ShowDragAction(from.transform, to.transform, string.IsNullOrEmpty(key) ? "" : LocalizationManager.Localize(key));
        return true;
    }

    protected bool ShowClick(int[] colliders, string key)
    {
        // Only the first entry is used; an empty list ends in false.
        var target = colliders.Length > 0 ? m_Model?.Collider(colliders[0]) : null;
        if (target == null || m_ClickAction == null) return false;
        m_ClickAction.SetPosition(target.transform, LocalizationManager.Localize(key));
        return true;
    }

    /// <summary>
    /// Play takes the on flag before the force flag, the reverse of the order here.
    /// </summary>
    protected static void PlaySound(string name, bool force, bool on = true) => QoUtil.GetSoundManager().Play(name, on, force);
}
