/*
 * Copies a list row's icon and text onto a chip; a click only switches the linked row off, while
 * the chip object itself is destroyed in IV_SelectToolUI.SpawnSelectItem, called with spawn false.
 */
using Qo.Engine.Ui;

namespace Qo.Procedures;

// A chip of the chosen strip; tapping it drops the entry again.
public class IV_SelectedToolItem : QoButton
{
    public IV_ToolListItem? m_LinkedItem;
    public Image? m_ToolIcon;

    public void SetItem(IV_ToolListItem item)
    {
        m_LinkedItem = item;
        if (m_ToolIcon && item.m_Data != null) PPE.PPE_FigureArt.SetIcon(m_ToolIcon!, item.m_Data.sprite, item.m_Data.toolName);
        if (m_Text && item.m_Text) m_Text!.text = item.m_Text!.text;
        // Adds a listener at each call, so SetItem belongs once to each new chip.
        OnClick.AddListener(DeleteItem);
    }

    public void DeleteItem()
    {
        if (m_LinkedItem) m_LinkedItem!.isOn = false;
    }

    public IV_ToolListItem? GetItemInfo() => m_LinkedItem;
}
