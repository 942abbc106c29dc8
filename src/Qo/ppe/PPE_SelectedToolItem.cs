/*
 * Copies icon and caption from its list row and, when tapped, only switches that row off;
 * PPE_SelectToolUI then destroys the chip.
 */
using Qo.Engine.Ui;

namespace Qo.PPE;

// A chip of the chosen-tools strip; tapping it drops the tool again.
public class PPE_SelectedToolItem : QoButton
{
    public PPE_ToolListItem? m_LinkedItem;
    public Image? m_ToolIcon;

    /// <summary>
    /// Call once per chip, as each call adds another tap listener.
    /// </summary>
    public void SetItem(PPE_ToolListItem item)
    {
        m_LinkedItem = item;
        if (m_ToolIcon && item.m_Data != null) PPE_FigureArt.SetIcon(m_ToolIcon!, item.m_Data.sprite, item.m_Data.toolName + " " + item.m_Data.localizeKey);
        if (m_Text && item.m_Text) m_Text!.text = item.m_Text!.text;
        OnClick.AddListener(DeleteItem);
    }

    public void DeleteItem()
    {
        if (m_LinkedItem) m_LinkedItem!.isOn = false;
    }
}
