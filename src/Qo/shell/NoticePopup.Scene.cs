/*
 * Builds the notices panel and its rows in code and wires the widgets into NoticePopup and
 * AlertItem. Build makes the shade, the side panel with title, close button and list, and the web
 * view, then returns the popup switched off. It does not make any rows: BuildRow is handed over as
 * m_AlertsPrefab, to be called with the parent a new card belongs to. Date, title and detail start
 * empty in each row.
 */
using System.Numerics;
using Assets.Parlowen;
using Qo.Engine;
using Qo.Engine.Ui;

namespace Qo;

// The look of the notices panel and of its rows.
public sealed partial class NoticePopup
{
    public const float PANEL_WIDTH = 860f;
    public const float SHADOW_ALPHA = 0.55f;

    public static NoticePopup Build(Transform canvas)
    {
        var root = QoUi.Node("NoticePopup", canvas);
        QoUi.Stretch(root, 0, Home_new.TAB_BAR, 0, 0);
        var popup = root.AddComponent<NoticePopup>();
        // Starts at alpha 0 but already has the scrim's red, green and blue, so a fade needs to
        // change the alpha alone.
        var shadow = QoUi.Panel(root.transform, "Shadow", new Color(QoStyle.Scrim.r, QoStyle.Scrim.g, QoStyle.Scrim.b, 0), 0, raycast: true);
        popup.m_Shadow = shadow;
        var panel = QoUi.Node("AlertPopup", root.transform);
        var rt = QoUi.Rect(panel);
        // Both anchors lie on the root's left edge and span its height, so the panel is as tall as
        // the root and PANEL_WIDTH wide.
        rt.anchorMin = new Vector2(0, 0);
        rt.anchorMax = new Vector2(0, 1);
        rt.pivot = new Vector2(0, 0.5f);
        rt.sizeDelta = new Vector2(PANEL_WIDTH, 0);
        // With the pivot on the panel's left side, x = -860 puts its right edge exactly on the
        // root's left edge, just out of view; x = 0 would show all of it. A new width must go into
        // the size and this offset alike.
        rt.anchoredPosition = new Vector2(-PANEL_WIDTH, 0);
        panel.AddComponent<QoShadow>().Set(QoStyle.PopupShadow, 0);
        QoUi.AddImage(panel, QoStyle.SurfaceSunken, 0, raycast: true);
        popup.m_AlertPopup = rt;

        var title = ShellUi.Localized(panel.transform, "Title", "Alert.Title", QoStyle.FontTitle, QoStyle.TextStrong, TextAnchor.MiddleLeft, true);
        QoUi.TopBand(title.gameObject, QoStyle.Space4, 72, QoStyle.Space5, 120);
        var close = QoUi.CloseButton(panel.transform);
        QoUi.Place(close.gameObject, new Vector2(1, 1), new Vector2(1, 1), new Vector2(-QoStyle.Space4, -QoStyle.Space4), new Vector2(72, 72));
        close.OnClick.AddListener(popup.ClosePopup);

        var list = QoUi.Node("ListContents", panel.transform);
        QoUi.Stretch(list, QoStyle.Space4, QoStyle.Space4, QoStyle.Space4, 136);
        var layout = list.AddComponent<VerticalLayoutGroup>();
        layout.spacing = QoStyle.Space2;
        layout.childControlWidth = true;
        // The group sets each row's height from its layout element, so a row grows by changing its
        // preferred height. With forced expansion off, a few rows keep their height and do not
        // spread over the list.
        layout.childControlHeight = true;
        layout.childForceExpandWidth = true;
        layout.childForceExpandHeight = false;
        layout.childAlignment = TextAnchor.UpperCenter;
        popup.m_ListContents = list.transform;
        popup.m_AlertsPrefab = BuildRow;

        var web = QoUi.Node("WebView", root.transform).AddComponent<QoWebView>();
        popup.m_WebView = web;
        root.SetActive(false);
        return popup;
    }

    /// <summary>
    /// Makes one notice card under the given parent and returns its item with the widgets set; the
    /// caller has to fill in the texts.
    /// </summary>
    public static AlertItem BuildRow(Transform parent)
    {
        var card = QoUi.Card(parent, "AlertItem", QoStyle.RadiusCard, QoStyle.CardShadow);
        // The height the list's layout group reads for this row; the card's own size would be
        // overwritten by the group.
        card.gameObject.AddComponent<LayoutElement>().preferredHeight = 200;
        var item = card.gameObject.AddComponent<AlertItem>();
        item.m_Rect = QoUi.Rect(card.gameObject);
        var icon = QoUi.Node("Icon", card.transform);
        QoUi.Place(icon, new Vector2(0, 1), new Vector2(0, 1), new Vector2(QoStyle.Space4, -40), new Vector2(16, 16));
        item.m_IconBG = QoUi.AddImage(icon, QoConfig.COLOR_LIGHTBLUE, QoStyle.RadiusPill);
        item.m_DateText = QoUi.Label(card.transform, "Date", "", QoStyle.FontCaption, QoStyle.TextMuted, TextAnchor.UpperLeft);
        QoUi.TopBand(item.m_DateText.gameObject, 28, 32, 64, QoStyle.Space4);
        item.m_TitleText = QoUi.Label(card.transform, "Title", "", QoStyle.FontBody, QoStyle.TextStrong, TextAnchor.UpperLeft, bold: true);
        QoUi.TopBand(item.m_TitleText.gameObject, 68, 44, QoStyle.Space4, QoStyle.Space4);
        var contents = QoUi.Node("Contents", card.transform);
        // Keeps 124 free above for the date and title, whose band ends at 68 + 44 = 112, and 72
        // below for the 48 high button.
        QoUi.Stretch(contents, QoStyle.Space4, 72, QoStyle.Space4, 124);
        item.m_ContentsRect = QoUi.Rect(contents);
        item.m_DetailText = QoUi.Label(contents.transform, "Detail", "", QoStyle.FontCaption, QoStyle.TextBody, TextAnchor.UpperLeft);
        // The same two insets as Contents, 196 together: the part of the card's height that the
        // detail text cannot use. Change them in both places.
        item.m_Chrome = 124 + 72;
        var more = QoUi.Button(card.transform, "SeeMore", "", QoStyle.Look.Quiet, QoStyle.FontCaption, QoStyle.RadiusPill);
        QoUi.Place(more.gameObject, new Vector2(1, 0), new Vector2(1, 0), new Vector2(-QoStyle.Space2, QoStyle.Space2), new Vector2(200, 48));
        more.m_Text!.text = LocalizationManager.Localize("Alert.SeeMore");
        // The item gets the button's label as well, so it can reword it when the detail is
        // toggled.
        item.m_DetailBtnText = more.m_Text;
        more.OnClick.AddListener(item.ToggleDetail);
        return item;
    }
}
