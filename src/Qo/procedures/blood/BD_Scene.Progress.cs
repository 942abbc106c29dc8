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
    // The titles of the steps end where the row begins.
    public const float TITLE_RIGHT = 990f;
    private const float ICON_SPACING = 46f, DOT = 20f, LABEL_HEIGHT = 28f, LABEL_DROP = 12f;

    // The row at the top between the title and the top menu, on a plate that keeps it readable over the rooms;
    // hidden until the procedure starts.
    private static ProgressIconManager BuildProgressBar(Transform parent)
    {
        var plate = QoUi.Panel(parent, "ProgressIcons", new Color(1, 1, 1, 0.92f), QoStyle.RadiusCard);
        var go = plate.gameObject;
        QoUi.Place(go, new Vector2(1, 1), new Vector2(1, 1), new Vector2(-272, -QoStyle.Space2), new Vector2(ICON_SPACING * PROGRESS_ICONS + QoStyle.Space3, 104));
        var row = QoUi.Node("Row", go.transform);
        QoUi.Stretch(row, QoStyle.Space3 / 2, 0, QoStyle.Space3 / 2, 0);
        var manager = go.AddComponent<ProgressIconManager>();
        for (int i = 0; i < PROGRESS_ICONS; i++) manager.m_ProgressIcons.Add(Icon(row.transform, i, i == PROGRESS_ICONS - 1));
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
        var label = ShellUi.Localized(go.transform, "Label", PROGRESS_KEY + index.ToString(CultureInfo.InvariantCulture), 18,
            QoStyle.TextMuted, TextAnchor.MiddleCenter, true);
        // The row's start sets the pivot: odd labels hang below the icon, even ones sit above it.
        // The end labels are wider than their half of the spacing: they move inwards to stay on the plate.
        float labelWidth = ICON_SPACING * 2 - 4, inward = labelWidth / 2 - ICON_SPACING / 2;
        float shift = index == 0 ? inward : last ? -inward : 0;
        QoUi.Place(label.gameObject, s_Centre, s_Centre, new Vector2(shift, -LABEL_DROP), new Vector2(labelWidth, LABEL_HEIGHT));
        icon.m_Text = label;
        icon.SetProgressIcon(false);
        return icon;
    }
}
