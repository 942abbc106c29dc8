/*
 * Builds the patient card, the hint label and the arc slider in code, under parents that the
 * caller supplies. Each builder creates and places its nodes, adds the component that drives them
 * and then fills that component's public fields, which are its links to the parts. The component
 * is returned so that the caller can fill in texts or start it. What the user would see is
 * switched off at the end of each builder, so nothing appears until the caller or the component
 * activates it.
 */
using System.Numerics;
using Assets.Parlowen;
using Qo.Engine;
using Qo.Engine.Ui;

namespace Qo.Procedures;

// The procedure widgets as both trainers' scenes build them: the patient card with its reopen button, a
// hint label and the arc slider.
public static class ProcedureWidgets
{
    /// <summary>
    /// The middle in 0 to 1 coordinates. Guide combines it with the caller's anchor, so that the
    /// pill is centred on that point.
    /// </summary>
    private static readonly Vector2 s_Centre = new(0.5f, 0.5f);

    // The card in the middle of the screen and its reopen button at the bottom left, each under its own
    // parent (the button below the steps' popups, the card above them); both start hidden.
    public static IV_InfoPopup InfoPopup(Transform parent, Transform buttonParent)
    {
        var root = QoUi.Node("InfoPopup", parent);
        QoUi.Stretch(root);
        // The component sits on the root, which stays active. Only the card below it is switched
        // off at the end, so the component itself is not disabled while the card is hidden.
        var popup = root.AddComponent<IV_InfoPopup>();
        var card = QoUi.Node("Card", root.transform);
        QoUi.Stretch(card);
        QoUi.Scrim(card.transform);
        var sheet = QoUi.Card(card.transform, "Sheet", QoStyle.RadiusPopup, QoStyle.PopupShadow);
        QoUi.Place(sheet.gameObject, s_Centre, s_Centre, Vector2.Zero, new Vector2(1000, 640));
        var column = sheet.gameObject;
        QoUi.Flow(column.AddComponent<VerticalLayoutGroup>(), QoStyle.Space2, TextAnchor.UpperLeft,
            new RectOffset((int)QoStyle.Space5, (int)QoStyle.Space5, (int)QoStyle.Space5, (int)QoStyle.Space4), controlWidth: true, expandWidth: true, expandHeight: false);
        // The height follows the rows from here on, so the 640 given to Place is only a starting
        // value, while the width of 1000 stays. A long status or prescription makes the sheet
        // taller.
        column.AddComponent<ContentSizeFitter>().verticalFit = ContentSizeFitter.FitMode.PreferredSize;
        var c = sheet.transform;
        Line(ShellUi.Localized(c, "Title", "IV.Card.Title", QoStyle.FontTitle, QoStyle.AccentStrong, TextAnchor.MiddleLeft, true), 64);
        popup.m_PatientInfo = Line(Value(c, "PatientInfo", QoStyle.FontHeading, QoStyle.TextStrong, bold: true), 52);
        popup.m_PatientNo = Line(Value(c, "PatientNo", QoStyle.FontBody, QoStyle.TextMuted), 44);
        Line(ShellUi.Localized(c, "StatusLabel", "IV.Card.Status", QoStyle.FontCaption, QoStyle.AccentStrong, TextAnchor.MiddleLeft, true), 40);
        popup.m_PatientStatus = Line(Value(c, "PatientStatus", QoStyle.FontBody, QoStyle.TextBody), 80);
        Line(ShellUi.Localized(c, "PrescriptionLabel", "IV.Card.Prescription", QoStyle.FontCaption, QoStyle.AccentStrong, TextAnchor.MiddleLeft, true), 40);
        popup.m_Description = Line(Value(c, "Description", QoStyle.FontBody, QoStyle.TextStrong, bold: true), 80);
        // The key is used twice, for the text at creation and for ShellUi.Localize. Change both
        // together, as with the reopen button below.
        var close = QoUi.Button(c, "CloseButton", LocalizationManager.Localize("IV.Card.Close"), QoStyle.Look.Primary);
        ShellUi.Localize(close, "IV.Card.Close");
        Line(close, QoStyle.ControlHeight);
        close.OnClick.AddListener(popup.Close);
        // "Sheet" repeats the name given to the panel created under the card above; rename both
        // together.
        popup.m_PopupAnimator = QoPopupMotion.Attach(card, "Sheet");
        card.SetActive(false);

        // The reopen button is not a child of the popup's root, so hiding or destroying the root
        // does not take it along. The m_Button field set below is the popup's link to it.
        var reopen = QoUi.Button(buttonParent, "InfoButton", LocalizationManager.Localize("IV.Card.Open"), QoStyle.Look.Secondary, radius: QoStyle.RadiusPill);
        ShellUi.Localize(reopen, "IV.Card.Open");
        QoUi.Place(reopen.gameObject, Vector2.Zero, Vector2.Zero, new Vector2(QoStyle.Space5, QoStyle.Space5), new Vector2(300, 88));
        reopen.OnClick.AddListener(popup.Open);
        reopen.gameObject.SetActive(false);
        popup.m_Button = reopen.gameObject;
        return popup;
    }

    // Record texts (names, conditions, prescriptions) are shown as typed.
    private static Text Value(Transform parent, string name, float size, Color color, bool bold = false)
    {
        var label = QoUi.Label(parent, name, "", size, color, TextAnchor.MiddleLeft, bold);
        // With rich text off, a typed "<b>" shows as those characters and does not change the
        // style.
        label.supportRichText = false;
        label.horizontalOverflow = HorizontalWrapMode.Wrap;
        return label;
    }

    /// <summary>
    /// Gives a row its minimum height and returns the same component, so a row can be created,
    /// sized and assigned in one expression. A LayoutElement that is already there is reused, and a
    /// row may still grow beyond the minimum.
    /// </summary>
    private static T Line<T>(T component, float minHeight) where T : Component
    {
        var e = component.gameObject.GetComponent<LayoutElement>() ?? component.gameObject.AddComponent<LayoutElement>();
        e.minHeight = minHeight;
        return component;
    }

    // A hint on a soft pill, centred on a point of the parent; it starts hidden.
    public static TextGuide Guide(Transform parent, string name, Vector2 anchor, Vector2 offset, float width = 1100)
    {
        var go = QoUi.Node(name, parent);
        QoUi.Place(go, anchor, s_Centre, offset, new Vector2(width, 84));
        QoUi.AddImage(go, new Color(0.1f, 0.16f, 0.24f, 0.78f), QoStyle.RadiusPill);
        var guide = go.AddComponent<TextGuide>();
        // TextGuide fades through this group. Without it the hint would be switched off at once
        // and not faded.
        guide.m_CanvasGroup = go.AddComponent<CanvasGroup>();
        guide.m_Text = QoUi.Label(go.transform, "Text", "", QoStyle.FontBody, Color.white, TextAnchor.MiddleCenter, bold: true);
        QoUi.Stretch(guide.m_Text.gameObject, QoStyle.Space4, 0, QoStyle.Space4, 0);
        // StartGuide and ActiveImmediatly switch the object on again, so callers need not do it
        // themselves.
        go.SetActive(false);
        return guide;
    }

    // An arc slider: pivot, a faint arc of the travel and a round handle at the radius on the pivot's x axis.
    public static IV_ArcSlider ArcSlider(Transform parent, float radius, float borderMin, float borderMax, float bandMin, float bandMax)
    {
        var go = QoUi.Node("ArcSlider", parent);
        // The margin of 120 leaves room for the handle. With a radius of 300 the square is 720
        // wide, so it reaches 360 from the centre, and the 96 wide handle reaches 300 + 48 = 348.
        QoUi.Place(go, s_Centre, s_Centre, Vector2.Zero, new Vector2(radius * 2 + 120, radius * 2 + 120));
        var slider = go.AddComponent<IV_ArcSlider>();
        var axis = QoUi.Node("Axis", go.transform);
        QoUi.Place(axis, s_Centre, s_Centre, Vector2.Zero, new Vector2(24, 24));
        QoUi.AddImage(axis, QoStyle.AccentStrong, QoStyle.RadiusPill);
        var handle = QoUi.Node("Handle", go.transform);
        QoUi.Place(handle, s_Centre, s_Centre, new Vector2(radius, 0), new Vector2(96, 96));
        // Of the images added here only the handle's asks for raycasts.
        QoUi.AddImage(handle, Color.white, QoStyle.RadiusPill, raycast: true);
        var ring = QoUi.Panel(handle.transform, "Ring", QoStyle.AccentStrong, QoStyle.RadiusPill);
        ring.borderWidth = 6;
        handle.AddComponent<IV_ArcHandle>();
        slider.m_Axis = axis.transform;
        slider.m_Button = handle.transform;
        // Must equal the x offset at which the handle was placed, or the stored distance and the
        // drawn position disagree.
        slider.m_Distance = radius;
        // The four angles are stored as given, with no check of their order. The caller has to
        // pass each pair as minimum, then maximum.
        slider.m_BorderAngleMin = borderMin;
        slider.m_BorderAngleMax = borderMax;
        slider.m_AngleMin = bandMin;
        slider.m_AngleMax = bandMax;
        go.SetActive(false);
        return slider;
    }
}
