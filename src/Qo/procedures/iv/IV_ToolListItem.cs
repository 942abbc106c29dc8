/*
 * Fills one list row from an IV_ToolData and passes toggle changes on to the list's callback.
 * SetData has to run first: until then OnChange does only the base toggle's work and CreatePopup
 * returns at once. CreatePopup puts up the question but does not read the answer.
 */
using System.Numerics;
using Assets.Parlowen;
using Qo.Engine.Ui;

namespace Qo.Procedures;

// One row of the tool or fluid list.
[System.Diagnostics.CodeAnalysis.SuppressMessage("Naming", "CA1708", Justification = "field and delegate names are fixed")]
public class IV_ToolListItem : QoToggle2
{
    public delegate void OnClick(IV_ToolListItem item, bool on);

    public IV_ToolData? m_Data;
    public Image? m_ToolImage;
    public OnClick? onClick;

    public void SetData(IV_ToolData data, OnClick callback)
    {
        m_Data = data;
        var groups = QoUtil.FindSoundManager()?.m_Mixer?.FindMatchingGroups("Master");
        // The second match is used, so at least two groups must be found; otherwise the audio
        // source keeps its present output.
        if (m_Audio != null && groups is { Length: > 1 }) m_Audio.outputAudioMixerGroup = groups[1];
        if (m_Text)
        {
            // Other tool types match neither test and leave the label's text unchanged.
            if (data.toolType == IV_ToolType.Infusion) m_Text!.text = data.toolName;
            else if (data.toolType == IV_ToolType.Tool) m_Text!.text = LocalizationManager.Localize(data.localizeKey);
        }
        if (m_ToolImage)
        {
            PPE.PPE_FigureArt.SetIcon(m_ToolImage!, data.sprite, data.toolName);
            float s = data.fluidSize switch { IV_FluidSize.m_100ml => 0.7f, IV_FluidSize.m_250ml => 0.9f, _ => 1f };
            m_ToolImage!.transform.localScale = new Vector3(s, s, 1f);
        }
        onClick = callback;
    }

    public override void OnChange(bool on)
    {
        base.OnChange(on);
        if (m_Data != null) onClick?.Invoke(this, on);
    }

    public void CreatePopup()
    {
        if (m_Data?.toolType != IV_ToolType.Infusion) return;
        QoUtil.ShowAlertPopup(LocalizationManager.Localize("IV.Tool.Ment.SelectThisInfusion", m_Data.toolName), AlertPopup.AlertType.YesorNo, "Yes");
    }
}
