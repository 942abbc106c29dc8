using Assets.Parlowen;
using Qo.Engine.Ui;

namespace Qo.PPE;

// One tool of the tool choice list.
// The callback type and its field keep the names the content and scene data use.
[System.Diagnostics.CodeAnalysis.SuppressMessage("Naming", "CA1708", Justification = "field and delegate names are fixed")]
public class PPE_ToolListItem : QoToggle2
{
    public delegate void OnClick(PPE_ToolListItem item, bool on);

    public PPE_ToolData? m_Data;
    public Image? m_ToolImage;
    public OnClick? onClick;

    public void SetData(PPE_ToolData data, OnClick callback)
    {
        m_Data = data;
        if (m_Text) m_Text!.text = LocalizationManager.Localize(data.localizeKey);
        if (m_ToolImage) PPE_FigureArt.SetIcon(m_ToolImage!, data.sprite, data.toolName + " " + data.localizeKey);
        onClick = callback;
    }

    public override void OnChange(bool on)
    {
        base.OnChange(isOn);
        if (m_Data != null) onClick?.Invoke(this, on);
    }
}
