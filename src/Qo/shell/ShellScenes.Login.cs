/*
 * Builds the sign-in scene on one canvas: an opening page, the login page with its
 * password-recovery pages, and the sign-up page. BuildLogin is the entry; it creates the pages,
 * has them filled, then links them so that the buttons of the opening page can reach the other
 * two. Later siblings lie over earlier ones, so the order of creation is also the order of layers.
 * FormPage supplies the frame that BuildLoginPages fills with fields, and Half splits the link row
 * of the opening page.
 */
using System.Numerics;
using Qo.Engine;
using Qo.Engine.Ui;

namespace Qo;

public static partial class ShellScenes
{
    /// <summary>
    /// Starting height only; Fit in BuildIntro replaces it with the height of the rows.
    /// </summary>
    private const float INTRO_CARD_HEIGHT = 600f;

    /// <summary>
    /// BuildIntro returns the intro without m_Login, m_Join and m_TogglePopup; they are set here,
    /// once the objects they refer to exist.
    /// </summary>
    private static void BuildLogin()
    {
        var canvas = QoUi.MainCanvas();
        var intro = BuildIntro(canvas.transform);
        var login = ShellUi.Page<Login>(canvas.transform, "Login");
        var join = ShellUi.Page<Join>(canvas.transform, "Join");
        BuildLoginPages(login);
        BuildJoinPages(join);
        login.m_Join = join;
        intro.m_Login = login;
        intro.m_Join = join;
        join.gameObject.SetActive(false);

        // Needs a template already registered under LIST; the popup stays inactive and is reached
        // through the intro.
        var list = App.Current.Templates.Instantiate(QoPopupTemplates.LIST, canvas.transform);
        list.SetActive(false);
        intro.m_TogglePopup = list.GetComponent<QoTogglePopup>();

        // The loading circle of the sign-in requests sits above the pages.
        var circle = QoUtil.GetLoadingCircle();
        circle.transform.SetAsLastSibling();
    }

    /// <summary>
    /// Makes the opening page and stores in Intro the parts that its own code works with. The logo
    /// block spans the full width, while the buttons take the right 45 percent.
    /// </summary>
    private static Intro BuildIntro(Transform parent)
    {
        var intro = ShellUi.Page<Intro>(parent, "Intro");

        var logo = QoUi.Node("Logo", intro.transform);
        var logoRect = QoUi.Rect(logo);
        logoRect.anchorMin = new Vector2(0, 0.5f);
        logoRect.anchorMax = new Vector2(1, 0.5f);
        logoRect.pivot = s_Centre;
        // The 520 holds, from the top, the mark down to 200, the title from 240 to 330, the
        // subtitle from 340 to 400 and the spinner from 456 to 520.
        logoRect.sizeDelta = new Vector2(0, 520);
        var mark = Mark(logo.transform, 200);
        QoUi.Place(mark, new Vector2(0.5f, 1), new Vector2(0.5f, 1), Vector2.Zero, new Vector2(200, 200));
        var title = ShellUi.Localized(logo.transform, "Title", "Intro.Title", QoStyle.FontDisplay + 8, QoStyle.TextStrong, TextAnchor.MiddleCenter, bold: true);
        QoUi.TopBand(title.gameObject, 240, 90, 40, 40);
        var subtitle = ShellUi.Localized(logo.transform, "Subtitle", "Intro.Subtitle", QoStyle.FontHeading, QoStyle.TextBody, TextAnchor.MiddleCenter);
        QoUi.TopBand(subtitle.gameObject, 340, 60, 40, 40);
        var spinner = ShellUi.Spinner(logo.transform, "LoadingCircle", 64);
        QoUi.Place(spinner, new Vector2(0.5f, 0), new Vector2(0.5f, 0), new Vector2(0, 0), new Vector2(64, 64));
        spinner.SetActive(false);

        var buttons = QoUi.Node("LoginBtns", intro.transform);
        var buttonsRect = QoUi.Rect(buttons);
        // With zero offsets the block fills its anchors exactly: on a page 1920 wide it runs from
        // x = 1056 to the right edge, and it follows the page when the size changes.
        buttonsRect.anchorMin = new Vector2(0.55f, 0);
        buttonsRect.anchorMax = new Vector2(1, 1);
        buttonsRect.pivot = s_Centre;
        buttonsRect.offsetMin = Vector2.Zero;
        buttonsRect.offsetMax = Vector2.Zero;
        var group = buttons.AddComponent<CanvasGroup>();

        var card = ShellUi.Card(buttons.transform, INTRO_CARD_HEIGHT, 700, 0);
        QoUi.Rect(card.gameObject).anchoredPosition = new Vector2(-60, 0);
        var column = new ShellUi.Column(card.transform, 72, 64);
        var welcome = ShellUi.Localized(card.transform, "Welcome", "Intro.Welcome", QoStyle.FontTitle, QoStyle.TextStrong, bold: true);
        column.Next(welcome.gameObject, 56, QoStyle.Space1);
        var hint = ShellUi.Localized(card.transform, "WelcomeDesc", "Intro.WelcomeDesc", QoStyle.FontBody, QoStyle.TextBody, TextAnchor.UpperLeft);
        column.Next(hint.gameObject, 84, QoStyle.Space4);
        // The lambda reads m_Login at the click, not now: it is still unset here, and BuildLogin
        // assigns it after this method returns. The sign-up button relies on the same for m_Join.
        var signIn = ShellUi.Button(card.transform, "LoginBtn", "Intro.Login", QoStyle.Look.Primary, () => intro.ClickPageBtn(intro.m_Login!));
        column.Next(signIn.gameObject, QoStyle.ControlHeight, QoStyle.Space2);
        var signUp = ShellUi.Button(card.transform, "JoinBtn", "Intro.Join", QoStyle.Look.Secondary, () => intro.ClickPageBtn(intro.m_Join!));
        column.Next(signUp.gameObject, QoStyle.ControlHeight, QoStyle.Space5);

        var divider = QoUi.Node("Divider", card.transform);
        column.Next(divider, 2, QoStyle.Space3);
        QoUi.AddImage(divider, QoStyle.Divider);

        var row = QoUi.Node("Links", card.transform);
        column.Next(row, QoStyle.ControlHeightSmall, 0);
        // The card can be fitted before the row has its controls, because Fit counts only the
        // heights passed to Next; what is put inside the row later does not change it.
        column.Fit(QoStyle.Space5);
        var language = QoUi.Button(row.transform, "LanguageBtn", "", QoStyle.Look.Quiet);
        Half(language.rectTransform, left: true);
        language.OnClick.AddListener(intro.ClickLanguage);
        var globe = QoUi.Node("Globe", language.transform);
        QoUi.Place(globe, new Vector2(0, 0.5f), new Vector2(0, 0.5f), new Vector2(QoStyle.Space3, 0), new Vector2(30, 30));
        // A 30 by 30 box with radius 15 is a circle, and the 12 by 30 one with radius 6 an upright
        // pill; the border width turns both into outlines.
        var globeRing = QoUi.AddImage(globe, QoStyle.TextBody, 15);
        globeRing.borderWidth = 3;
        var meridian = QoUi.Node("Meridian", globe.transform);
        QoUi.Place(meridian, s_Centre, s_Centre, Vector2.Zero, new Vector2(12, 30));
        var meridianRing = QoUi.AddImage(meridian, QoStyle.TextBody, 6);
        meridianRing.borderWidth = 3;
        language.m_Icon = [globeRing, meridianRing];
        // The look is applied after m_Icon is set, since the rings did not exist when the button
        // was made; ShellUi.BackButton keeps the same order.
        QoStyle.Apply(language, QoStyle.Look.Quiet);
        if (language.m_Text != null)
        {
            // The current language's own name, also after a switch made elsewhere.
            ShellUi.Localize(language, "SelectLanguage");
            language.m_Text.alignment = TextAnchor.MiddleLeft;
            // The text starts 44 past the globe's left edge, which leaves 14 after its width of
            // 30.
            QoUi.Stretch(language.m_Text.gameObject, QoStyle.Space3 + 44, 0, QoStyle.Space2, 0);
        }
        var contact = ShellUi.Button(row.transform, "ContactBtn", "Intro.Contact", QoStyle.Look.Quiet, intro.GoContactPage);
        Half(contact.rectTransform, left: false);
        if (contact.m_Text != null) contact.m_Text.alignment = TextAnchor.MiddleRight;

        var version = QoUi.Label(intro.transform, "AppVersion", "", QoStyle.FontCaption, QoStyle.TextMuted, TextAnchor.MiddleLeft);
        QoUi.Place(version.gameObject, Vector2.Zero, Vector2.Zero, new Vector2(QoStyle.Space5, QoStyle.Space4), new Vector2(400, 40));

        var test = QoUi.Node("TestInput", intro.transform);
        test.SetActive(false);

        intro.m_LoadingCircle = spinner;
        intro.m_Logo = logoRect;
        intro.m_LoginBtns = buttonsRect;
        intro.m_LoginBtnCanvas = group;
        intro.m_Appver = version;
        intro.m_SelectLanguage = language.m_Text;
        intro.m_TestInput = test;
        return intro;
    }

    /// <summary>
    /// Stretches a control over the left or right half of its parent at full height. The offsets
    /// are zeroed so that no earlier size remains; in the 572-wide link row (700 less 64 on each
    /// side) each half is 286.
    /// </summary>
    private static void Half(RectTransform rt, bool left)
    {
        rt.anchorMin = new Vector2(left ? 0 : 0.5f, 0);
        rt.anchorMax = new Vector2(left ? 0.5f : 1, 1);
        rt.offsetMin = Vector2.Zero;
        rt.offsetMax = Vector2.Zero;
    }

    // A page inside a page: a back control, a card with a title and a short description, and room for fields.
    private static (T page, ShellUi.Column column) FormPage<T>(Transform parent, string name, string titleKey, string descKey,
        float height, Action back) where T : QoPage, new()
    {
        // Unlike a page from StepPage, this one has a background image that takes pointer hits, so
        // clicks do not reach what lies below it.
        var page = ShellUi.Page<T>(parent, name);
        ShellUi.BackButton(page.transform, back);
        var card = ShellUi.Card(page.transform, height);
        var column = new ShellUi.Column(card.transform, 64, ShellUi.CARD_SIDE);
        var title = ShellUi.Localized(card.transform, "Title", titleKey, QoStyle.FontTitle, QoStyle.TextStrong, bold: true);
        // With an empty description key no row is added for it, and the title's own gap becomes
        // Space4 instead of Space2.
        column.Next(title.gameObject, 56, descKey.Length > 0 ? QoStyle.Space2 : QoStyle.Space4);
        if (descKey.Length > 0)
        {
            var desc = ShellUi.Localized(card.transform, "Desc", descKey, QoStyle.FontBody, QoStyle.TextBody, TextAnchor.UpperLeft);
            column.Next(desc.gameObject, 84, QoStyle.Space1);
        }
        return (page, column);
    }

    /// <summary>
    /// Builds the sign-in form and the three password pages as children of Login. Their fields
    /// carry group numbers 0 to 3 in the order built, and CheckValue(2) names the code page by the
    /// same number. The one column variable is reused, so a card must be fitted before the next
    /// FormPage call replaces it.
    /// </summary>
    private static void BuildLoginPages(Login login)
    {
        var root = login.transform;
        // Back on this form is handled by Login itself, while the password pages call GoBackPage
        // on their own page.
        var (form, column) = FormPage<QoPage>(root, "LoginPage", "Login.Title", "Login.Desc", 720, login.GoBackPage);
        var self = login.gameObject;
        login.m_LoginPage = form;
        login.m_EmailUI = ShellUi.Field(column, "EmailUI", "Login.Email", CustomInputField.CustomType.Email, self, 0);
        login.m_PwUI = ShellUi.Field(column, "PwUI", "Login.Password", CustomInputField.CustomType.Password, self, 0);
        login.m_EmailUI.m_NextFocus = login.m_PwUI.m_Input;
        column.Skip(QoStyle.Space1);
        login.m_LoginBtn = ShellUi.Button(column.Parent, "LoginBtn", "Login.Login", QoStyle.Look.Primary, login.TryLogin);
        column.Next(login.m_LoginBtn.gameObject, QoStyle.ControlHeight, QoStyle.Space1);
        // A field's submit target can be set only after its button exists; the password pages
        // below keep the same order.
        login.m_PwUI.m_Submit = login.m_LoginBtn;
        var find = ShellUi.Button(column.Parent, "FindPwBtn", "Login.FindPassword", QoStyle.Look.Quiet, login.GoFindPWPage);
        column.Next(find.gameObject, QoStyle.ControlHeightSmall, 0);
        column.Fit(QoStyle.Space5);

        // Declared empty first so that each back lambda can capture the variable its own statement
        // assigns. The lambda runs on a click, when the page is already in place.
        QoPage? emailPage = null, codePage = null, newPage = null;
        (emailPage, column) = FormPage<QoPage>(root, "PwEmailUI", "Password.Find.Title", "Password.Find.Desc", 560, () => emailPage!.GoBackPage());
        login.m_PwEmailUI = emailPage;
        login.m_PwEmailInput = ShellUi.Field(column, "PwEmailInput", "Login.Email", CustomInputField.CustomType.Email, self, 1);
        column.Skip(QoStyle.Space1);
        login.m_PWSendEmailBtn = ShellUi.Button(column.Parent, "PWSendEmailBtn", "Password.Find.Send", QoStyle.Look.Primary, () => login.SendPwEmail(false));
        column.Next(login.m_PWSendEmailBtn.gameObject, QoStyle.ControlHeight, 0);
        login.m_PwEmailInput.m_Submit = login.m_PWSendEmailBtn;
        column.Fit();

        (codePage, column) = FormPage<QoPage>(root, "PwConfirmUI", "Password.Code.Title", "Password.Code.Desc", 620, () => codePage!.GoBackPage());
        login.m_PwConfirmUI = codePage;
        login.m_PwConfirmNumUI = ShellUi.Field(column, "PwConfirmNumUI", "Password.Code.Placeholder", CustomInputField.CustomType.None, self, 2);
        // The limit stops input at CODE_LENGTH characters. Field has already set m_Input, hence
        // the null-forgiving mark.
        login.m_PwConfirmNumUI.m_Input!.characterLimit = Login.CODE_LENGTH;
        // The code button follows every keystroke, not only the end of editing.
        login.m_PwConfirmNumUI.m_Input.onValueChanged.AddListener(_ => login.CheckValue(2));
        column.Skip(QoStyle.Space1);
        login.m_PwConfirmNumBtn = ShellUi.Button(column.Parent, "PwConfirmNumBtn", "Password.Code.Confirm", QoStyle.Look.Primary, login.SendPwConfirmNumber);
        column.Next(login.m_PwConfirmNumBtn.gameObject, QoStyle.ControlHeight, QoStyle.Space1);
        login.m_PwConfirmNumUI.m_Submit = login.m_PwConfirmNumBtn;
        var resend = ShellUi.Button(column.Parent, "ResendBtn", "Password.Code.Resend", QoStyle.Look.Quiet, () => login.SendPwEmail(true));
        column.Next(resend.gameObject, QoStyle.ControlHeightSmall, 0);
        column.Fit(QoStyle.Space5);

        (newPage, column) = FormPage<QoPage>(root, "ChangePWUI", "Password.New.Title", "Password.New.Desc", 560, () => newPage!.GoBackPage());
        login.m_ChangePWUI = newPage;
        login.m_ChangePWInput = ShellUi.Field(column, "ChangePWInput", "Password.New.Placeholder", CustomInputField.CustomType.Password, self, 3);
        column.Skip(QoStyle.Space1);
        login.m_ChangePWOKbtn = ShellUi.Button(column.Parent, "ChangePWOKbtn", "Password.New.Confirm", QoStyle.Look.Primary, login.ChangePW);
        column.Next(login.m_ChangePWOKbtn.gameObject, QoStyle.ControlHeight, 0);
        login.m_ChangePWInput.m_Submit = login.m_ChangePWOKbtn;
        column.Fit();

        // The sign-in form stays active; the password pages are later siblings that would cover
        // it, so they start hidden.
        emailPage.gameObject.SetActive(false);
        codePage.gameObject.SetActive(false);
        newPage.gameObject.SetActive(false);
    }
}
