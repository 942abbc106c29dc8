/*
 * Registers the popup templates and builds the alert, toast and loading overlays. Each builder
 * creates a root without a parent, lays out its parts, adds the component that drives them, fills
 * that component's fields and returns the root. The plain and the marketing alert come from one
 * builder and differ in name and badge. Alert and toast cards start at a nominal size and carry a
 * QoCardFit that is given the message and the space to keep around it.
 */
using System.Numerics;
using Assets.Parlowen;
using Qo.Engine;
using Qo.Engine.Ui;

namespace Qo;

// The overlay templates, built in code on each use with the shapes and colours of QoStyle.
public static partial class QoPopupTemplates
{
    public const string ALERT = "UI/AlertPopup";
    public const string TOAST = "UI/Play_AlertPopup_Toast";
    public const string MARKETING = "UI/MarketingAlertPopup";
    public const string CANCEL_KEY = "Cancel";
    /// <summary>
    /// Both the name of the card node and the path under which QoPopupMotion animates it, so the
    /// two cannot be changed apart.
    /// </summary>
    public const string CARD = "Card";

    private const float MESSAGE_TOP = 64f;
    private const float SIDE = 56f;
    private const float ROW_BOTTOM = 40f;
    private const float ROW_GAP = 48f;
    private const float ROW_SIDE = 32f;
    private const float BUTTON_INSET = 8f;

    public static void Register(App app)
    {
        // Wrapped in lambdas, so the button texts are localized when a popup is built and not when
        // it is registered.
        app.Templates.Register(ALERT, () => BuildAlert("AlertPopup", AlertPopup.AlertType.Yes, badge: false));
        app.Templates.Register(MARKETING, () => BuildAlert("MarketingAlertPopup", AlertPopup.AlertType.Yes, badge: true));
        app.Templates.Register(TOAST, BuildToast);
        app.Templates.Register(LoadingCircle.TEMPLATE, BuildLoadingCircle);
        RegisterInfo(app);
    }

    // A centred card over a dimmed screen: the message on top, the button row at the bottom.
    public static GameObject BuildAlert(string name, AlertPopup.AlertType templateType, bool badge)
    {
        var root = QoUi.Node(name, null);
        QoUi.Stretch(root);
        QoUi.Scrim(root.transform);
        var card = QoUi.Card(root.transform, CARD, QoStyle.RadiusPopup, QoStyle.PopupShadow);
        QoUi.Place(card.gameObject, new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(QoStyle.PopupWidth, 360));

        // Distance from the card's top to the message. The badge covers 48 to 136, so adding 104
        // gives 168 and leaves 32 between badge and message.
        float top = MESSAGE_TOP;
        if (badge)
        {
            var disc = QoUi.Node("Badge", card.transform);
            QoUi.Place(disc, new Vector2(0.5f, 1), new Vector2(0.5f, 1), new Vector2(0, -48), new Vector2(88, 88));
            QoUi.AddImage(disc, QoStyle.AccentSoft, QoStyle.RadiusPill);
            QoUi.CheckMark(disc.transform, QoStyle.Accent, 40);
            top += 104;
        }

        var message = QoUi.Label(card.transform, "Message", "", 30, QoStyle.TextStrong, TextAnchor.UpperCenter);
        message.lineSpacing = 1.35f;

        var row = QoUi.Node("Buttons", card.transform);
        // The row is larger than the visible buttons by the inset they are given: it starts at 40
        // - 8 = 32 and is 88 + 16 = 104 high. Inside the inset that leaves buttons 88 high, 40
        // above the card's edge, with 8 + 8 = 16 between the two.
        QoUi.BottomBand(row, ROW_BOTTOM - BUTTON_INSET, QoStyle.ControlHeight + 2 * BUTTON_INSET, ROW_SIDE, ROW_SIDE);

        var no = QoUi.Button(row.transform, "NoBtn", LocalizationManager.Localize(CANCEL_KEY), QoStyle.Look.Secondary, inset: BUTTON_INSET);
        Halves(no.rectTransform, left: true);
        var yes = QoUi.Button(row.transform, "YesBtn", LocalizationManager.Localize(QoConfig.CONFIRM), QoStyle.Look.Primary, inset: BUTTON_INSET);
        Halves(yes.rectTransform, left: false);

        // The component comes after the parts it refers to, and the listeners after the component,
        // since they are its own methods.
        var popup = root.AddComponent<AlertPopup>();
        popup.m_AlertType = templateType;
        popup.m_Text = message;
        popup.m_YesBtn = yes;
        popup.m_NoBtn = no;
        popup.m_YesBtnText = yes.m_Text;
        popup.m_Animator = QoPopupMotion.Attach(root, CARD);
        yes.OnClick.AddListener(popup.OnClickYes);
        no.OnClick.AddListener(popup.OnClickCancel);
        // The space kept below the message is 48 + 88 + 40 = 176: the gap, the visible button and
        // the margin under it. The top passed here already includes the badge.
        card.gameObject.AddComponent<QoCardFit>().Set(message, top, SIDE, ROW_GAP + QoStyle.ControlHeight + ROW_BOTTOM, minHeight: 320);
        return root;
    }

    /// <summary>
    /// Anchors the button to one half of its row, 0 to 0.5 or 0.5 to 1. With both offsets at zero
    /// it fills that half exactly and follows the row when the card changes width.
    /// </summary>
    private static void Halves(RectTransform rt, bool left)
    {
        rt.anchorMin = new Vector2(left ? 0 : 0.5f, 0);
        rt.anchorMax = new Vector2(left ? 0.5f : 1, 1);
        rt.pivot = new Vector2(0.5f, 0.5f);
        rt.offsetMin = Vector2.Zero;
        rt.offsetMax = Vector2.Zero;
    }

    // A dark pill near the bottom edge; it lets presses through to the screen under it.
    public static GameObject BuildToast()
    {
        // Used for both the placement and the motion, so the toast ends its rise where it was
        // placed: opening runs from 140 - 28 = 112 up to 140, closing from 140 down to 120.
        const float restY = 140f;
        var root = QoUi.Node("Play_AlertPopup_Toast", null);
        QoUi.Stretch(root);
        var card = QoUi.Card(root.transform, CARD, QoStyle.RadiusPill, QoStyle.CardShadow with { Color = new Color(0.05f, 0.08f, 0.12f, 0.22f) }, QoStyle.Ink.WithAlpha(0.94f));
        // With no scrim behind it either, the card must not catch the pointer, or it would block
        // the screen underneath.
        card.raycastTarget = false;
        QoUi.Place(card.gameObject, new Vector2(0.5f, 0), new Vector2(0.5f, 0), new Vector2(0, restY), new Vector2(QoStyle.ToastWidth, 104));
        var message = QoUi.Label(card.transform, "Message", "", QoStyle.FontBody, QoStyle.TextOnAccent);
        QoUi.Stretch(message.gameObject, QoStyle.Space5, QoStyle.Space2, QoStyle.Space5, QoStyle.Space2);

        var popup = root.AddComponent<AlertPopup>();
        popup.m_AlertType = AlertPopup.AlertType.Toast;
        popup.m_Text = message;
        popup.m_Animator = QoPopupMotion.AttachToast(root, CARD, restY);
        // The minimum height equals the height the card was placed with, so a short message leaves
        // it at 104. The card may also grow in width.
        card.gameObject.AddComponent<QoCardFit>().Set(message, QoStyle.Space4, QoStyle.Space5, QoStyle.Space4, minHeight: 104, growWidth: true);
        return root;
    }

    // A ring that turns over a faint full-screen layer which takes every press.
    public static GameObject BuildLoadingCircle()
    {
        var root = QoUi.Node(LoadingCircle.OBJECT_NAME, null);
        QoUi.Stretch(root);
        // Fainter than the usual scrim, with an alpha of 0.32 against 0.55.
        var bg = QoUi.Scrim(root.transform, new Color(0.07f, 0.10f, 0.14f, 0.32f));

        var ring = QoUi.Node("Circle", root.transform);
        QoUi.Place(ring, new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(112, 112));
        var track = QoUi.AddImage(ring, Color.white.WithAlpha(0.35f));
        Ring(track, 1f);
        // A child of the ring, so turning the ring carries the arc round with it.
        var arcObject = QoUi.Node("Arc", ring.transform);
        QoUi.Stretch(arcObject);
        Ring(QoUi.AddImage(arcObject, QoStyle.Accent), 0.3f);

        var circle = root.AddComponent<LoadingCircle>();
        circle.circle = QoUi.Rect(ring);
        circle.m_bg = bg;
        // Comes last, once the ring and the background are assigned, and hands the overlay out
        // switched off.
        circle.LoadingOn(false);
        return root;
    }

    /// <summary>
    /// The amount is a share of the full turn: 1 closes the track, 0.3 gives an arc of 108 degrees.
    /// Both use the same width, so the arc covers the track exactly.
    /// </summary>
    private static void Ring(Image image, float amount)
    {
        image.type = ImageType.Filled;
        image.fillMethod = FillMethod.Radial360;
        image.fillAmount = amount;
        image.borderWidth = 12;
    }
}
