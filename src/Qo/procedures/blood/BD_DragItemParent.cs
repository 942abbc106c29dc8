using Qo.Engine;
using Qo.Engine.Ui;

namespace Qo.Procedures;

/// <summary>A tube on the filling step's tray: its picture, its name and the handle that is dragged.</summary>
public sealed class BD_DragItemParent : Behaviour
{
    public BD_DragItem? m_BD_DragItem;
    public Image? m_Icon;
    public Text? m_ItemName;

    public void SetData(Sprite? icon, TubeType type, string name)
    {
        if (m_Icon != null)
        {
            m_Icon.sprite = icon;
            m_Icon.enabled = icon != null;
        }
        if (m_BD_DragItem != null) m_BD_DragItem.m_TubeType = type;
        if (m_ItemName != null) m_ItemName.text = name;
    }
}
