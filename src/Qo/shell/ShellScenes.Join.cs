/*
 * Builds the sign-up pages: three steps (account, mail confirmation, profile) and a panel for the
 * terms and privacy texts. BuildJoinPages drives the work on a Join page that BuildLogin has
 * already put on the canvas; StepPage gives each step a card with a heading, and CheckRow and
 * BuildJobChoice add rows to its column. Rows go in from top to bottom, and Fit comes last because
 * it sizes the card from the rows placed so far. The controls are stored in fields of Join, whose
 * methods handle the clicks and changes.
 */
using System.Numerics;
using Qo.Engine.Ui;

namespace Qo;

public static partial class ShellScenes
{
    /// <summary>
    /// Height of a consent row, used again as the left offset of its label and of the links, so
    /// that both start past the 44-wide check box.
    /// </summary>
    private const float CHECK_ROW = 56f;

    /// <summary>
    /// Fills Join step by step. The group number given to each field (0 for the account, 2 for the
    /// profile) is the index of its step in m_Pages; step 1 has no fields, so no field carries 1.
    /// </summary>
    private static void BuildJoinPages(Join join)
    {
        var self = join.gameObject;
        ShellUi.BackButton(join.transform, join.GoBackPage);

        // Step 0: account and consents.
        var (account, column) = StepPage(join, "Step0", "Join.Title", "Join.Desc", 860);
        join.m_EmailUI = ShellUi.Field(column, "EmailUI", "Join.Email", CustomInputField.CustomType.JoinEmail, self, 0);
        join.m_PwUI = ShellUi.Field(column, "PwUI", "Join.Password", CustomInputField.CustomType.Password, self, 0);
        join.m_EmailUI.m_NextFocus = join.m_PwUI.m_Input;

        var terms = CheckRow(column, "Terms", "Join.TermsAgree", out _);
        // The box's new state is dropped; the handler passes only 0, the group that the e-mail and
        // password fields of this step also carry.
        terms.onChangeEvent?.AddListener(_ => join.CheckValue(0));
        join.m_TermsCheckUI = terms;
        var links = QoUi.Node("TermsLinks", column.Parent);
        column.Next(links, 44, QoStyle.Space2);
        var termsLink = ShellUi.Button(links.transform, "TermsOfUseBtn", "Join.TermsOfUse", QoStyle.Look.Quiet, () => join.SetWebView(QoUtil.TERMS_OF_USE));
        QoUi.Place(termsLink.gameObject, new Vector2(0, 0.5f), new Vector2(0, 0.5f), new Vector2(CHECK_ROW, 0), new Vector2(240, 44));
        var privacyLink = ShellUi.Button(links.transform, "PrivacyPolicyBtn", "Join.PrivacyPolicy", QoStyle.Look.Quiet, () => join.SetWebView(QoUtil.PRIVACY_POLICY));
        // The first link spans 56 to 296 and this one starts at 56 + 256 = 312, which leaves 16
        // between them.
        QoUi.Place(privacyLink.gameObject, new Vector2(0, 0.5f), new Vector2(0, 0.5f), new Vector2(CHECK_ROW + 256, 0), new Vector2(280, 44));
        foreach (var link in new[] { termsLink, privacyLink })
            if (link.m_Text != null)
            {
                link.m_Text.fontSize = QoStyle.FontCaption;
                link.m_Text.fontStyle = FontStyle.Normal;
                link.m_Text.color = QoStyle.AccentStrong;
                link.m_NormalTextColor = QoStyle.AccentStrong;
            }

        // The empty key gives a blank label with no LocalizedText, which is handed to Join as
        // m_MarketingText.
        var marketing = CheckRow(column, "Marketing", "", out var marketingText);
        marketing.onChangeEvent?.AddListener(join.OnMarketingPopup);
        join.m_MarketingCheckUI = marketing;
        join.m_MarketingText = marketingText;
        column.Skip(QoStyle.Space2);
        var signup = ShellUi.Button(column.Parent, "NextBtn0", "Join.Next", QoStyle.Look.Primary, join.Signup);
        column.Next(signup.gameObject, QoStyle.ControlHeight, 0);
        join.m_PwUI.m_Submit = signup;
        // Replaces the 860 passed to StepPage: the card becomes as tall as its rows plus the
        // default margin of 64.
        column.Fit();

        // Step 1: confirmation of the address through the mailed link.
        var (certify, column1) = StepPage(join, "Step1", "Join.Certification.Title", "Join.Certification.Desc", 560);
        column1.Skip(QoStyle.Space4);
        var done = ShellUi.Button(column1.Parent, "NextBtn1", "Join.Certification.Done", QoStyle.Look.Primary, join.CertificationEmail);
        column1.Next(done.gameObject, QoStyle.ControlHeight, QoStyle.Space2);
        var resend = ShellUi.Button(column1.Parent, "ResendBtn", "Join.Certification.Resend", QoStyle.Look.Secondary, () => join.RequestEmail(true));
        column1.Next(resend.gameObject, QoStyle.ControlHeight, 0);
        column1.Fit();

        // Step 2: profile.
        var (profile, column2) = StepPage(join, "Step2", "Join.Profile.Title", "Join.Profile.Desc", 800);
        join.m_NicknameUI = ShellUi.Field(column2, "NicknameUI", "Join.Nickname", CustomInputField.CustomType.None, self, 2);
        join.m_SchoolUI = ShellUi.Field(column2, "SchoolUI", "Join.School", CustomInputField.CustomType.None, self, 2);
        join.m_NicknameUI.m_NextFocus = join.m_SchoolUI.m_Input;
        BuildJobChoice(join, column2);
        column2.Skip(QoStyle.Space2);
        var finish = ShellUi.Button(column2.Parent, "NextBtn2", "Join.Finish", QoStyle.Look.Primary, join.UpdateUserInfo);
        column2.Next(finish.gameObject, QoStyle.ControlHeight, 0);
        column2.Fit();
        // The open job list lies over the rows below it.
        join.m_JobDropdownContents!.parent!.SetAsLastSibling();

        // Both arrays are in step order, so one index finds a page and the button that completes
        // it.
        join.m_Pages = [account, certify, profile];
        join.m_NextBtn = [signup, done, finish];
        BuildDocumentViewer(join);
    }

    /// <summary>
    /// Makes one step as a child that fills Join. The height is only a starting value, since the
    /// caller's Fit overwrites it. The returned column stands below the description, at 64 + 56 +
    /// 84 = 204 plus the two gaps, ready for the first row.
    /// </summary>
    private static (QoPage page, ShellUi.Column column) StepPage(Join join, string name, string titleKey, string descKey, float height)
    {
        var page = QoUi.Node(name, join.transform);
        QoUi.Stretch(page);
        page.AddComponent<CanvasGroup>();
        var step = page.AddComponent<QoPage>();
        var card = ShellUi.Card(page.transform, height);
        var column = new ShellUi.Column(card.transform, 64, ShellUi.CARD_SIDE);
        var title = ShellUi.Localized(card.transform, "Title", titleKey, QoStyle.FontTitle, QoStyle.TextStrong, bold: true);
        column.Next(title.gameObject, 56, QoStyle.Space2);
        var desc = ShellUi.Localized(card.transform, "Desc", descKey, QoStyle.FontBody, QoStyle.TextBody, TextAnchor.UpperLeft);
        column.Next(desc.gameObject, 84, QoStyle.Space1);
        return (step, column);
    }

    /// <summary>
    /// Adds a row with a box and a text beside it. With a key the text is localized; with an empty
    /// key it is blank, and the caller gets it through the out parameter to fill.
    /// </summary>
    private static QoToggle2 CheckRow(ShellUi.Column column, string name, string key, out Text label)
    {
        var row = QoUi.Node(name, column.Parent);
        column.Next(row, CHECK_ROW, QoStyle.Space1);
        var box = ShellUi.CheckBox(row.transform, name + "Check");
        QoUi.Place(box.gameObject, new Vector2(0, 0.5f), new Vector2(0, 0.5f), Vector2.Zero, new Vector2(44, 44));
        label = key.Length > 0
            ? ShellUi.Localized(row.transform, "Text", key, QoStyle.FontBody, QoStyle.TextStrong)
            : QoUi.Label(row.transform, "Text", "", QoStyle.FontBody, QoStyle.TextStrong, TextAnchor.MiddleLeft);
        QoUi.Stretch(label.gameObject, CHECK_ROW + 8, 0, 0, 0);
        // The text must take pointer hits itself for ToggleLabel to link it to the box.
        label.raycastTarget = true;
        label.gameObject.AddComponent<ToggleLabel>().m_Toggle = box;
        return box;
    }

    // A box that looks like a field and opens the job list under it.
    private static void BuildJobChoice(Join join, ShellUi.Column column)
    {
        var root = QoUi.Node("Job", column.Parent);
        column.Next(root, ShellUi.FIELD_HEIGHT);
        var label = ShellUi.Localized(root.transform, "JobAlert", "Join.Job", QoStyle.FontCaption, QoStyle.TextBody, bold: true);
        QoUi.TopBand(label.gameObject, 0, ShellUi.FIELD_LABEL_HEIGHT - 8, 4, 4);

        var toggle = QoUi.Toggle(root.transform, "JobToggle", "", QoStyle.Look.Secondary);
        QoUi.BottomBand(toggle.gameObject, 0, QoStyle.ControlHeight, 0, 0);
        var secondary = QoStyle.StatesOf(QoStyle.Look.Secondary);
        // The with expressions make changed copies, so other controls of the Secondary look keep
        // their states. The selected state reuses the hover one, so the box keeps its hover look
        // while it is on.
        toggle.SetStates(secondary with { Normal = secondary.Normal with { Background = QoStyle.SurfaceSunken }, Select = secondary.MouseOver });
        toggle.m_Text?.gameObject.SetActive(false);
        var notice = ShellUi.Localized(toggle.transform, "JobNotice", "Join.JobNotice", QoStyle.FontBody, QoStyle.TextMuted);
        QoUi.Stretch(notice.gameObject, QoStyle.Space4, 0, 80, 0);
        // The notice and the chosen job take the same rectangle; this label starts empty, so the
        // two texts do not overlap at first.
        var chosen = QoUi.Label(toggle.transform, "JobText", "", QoStyle.FontBody, QoStyle.TextStrong, TextAnchor.MiddleLeft);
        QoUi.Stretch(chosen.gameObject, QoStyle.Space4, 0, 80, 0);
        var caret = QoUi.Node("Caret", toggle.transform);
        QoUi.Place(caret, new Vector2(1, 0.5f), new Vector2(1, 0.5f), new Vector2(-QoStyle.Space3, 0), new Vector2(48, 48));
        // A turn of 90 degrees swings the point from left to down; the tip sits 8 below the centre
        // because the two bars rise from it.
        ShellUi.Chevron(caret.transform, new Vector2(0, -8), 90f, QoStyle.TextBody);
        toggle.onChangeEvent?.AddListener(join.OnJobToggle);

        var list = QoUi.Card(root.transform, "JobList", QoStyle.RadiusControl, QoStyle.PopupShadow);
        var listRect = QoUi.Rect(list.gameObject);
        // Anchored to the bottom edge of the row with the pivot at its own top, the list hangs
        // below the box and grows downwards. A width delta of 0 keeps it as wide as the row; its
        // height starts at 0.
        listRect.anchorMin = Vector2.Zero;
        listRect.anchorMax = new Vector2(1, 0);
        listRect.pivot = new Vector2(0.5f, 1);
        listRect.anchoredPosition = new Vector2(0, -QoStyle.Space1);
        listRect.sizeDelta = new Vector2(0, 0);
        // The rows scroll inside the list where the window is too short for all of them.
        list.gameObject.AddComponent<RectMask>();
        var rows = QoUi.Node("Rows", list.transform);
        QoUi.TopBand(rows, 0, 0, 0, 0);
        var layout = rows.AddComponent<VerticalLayoutGroup>();
        layout.padding = new RectOffset(8, 8, 8, 8);
        layout.spacing = 4;
        // The group sets the widths but leaves the heights, so a row must bring its own, as
        // BuildJobListItem does. Three rows of height h need 8 + 3h + 2 * 4 + 8 = 3h + 24, which
        // the fitter then gives to this object.
        layout.childControlWidth = true;
        layout.childForceExpandWidth = true;
        layout.childControlHeight = false;
        layout.childForceExpandHeight = false;
        rows.AddComponent<ContentSizeFitter>().verticalFit = ContentSizeFitter.FitMode.PreferredSize;
        var scroll = list.gameObject.AddComponent<ScrollRect>();
        scroll.viewport = listRect;
        scroll.content = QoUi.Rect(rows);
        scroll.horizontal = false;
        scroll.movementType = ScrollMovement.Clamped;
        list.gameObject.AddComponent<QoFitBelow>().Set(QoUi.Rect(rows), 0, 0, QoStyle.Space2);

        join.m_JobToggle = toggle;
        // BuildJoinPages raises the whole Job row through the parent of this transform, so the
        // list must stay a direct child of that row.
        join.m_JobDropdownContents = list.transform;
        join.m_JobRows = rows.transform;
        join.m_JobNoticeUI = notice.gameObject;
        join.m_JobAlertUI = label.gameObject;
        join.m_JobUI = chosen;
    }

    /// <summary>
    /// Builds the panel that shows a document over the sign-up steps. It is made after them and its
    /// image takes pointer hits, so clicks do not reach the steps beneath.
    /// </summary>
    private static void BuildDocumentViewer(Join join)
    {
        var panel = QoUi.Node("WebviewUI", join.transform);
        QoUi.Stretch(panel);
        QoUi.AddImage(panel, QoStyle.Surface, 0, raycast: true);
        var header = QoUi.Node("Header", panel.transform);
        QoUi.TopBand(header, 0, 136, 0, 0);
        QoUi.AddImage(header, QoStyle.Surface);
        ShellUi.BackButton(header.transform, join.BackWebview);
        var title = QoUi.Label(header.transform, "Title", "", QoStyle.FontHeading, QoStyle.TextStrong, TextAnchor.MiddleCenter, bold: true);
        QoUi.Stretch(title.gameObject, 200, 0, 200, 0);
        var line = QoUi.Node("Divider", header.transform);
        QoUi.BottomBand(line, 0, 2, 0, 0);
        QoUi.AddImage(line, QoStyle.Divider);
        var body = QoUi.Node("Body", panel.transform);
        // The top inset must equal the header height of 136, or the web view would overlap the
        // header or leave a strip below it.
        QoUi.Stretch(body, 0, 0, 0, 136);
        var view = QoUi.Node("WebView", body.transform).AddComponent<QoWebView>();
        QoUi.Stretch(view.gameObject);
        join.m_WebviewUI = panel;
        join.m_WebViewTitle = title;
        join.m_WebView = view;
        panel.SetActive(false);
    }
}
