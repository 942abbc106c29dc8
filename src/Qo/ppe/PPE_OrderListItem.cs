
namespace Qo.PPE;

// One entry of the order-video list.
// The callback type and its field keep the names the content and scene data use.
[System.Diagnostics.CodeAnalysis.SuppressMessage("Naming", "CA1708", Justification = "field and delegate names are fixed")]
public class PPE_OrderListItem : QoToggle2
{
    public delegate void OnClick(PPE_OrderData data, string title);

    public PPE_OrderData? m_Data;
    public OnClick? onClick;

    public void SetItem(PPE_OrderData data, string orderName, QoToggleGroup togglegroup, OnClick callback)
    {
        m_Group = togglegroup;
        if (m_Text) m_Text!.text = orderName;
        m_Data = data;
        onClick = callback;
    }

    public override void OnChange(bool on)
    {
        base.OnChange(isOn);
        if (on && onClick != null && m_Data != null) onClick(m_Data, m_Text ? m_Text!.text : "");
    }

    public void ClickItem(bool on)
    {
        if (onClick != null && m_Data != null) onClick(m_Data, m_Text ? m_Text!.text : "");
    }
}
