/*
 * Shows a chosen entry as a chip that copies icon and label from its list row and sends a tap back
 * to that row. SetItem is meant to run once per chip, since each call adds another click listener.
 * DeleteItem only switches the row off; the chip itself is destroyed in the step's
 * SpawnSelectItem.
 */
using System.Numerics;
using Qo.Engine.Ui;

namespace Qo.Procedures;

// A chip of the chosen strip; tapping it drops the entry again.
public class BD_SelectedToolItem : QoButton
{
    public BD_ToolListItem? m_LinkedItem;
    public Image? m_ToolIcon;

    public void SetItem(BD_ToolListItem item)
    {
        var groups = QoUtil.FindSoundManager()?.m_Mixer?.FindMatchingGroups("Master");
        if (m_Audio != null && groups is { Length: > 1 }) m_Audio.outputAudioMixerGroup = groups[1];
        m_LinkedItem = item;
        if (m_ToolIcon && item.m_Data is { } data)
        {
            PPE.PPE_FigureArt.SetIcon(m_ToolIcon!, data.sprite, data.toolName);
            m_ToolIcon!.transform.localScale = data.tubeType is TubeType.Citrate or TubeType.EDTA or TubeType.Fluorid ? BD_ToolListItem.SMALL_TUBE : Vector3.One;
        }
        if (m_Text && item.m_Text) m_Text!.text = item.m_Text!.text;
        OnClick.AddListener(DeleteItem);
    }

    public void DeleteItem()
    {
        if (m_LinkedItem) m_LinkedItem!.isOn = false;
    }

    public BD_ToolListItem? GetItemInfo() => m_LinkedItem;
}
