using Assets.Parlowen;
using Qo.Engine;
using Qo.Engine.Ui;

namespace Qo.PPE;

// One tool-bar slot: pressing it picks its tool up; a used slot is greyed with a check mark.
// The callback type and its field keep the names the content and scene data use.
[System.Diagnostics.CodeAnalysis.SuppressMessage("Naming", "CA1708", Justification = "field and delegate names are fixed")]
public class PPE_SocketItem : Selectable
{
    public delegate void OnClick(PPE_ToolData item, int idx);

    public Image? m_Icon;
    public GameObject? m_checkIcon;
    public Text? m_Label;
    public string m_LocalizedName = "";
    public int m_Idx;
    public PPE_ToolData? m_Data;
    public string targetName = "";
    public OnClick? onClick;

    public void SetItem(PPE_ToolData data, int idx, OnClick callback)
    {
        m_Data = data;
        m_Idx = idx;
        onClick = callback;
        m_LocalizedName = LocalizationManager.Localize(data.localizeKey);
        if (m_Icon) PPE_FigureArt.SetIcon(m_Icon!, data.sprite, data.toolName + " " + data.localizeKey);
        if (m_Label) m_Label!.text = m_LocalizedName;
        SetComplete(true);
    }

    public void SetComplete(bool complete)
    {
        interactable = complete;
        m_checkIcon?.SetActive(!complete);
        if (m_Icon)
        {
            var group = m_Icon!.GetComponent<CanvasGroup>() ?? m_Icon.gameObject.AddComponent<CanvasGroup>();
            group.alpha = complete ? 1f : 0.5f;
        }
    }

    public override void OnPointerDown(PointerEventData eventData)
    {
        base.OnPointerDown(eventData);
        if (IsInteractable() && onClick != null && m_Data != null) onClick(m_Data, m_Idx);
    }
}
