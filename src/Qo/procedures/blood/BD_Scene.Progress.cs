using System.Globalization;
using System.Numerics;
using Qo.Engine;
using Qo.Engine.Ui;

namespace Qo.Procedures;

public static partial class BD_Scene
{
    // One icon per moment the procedure advances the row at, from the card to the mixing.
    public const int PROGRESS_ICONS = 14;
    public const string PROGRESS_KEY = "BD.Progress.";
    private const float ICON_SPACING = 72f, DOT = 26f;

    // The row across the top between the title and the top menu, hidden until the procedure starts.
    private static ProgressIconManager BuildProgressBar(Transform parent)
    {
        var go = QoUi.Node("ProgressIcons", parent);
        QoUi.Place(go, new Vector2(1, 1), new Vector2(1, 0.5f), new Vector2(-300, -96), new Vector2(ICON_SPACING * PROGRESS_ICONS, 120));
        var manager = go.AddComponent<ProgressIconManager>();
        for (int i = 0; i < PROGRESS_ICONS; i++) manager.m_ProgressIcons.Add(Icon(go.transform, i, i == PROGRESS_ICONS - 1));
        go.SetActive(false);
        return manager;
    }

    private static ProgressIcon Icon(Transform parent, int index, bool last)
    {
        var go = QoUi.Node("ProgressIcon" + index.ToString(CultureInfo.InvariantCulture), parent);
        QoUi.Place(go, new Vector2(0, 0.5f), s_Centre, new Vector2(ICON_SPACING * (index + 0.5f), 0), new Vector2(DOT, DOT));
        var icon = go.AddComponent<ProgressIcon>();
        icon.m_IsEndIcon = last;
        // The connector runs from this icon to the next one, behind both.
        var bar = QoUi.Panel(go.transform, "Bar", QoStyle.Divider);
        QoUi.Place(bar.gameObject, new Vector2(1, 0.5f), new Vector2(0, 0.5f), Vector2.Zero, new Vector2(ICON_SPACING - DOT, 4));
        icon.m_Bar = bar.gameObject;
        var wait = QoUi.Panel(go.transform, "Wait", Color.FromBytes(190, 196, 204), QoStyle.RadiusPill);
        QoUi.Stretch(wait.gameObject);
        wait.borderWidth = 4;
        icon.m_WaitStateIcon = wait.gameObject;
        var current = QoUi.Panel(go.transform, "Current", Color.white, QoStyle.RadiusPill);
        QoUi.Stretch(current.gameObject);
        icon.m_CurrStateIcon = current.gameObject;
        icon.m_CurrImage = current;
        var label = ShellUi.Localized(go.transform, "Label", PROGRESS_KEY + index.ToString(CultureInfo.InvariantCulture), QoStyle.FontCaption - 4,
            QoStyle.TextMuted, TextAnchor.MiddleCenter, true);
        QoUi.Place(label.gameObject, s_Centre, s_Centre, Vector2.Zero, new Vector2(ICON_SPACING * 2 - 8, 30));
        icon.m_Text = label;
        icon.SetProgressIcon(false);
        return icon;
    }
}
