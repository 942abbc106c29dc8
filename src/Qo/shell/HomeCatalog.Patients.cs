/*
 * Builds the pop-up list of practice patients that a procedure tile opens, and the row its entries
 * are made from. BuildPatientList leaves the tile two references: the panel to show and hide, and
 * the list to fill. Home_ScenarioItem_Procedure.ShowList later fetches the patients, adds a row
 * for each under the list and shows the panel. Until then the header must stay the list's only
 * child, because a child count above one is read there as already filled.
 */
using System.Numerics;
using Qo.Engine;
using Qo.Engine.Ui;

namespace Qo;

// The practice-patient list of the IV and blood-draw tiles, laid over the tile, and its row template.
public static partial class HomeCatalog
{
    public const float ROW_HEIGHT = 104f;

    private static void BuildPatientList(Home_ScenarioItem_Procedure tile, Transform card)
    {
        var panel = QoUi.Panel(card, "PatientListUI", QoStyle.Surface, QoStyle.RadiusCard, raycast: true);
        tile.m_PatientListUI = panel.gameObject;
        // A dozen cases are taller than the tile: the list scrolls inside the panel.
        var view = QoUi.Node("PatientScroll", panel.transform);
        QoUi.Stretch(view, QoStyle.Space2, QoStyle.Space2, QoStyle.Space2, QoStyle.Space2);
        var scroll = view.AddComponent<ScrollRect>();
        view.AddComponent<RectMask>();
        // The transparent image takes the pointer, so a drag that starts between two rows still
        // scrolls.
        QoUi.AddImage(view, Color.clear, 0, raycast: true);
        var list = QoUi.Node("PatientList", view.transform);
        var content = QoUi.Rect(list);
        content.anchorMin = new Vector2(0, 1);
        content.anchorMax = new Vector2(1, 1);
        // Anchored and pivoted at its top edge, the list grows downward as the fitter sets its
        // height from the preferred heights of header and rows.
        content.pivot = new Vector2(0.5f, 1);
        content.sizeDelta = Vector2.Zero;
        content.anchoredPosition = Vector2.Zero;
        list.AddComponent<ContentSizeFitter>().verticalFit = ContentSizeFitter.FitMode.PreferredSize;
        scroll.content = content;
        scroll.viewport = QoUi.Rect(view);
        scroll.horizontal = false;
        scroll.vertical = true;
        scroll.movementType = ScrollMovement.Clamped;
        var layout = list.AddComponent<VerticalLayoutGroup>();
        layout.spacing = QoStyle.Space1;
        layout.childControlWidth = true;
        layout.childControlHeight = true;
        layout.childForceExpandWidth = true;
        layout.childForceExpandHeight = false;
        tile.m_PatientList = list.transform;

        // The fixed first child: the list's title with its close control.
        var header = QoUi.Node("Header", list.transform);
        header.AddComponent<LayoutElement>().preferredHeight = 72;
        ShellUi.Localized(header.transform, "Title", "Home.PatientList", QoStyle.FontBody, QoStyle.TextStrong, TextAnchor.MiddleLeft, true);
        var close = QoUi.CloseButton(header.transform);
        QoUi.Place(close.gameObject, new Vector2(1, 0.5f), new Vector2(1, 0.5f), Vector2.Zero, new Vector2(64, 64));
        close.OnClick.AddListener(() => panel.gameObject.SetActive(false));
        // Starts hidden; ShowList opens it. Closing only deactivates the panel, so rows already
        // loaded are kept.
        panel.gameObject.SetActive(false);
    }

    /// <summary>
    /// Makes the row without a parent, under the name that SetList instantiates. The texts start
    /// empty because SetItem writes them for each patient.
    /// </summary>
    public static GameObject BuildPatientRow()
    {
        var row = QoUi.Button(null!, Home_ScenarioItem_Procedure.ROW_TEMPLATE, "", QoStyle.Look.Secondary, QoStyle.FontCaption);
        row.gameObject.AddComponent<LayoutElement>().preferredHeight = ROW_HEIGHT;
        row.m_Text!.gameObject.SetActive(false);
        var item = row.gameObject.AddComponent<Home_ScenarioItem_PatientList>();
        var thumb = QoUi.Node("Thumbnail", row.transform);
        QoUi.Place(thumb, new Vector2(0, 0.5f), new Vector2(0, 0.5f), new Vector2(QoStyle.Space2, 0), new Vector2(72, 72));
        item.m_Thumbnail = QoUi.AddImage(thumb, QoStyle.AccentSoft, QoStyle.RadiusPill);
        item.m_PatientName = QoUi.Label(row.transform, "PatientName", "", QoStyle.FontCaption, QoStyle.TextStrong, TextAnchor.UpperLeft);
        // The left inset of 104 clears the 72-wide thumbnail; 48 here and 52 below split the
        // 104-high row into name above and detail beneath.
        QoUi.Stretch(item.m_PatientName.gameObject, 104, 48, QoStyle.Space2, QoStyle.Space2);
        item.m_PatientDetail = QoUi.Label(row.transform, "PatientDetail", "", 20, QoStyle.TextMuted, TextAnchor.LowerLeft);
        QoUi.Stretch(item.m_PatientDetail.gameObject, 104, QoStyle.Space2, QoStyle.Space2, 52);
        row.OnClick.AddListener(item.OnClick);
        return row.gameObject;
    }
}
