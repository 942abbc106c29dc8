/*
 * Shows one BD_ToolData in a toggle row and passes the toggle's changes to the callback given with
 * it. SetData must come first, since OnChange reports nothing until data is stored.
 */
using System.Numerics;
using Assets.Parlowen;
using Qo.Engine.Ui;

namespace Qo.Procedures;

// One entry of the blood-draw tool or tube list.
[System.Diagnostics.CodeAnalysis.SuppressMessage("Naming", "CA1708", Justification = "field and delegate names are fixed")]
public class BD_ToolListItem : QoToggle2
{
    public delegate void OnClick(BD_ToolListItem item, bool on);

    // The small tubes are drawn lower than the large ones.
    public static readonly Vector3 SMALL_TUBE = new(1f, 0.7f, 1f);

    public BD_ToolData? m_Data;
    public Image? m_ToolImage;
    public OnClick? onClick;

    public void SetData(BD_ToolData data, OnClick callback)
    {
        var groups = QoUtil.FindSoundManager()?.m_Mixer?.FindMatchingGroups("Master");
        // Needs a second matching group; with one or none the audio source keeps its output.
        if (m_Audio != null && groups is { Length: > 1 }) m_Audio.outputAudioMixerGroup = groups[1];
        m_Data = data;
        bool tube = data.itemType == ItemType.Tubes;
        if (m_Text) m_Text!.text = tube ? data.toolName : LocalizationManager.Localize(data.localizeKey);
        if (m_ToolImage)
        {
            PPE.PPE_FigureArt.SetIcon(m_ToolImage!, data.sprite, data.toolName);
            // Only tubes with index 0, 2 or 3 keep full height: tube 1 is drawn at 0.7, while a
            // tool with index 1 stays at 1.
            m_ToolImage!.transform.localScale = tube && data.itemIndex is not (0 or 2 or 3) ? SMALL_TUBE : Vector3.One;
        }
        onClick = callback;
    }

    public override void OnChange(bool on)
    {
        base.OnChange(on);
        if (m_Data != null) onClick?.Invoke(this, on);
    }
}
