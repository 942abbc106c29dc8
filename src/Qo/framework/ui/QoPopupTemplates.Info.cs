/*
 * Builds the information, advisory and list popups as detached object trees and registers a
 * builder for each under its template key. A builder lays out scrim and card, fills the card, adds
 * the popup component to the root, hands it the parts it works with and connects the buttons to
 * its methods. The information and advisory popups share one frame and a web view layer, while the
 * list popup has a narrower card that follows the height of its choices. The card must carry the
 * name CARD, because the open and close motion finds it by that path.
 */
using System.Numerics;
using Assets.Parlowen;
using Qo.Engine;
using Qo.Engine.Ui;

namespace Qo;

// The information, advisory and list popups, for the pages that carry them.
public static partial class QoPopupTemplates
{
    public const string INFO = "UI/InfoPopup";
    public const string ADVISORY = "UI/AdvisoryPopup";
    public const string LIST = "UI/QoTogglePopup";

    private static readonly Vector2 s_Centre = new(0.5f, 0.5f);
    private static readonly Vector2 s_InfoSize = new(1040, 640);

    /// <summary>
    /// Passes the builders themselves, so nothing is built while registering.
    /// </summary>
    private static void RegisterInfo(App app)
    {
        app.Templates.Register(INFO, BuildInfoPopup);
        app.Templates.Register(ADVISORY, BuildAdvisoryPopup);
        app.Templates.Register(LIST, BuildTogglePopup);
    }

    // Card with a title, a close control, a body and, for the information popup, the source line.
    private static (GameObject root, Image card, Text title) InfoFrame(string name, out QoButton close)
    {
        var root = QoUi.Node(name, null);
        QoUi.Stretch(root);
        // The scrim goes in before the card, so the card is drawn over it.
        QoUi.Scrim(root.transform);
        var card = QoUi.Card(root.transform, CARD, QoStyle.RadiusPopup, QoStyle.PopupShadow);
        QoUi.Place(card.gameObject, s_Centre, s_Centre, Vector2.Zero, s_InfoSize);
        var title = QoUi.Label(card.transform, "Title", "", QoStyle.FontTitle, QoStyle.TextStrong, TextAnchor.MiddleLeft, bold: true);
        // The right inset of 128 keeps a long title off the close control, which takes up 36 to
        // 108 from that edge.
        QoUi.TopBand(title.gameObject, 44, 64, SIDE, 128);
        close = QoUi.CloseButton(card.transform);
        QoUi.Place(close.gameObject, Vector2.One, Vector2.One, new Vector2(-36, -40), new Vector2(72, 72));
        var divider = QoUi.Node("Divider", card.transform);
        QoUi.TopBand(divider, 136, 2, SIDE, SIDE);
        QoUi.AddImage(divider, QoStyle.Divider);
        return (root, card, title);
    }

    private static QoWebView WebView(GameObject root)
    {
        // Hangs from the root and not from the card, so it spans the whole popup and does not
        // scale with the card. Callers add it after the card, which puts it on top.
        var view = QoUi.Node("WebView", root.transform).AddComponent<QoWebView>();
        QoUi.Stretch(view.gameObject);
        return view;
    }

    public static GameObject BuildInfoPopup()
    {
        var (root, card, title) = InfoFrame("InfoPopup", out var close);
        var contents = QoUi.Label(card.transform, "Contents", "", QoStyle.FontBody, QoStyle.TextBody, TextAnchor.UpperLeft);
        contents.lineSpacing = 1.5f;
        // The insets clear the fixed parts: the divider ends at 138 from the top, and the link
        // button reaches 40 + 88 = 128 from the bottom, which leaves a gap of 40 above it.
        QoUi.Stretch(contents.gameObject, SIDE, 168, SIDE, 168);

        var link = QoUi.Button(card.transform, "LinkButton", "", QoStyle.Look.Quiet, radius: QoStyle.RadiusControl);
        QoUi.BottomBand(link.gameObject, 40, 88, 32, 32);
        // Kept in a local because the button lets go of its text below, while the popup still
        // needs it.
        var agency = link.m_Text!;
        agency.alignment = TextAnchor.MiddleLeft;
        agency.fontStyle = FontStyle.Normal;
        agency.fontSize = QoStyle.FontCaption + 2;
        QoUi.Stretch(agency.gameObject, 60, 0, QoStyle.Space3, 0);
        // SetButton skips a missing text, so the agency keeps the one colour set next in every
        // state, and only the dot follows the button's state colours.
        link.m_Text = null;
        agency.color = QoStyle.AccentStrong;
        var dot = QoUi.Node("Dot", link.transform);
        QoUi.Place(dot, new Vector2(0, 0.5f), s_Centre, new Vector2(36, 0), new Vector2(12, 12));
        link.m_Icon = [QoUi.AddImage(dot, QoStyle.Accent, QoStyle.RadiusPill)];
        // Applied only now, with the dot in m_Icon and the text detached, so that painting reaches
        // the dot and leaves the agency text alone.
        QoStyle.Apply(link, QoStyle.Look.Quiet);

        var popup = root.AddComponent<InfoPopup>();
        popup.m_Title = title;
        popup.m_Contents = contents;
        popup.m_Agency = agency;
        popup.m_LinkButton = link;
        popup.m_WebView = WebView(root);
        popup.m_Animator = QoPopupMotion.Attach(root, CARD);
        link.OnClick.AddListener(popup.LinkClick);
        close.OnClick.AddListener(popup.EndPopup);
        return root;
    }

    public static GameObject BuildAdvisoryPopup()
    {
        var (root, card, title) = InfoFrame("AdvisoryPopup", out var close);
        var viewport = QoUi.Node("Viewport", card.transform);
        // The side inset is 8 less than SIDE because the stack pads its rows by 8: 48 + 8 = 56, in
        // line with the title.
        QoUi.Stretch(viewport, SIDE - 8, 40, SIDE - 8, 156);
        // An invisible image that still takes the pointer, so a drag that starts between rows has
        // something to hit within the scroll area.
        QoUi.AddImage(viewport, Color.clear, raycast: true);
        viewport.AddComponent<RectMask>();
        var list = QoUi.Node("List", viewport.transform);
        QoUi.TopBand(list, 0, 100, 0, 0);
        var stack = list.AddComponent<VerticalLayoutGroup>();
        // The stack leaves heights alone, so each row keeps the one Row gave it.
        stack.childControlHeight = false;
        stack.childForceExpandHeight = false;
        stack.spacing = 4;
        stack.padding = new RectOffset(8, 8, 8, 24);
        // Sizes the list to its rows, which gives the scroll its length; the 100 set above is only
        // a starting height.
        list.AddComponent<ContentSizeFitter>().verticalFit = ContentSizeFitter.FitMode.PreferredSize;
        var scroll = viewport.AddComponent<ScrollRect>();
        scroll.viewport = QoUi.Rect(viewport);
        scroll.content = QoUi.Rect(list);
        scroll.horizontal = false;
        scroll.movementType = ScrollMovement.Clamped;

        // Added before the loop, which stores each heading in the component. Its m_AdivisoryTitles
        // needs a slot for every entry of FAMILIES, in the same order.
        var popup = root.AddComponent<AdvisoryPopup>();
        for (int i = 0; i < AdvisoryPopup.FAMILIES.Length; i++)
        {
            // Later headings are 24 taller than the first. Their text sits at the lower edge, so
            // the extra height becomes space after the section before.
            var heading = Row(list.transform, "Title" + AdvisoryPopup.FAMILIES[i], i == 0 ? 56 : 80);
            var text = QoUi.Label(heading.transform, "Text", "", QoStyle.FontHeading - 2, QoStyle.TextStrong, TextAnchor.LowerLeft, bold: true);
            QoUi.Stretch(text.gameObject, 0, 8, 0, 0);
            text.gameObject.AddComponent<LocalizedText>().LocalizationKey = AdvisoryPopup.FAMILIES[i];
            popup.m_AdivisoryTitles[i] = QoUi.Rect(heading);
        }

        // An inactive parent outside the list hides both sample rows and keeps them out of the
        // stack, while the rows' own active flags stay on.
        var prefabs = QoUi.Node("Prefabs", root.transform);
        prefabs.SetActive(false);
        var textRow = Row(prefabs.transform, "TextRow", 52);
        var rowText = QoUi.Label(textRow.transform, "Text", "", QoStyle.FontBody - 2, QoStyle.TextBody, TextAnchor.MiddleLeft);
        QoUi.Stretch(rowText.gameObject, QoStyle.Space2, 0, 0, 0);
        rowText.gameObject.AddComponent<LocalizedText>();
        var linkRow = Row(prefabs.transform, "LinkRow", 60);
        var button = QoUi.Button(linkRow.transform, "Button", "", QoStyle.Look.Quiet, QoStyle.FontBody - 2);
        QoUi.Stretch(button.gameObject);
        button.m_Text!.alignment = TextAnchor.MiddleLeft;
        button.m_Text.fontStyle = FontStyle.Normal;
        // The right inset of 64 leaves room for the arrow, which ends 24 from the edge.
        QoUi.Stretch(button.m_Text.gameObject, QoStyle.Space2, 0, 64, 0);
        button.m_Text.gameObject.AddComponent<LocalizedText>();
        var arrow = QoUi.Label(button.transform, "Arrow", "›", 40, QoStyle.Accent, TextAnchor.MiddleRight, bold: true);
        QoUi.Stretch(arrow.gameObject, 0, 0, QoStyle.Space3, 4);
        button.m_NormalTextColor = QoStyle.AccentStrong;
        button.m_Icon = [];
        // Called for its repaint, as SetStates does, so the normal colour set above shows at once;
        // the answer is not needed.
        button.IsInteractable();

        popup.m_TextPrefab = textRow;
        popup.m_LinkPrefab = linkRow;
        popup.m_Title = title;
        popup.m_WebView = WebView(root);
        popup.m_Animator = QoPopupMotion.Attach(root, CARD);
        close.OnClick.AddListener(popup.EndPopup);
        return root;
    }

    /// <summary>
    /// The height is what counts here: inside a stack the group decides the position, but it does
    /// not change the height.
    /// </summary>
    private static GameObject Row(Transform parent, string name, float height)
    {
        var row = QoUi.Node(name, parent);
        QoUi.TopBand(row, 0, height, 0, 0);
        return row;
    }

    public static GameObject BuildTogglePopup()
    {
        const float width = 640, header = 132, rowHeight = QoStyle.ControlHeight;
        var root = QoUi.Node("QoTogglePopup", null);
        QoUi.Stretch(root);
        QoUi.Scrim(root.transform);
        var card = QoUi.Card(root.transform, CARD, QoStyle.RadiusPopup, QoStyle.PopupShadow);
        // The height of 400 only holds until QoFitBelow sets it from the list.
        QoUi.Place(card.gameObject, s_Centre, s_Centre, Vector2.Zero, new Vector2(width, 400));
        var title = QoUi.Label(card.transform, "Title", "", QoStyle.FontHeading, QoStyle.TextStrong, TextAnchor.MiddleLeft, bold: true);
        // The close control takes up 28 to 100 from the right edge, so 120 leaves 20 between it
        // and the title.
        QoUi.TopBand(title.gameObject, 36, 64, 48, 120);
        var close = QoUi.CloseButton(card.transform);
        QoUi.Place(close.gameObject, Vector2.One, Vector2.One, new Vector2(-28, -32), new Vector2(72, 72));

        var list = QoUi.Node("List", card.transform);
        // The list starts at 132 - 16 = 116, which is 16 below the end of the title at 100.
        // QoFitBelow is given the same top and must change along with it.
        QoUi.TopBand(list, header - 16, 100, 32, 32);
        var stack = list.AddComponent<VerticalLayoutGroup>();
        stack.childControlHeight = false;
        stack.childForceExpandHeight = false;
        stack.spacing = 12;
        list.AddComponent<ContentSizeFitter>().verticalFit = ContentSizeFitter.FitMode.PreferredSize;

        var prefab = QoUi.Toggle(list.transform, "Choice", "", QoStyle.Look.Chip);
        QoUi.TopBand(prefab.gameObject, 0, rowHeight, 0, 0);
        prefab.m_Text!.alignment = TextAnchor.MiddleLeft;
        QoUi.Stretch(prefab.m_Text.gameObject, QoStyle.Space4, 0, QoStyle.Space4, 0);
        // Inactive, so the sample is not itself shown as a choice.
        prefab.gameObject.SetActive(false);

        var group = root.AddComponent<QoToggleGroup>();
        var popup = root.AddComponent<QoTogglePopup>();
        popup.m_TogglePrefab = prefab;
        popup.m_ToggleParent = list.transform;
        popup.m_ToggleGroup = group;
        popup.m_Title = title;
        close.OnClick.AddListener(popup.ExitClick);
        // Card height is top + list + bottom: three choices make 3 * 88 + 2 * 12 = 288, so the
        // card becomes 116 + 288 + 36 = 440. No window margin is passed, so the height is not
        // capped at the window's edge.
        card.gameObject.AddComponent<QoFitBelow>().Set(QoUi.Rect(list), header - 16, 36);
        QoPopupMotion.Attach(root, CARD);
        return root;
    }
}
