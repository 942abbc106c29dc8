/*
 * Builds the overlays of the settings panel in code: the one-field edit popup, the two password
 * pages and the document viewer. Each builder creates its nodes, stores the parts that other code
 * needs in the fields of the given Settings, wires the handlers and leaves its node inactive until
 * a click opens it. Build calls them after the cards are made, with the panel's transform as root,
 * and that transform must already have a parent because the edit popup hangs from it.
 */
using System.Numerics;
using Qo.Engine;
using Qo.Engine.Ui;

namespace Qo;

// The one-field edit popup, the two password pages and the document viewer of the settings panel.
public sealed partial class Settings
{
    private static readonly Vector2 s_Mid = new(0.5f, 0.5f);

    /// <summary>
    /// One popup serves nickname, school and department: title and button text aside, its meaning
    /// comes from m_IPFlag, which ShowInputPopup sets on each opening. As a child of the canvas it
    /// is not hidden with the panel, so OnDisable hides it by its own call.
    /// </summary>
    private static void BuildInputPopup(Settings s, Transform root)
    {
        // On the canvas, over the tab bar: the page under an open dialog takes no taps, the tabs included.
        var popup = QoUi.Node("InputPopup", root.parent!);
        QoUi.Stretch(popup);
        QoUi.Scrim(popup.transform);
        var card = QoUi.Card(popup.transform, "Card", QoStyle.RadiusPopup, QoStyle.PopupShadow);
        QoUi.Place(card.gameObject, s_Mid, s_Mid, Vector2.Zero, new Vector2(QoStyle.PopupWidth, 440));
        s.m_IPTitle = QoUi.Label(card.transform, "Title", "", QoStyle.FontHeading, QoStyle.TextStrong, TextAnchor.MiddleLeft, bold: true);
        QoUi.TopBand(s.m_IPTitle.gameObject, QoStyle.Space5, 56, QoStyle.Space5, 120);
        var close = QoUi.CloseButton(card.transform);
        QoUi.Place(close.gameObject, new Vector2(1, 1), new Vector2(1, 1), new Vector2(-QoStyle.Space4, -QoStyle.Space4), new Vector2(72, 72));
        close.OnClick.AddListener(s.HideInputPopup);
        var column = new ShellUi.Column(card.transform, 136, QoStyle.Space5);
        s.m_IPInput = ShellUi.Field(column, "IPInput", "", CustomInputField.CustomType.None, s.gameObject, 2);
        // Each change of the text runs through the profile filter. The closing 2 in the line above
        // matches the edit popup's case in CheckValue(int), which switches the button.
        s.m_IPInput.m_Input!.onValueChanged.AddListener(_ => s.CheckValue(s.m_IPInput.m_Input));
        s.m_IPButton = ShellUi.Button(card.transform, "IPButton", "Confirm", QoStyle.Look.Primary, () => s.ConfirmInputPopup(s.m_IPInput));
        QoUi.BottomBand(s.m_IPButton.gameObject, QoStyle.Space5, QoStyle.ControlHeight, QoStyle.Space5, QoStyle.Space5);
        s.m_IPInput.m_Submit = s.m_IPButton;
        s.m_InputPopup = popup;
        popup.SetActive(false);
    }

    /// <summary>
    /// Makes an opaque full-size page that catches taps meant for the panel below, with a titled
    /// card and a column for the caller to fill. The back button just hides this page, so going
    /// back from the new password uncovers the current-password page.
    /// </summary>
    private static GameObject Page(Transform root, string name, string titleKey, out ShellUi.Column column)
    {
        var page = QoUi.Node(name, root);
        QoUi.Stretch(page);
        QoUi.AddImage(page, QoStyle.Page, raycast: true);
        var card = ShellUi.Card(page.transform, 600);
        var title = ShellUi.Localized(card.transform, "Title", titleKey, QoStyle.FontTitle, QoStyle.TextStrong, TextAnchor.MiddleCenter, true);
        QoUi.TopBand(title.gameObject, QoStyle.Space5, 64, QoStyle.Space5, QoStyle.Space5);
        ShellUi.BackButton(page.transform, () => page.SetActive(false));
        column = new ShellUi.Column(card.transform, 160, ShellUi.CARD_SIDE);
        page.SetActive(false);
        return page;
    }

    private static void BuildPasswordPages(Settings s, Transform root)
    {
        s.m_EnterPwUI = Page(root, "EnterPwUI", "Setting.CurrentPassword", out var enter);
        // The last argument matches a case of CheckValue(int): 0 here, and 1 for both new-password
        // fields, which are judged together.
        s.m_EnterPWInput = ShellUi.Field(enter, "EnterPWInput", "Login.Password", CustomInputField.CustomType.Password, s.gameObject, 0);
        s.m_EnterPWOKbtn = ShellUi.Button(enter.Parent, "EnterPWOKbtn", "Confirm", QoStyle.Look.Primary, s.PasswordEnter);
        // The button is made on the column's parent and placed by Next, so this call has to follow
        // the field it should stand under.
        enter.Next(s.m_EnterPWOKbtn.gameObject, QoStyle.ControlHeight);
        s.m_EnterPWOKbtn.interactable = false;
        s.m_EnterPWInput.m_Submit = s.m_EnterPWOKbtn;

        s.m_ChangePwUI = Page(root, "ChangePwUI", "Setting.NewPassword", out var change);
        s.m_ChangePWInput = ShellUi.Field(change, "ChangePWInput", "Password.New.Placeholder", CustomInputField.CustomType.Password, s.gameObject, 1);
        s.m_ChangePWInput2 = ShellUi.Field(change, "ChangePWInput2", "Password.Repeat", CustomInputField.CustomType.Password, s.gameObject, 1);
        s.m_ChangePWOKbtn = ShellUi.Button(change.Parent, "ChangePWOKbtn", "Confirm", QoStyle.Look.Primary, s.ChangePassword);
        change.Next(s.m_ChangePWOKbtn.gameObject, QoStyle.ControlHeight);
        s.m_ChangePWOKbtn.interactable = false;
        // Focus moves from the first new password to its repeat, and the repeat field submits
        // through the confirm button.
        s.m_ChangePWInput.m_NextFocus = s.m_ChangePWInput2.m_Input;
        s.m_ChangePWInput2.m_Submit = s.m_ChangePWOKbtn;
    }

    private static void BuildWebView(Settings s, Transform root)
    {
        var ui = QoUi.Node("WebviewUI", root);
        QoUi.Stretch(ui);
        QoUi.AddImage(ui, QoStyle.Surface, raycast: true);
        s.m_WebViewTitle = QoUi.Label(ui.transform, "Title", "", QoStyle.FontHeading, QoStyle.TextStrong, TextAnchor.MiddleCenter, bold: true);
        QoUi.TopBand(s.m_WebViewTitle.gameObject, QoStyle.Space5, 88, 200, 200);
        // Goes back through GoBackPage instead of hiding the node directly, because the web view
        // must also be stopped when its page closes.
        ShellUi.BackButton(ui.transform, () => s.GoBackPage(ui));
        var view = QoUi.Node("WebView", ui.transform);
        QoUi.Stretch(view, 0, 0, 0, 160);
        s.m_WebView = view.AddComponent<QoWebView>();
        s.m_WebviewUI = ui;
        ui.SetActive(false);
    }
}
