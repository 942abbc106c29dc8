using System.Numerics;
using Qo.Engine;
using Qo.Engine.Ui;

namespace Qo;

// The look of the settings panel: two tabs on the left, my page or the application settings on a card.
public sealed partial class Settings
{
    private const float ROW = 96f;
    private const float CARD_LEFT = 520f;

    public static Settings Build(Transform canvas, Home_new home)
    {
        var root = QoUi.Node("Settings", canvas);
        QoUi.Stretch(root, 0, Home_new.TAB_BAR, 0, 0);
        QoUi.AddImage(root, QoStyle.Page, raycast: true);
        var s = root.AddComponent<Settings>();
        s.m_HomeNickname = home.m_Nickname;

        var group = root.AddComponent<QoToggleGroup>();
        s.m_mPageToggle = Tab(root.transform, group, "Setting.MyPage", 0, on => { if (on) s.MyPageInit(); });
        s.m_AppSettingToggle = Tab(root.transform, group, "Setting.AppSetting", 1, on => { if (on) s.ShowAppSettings(); });
        group.m_Toggles = [s.m_mPageToggle, s.m_AppSettingToggle];

        s.m_Page = Card(root.transform, "MyPage");
        BuildMyPage(s, s.m_Page.transform);
        s.m_AppSettingPage = Card(root.transform, "AppSettingPage");
        BuildAppSettings(s, s.m_AppSettingPage.transform);
        BuildInputPopup(s, root.transform);
        BuildPasswordPages(s, root.transform);
        BuildWebView(s, root.transform);
        root.SetActive(false);
        return s;
    }

    private static QoToggle2 Tab(Transform root, QoToggleGroup group, string key, int index, Action<bool> change)
    {
        var tab = QoUi.Toggle(root, "Tab" + index, "", QoStyle.Look.Chip, QoStyle.FontLabel, QoStyle.RadiusControl, inset: 4);
        QoUi.Place(tab.gameObject, new Vector2(0, 1), new Vector2(0, 1), new Vector2(120, -QoStyle.Space6 - (index * 104)), new Vector2(340, 96));
        ShellUi.Localize(tab, key);
        tab.m_Group = group;
        tab.onChangeEvent!.AddListener(change);
        return tab;
    }

    private static GameObject Card(Transform root, string name)
    {
        var card = QoUi.Card(root, name, QoStyle.RadiusCard, QoStyle.CardShadow);
        QoUi.Stretch(card.gameObject, CARD_LEFT, QoStyle.Space5, 120, QoStyle.Space6);
        return card.gameObject;
    }

    // One line of a card: the label, the value, and an action at the right end.
    private static Text Row(Transform card, int index, string labelKey, string? buttonKey = null, Action? click = null)
    {
        var row = QoUi.Node("Row" + index, card);
        QoUi.TopBand(row, QoStyle.Space4 + (index * ROW), ROW, QoStyle.Space5, QoStyle.Space5);
        var line = QoUi.Node("Line", row.transform);
        QoUi.BottomBand(line, 0, 2, 0, 0);
        QoUi.AddImage(line, QoStyle.Divider);
        var label = ShellUi.Localized(row.transform, "Label", labelKey, QoStyle.FontBody, QoStyle.TextMuted, TextAnchor.MiddleLeft, false);
        QoUi.Stretch(label.gameObject, 0, 0, 900, 0);
        var value = QoUi.Label(row.transform, "Value", "", QoStyle.FontBody, QoStyle.TextStrong, TextAnchor.MiddleLeft, bold: true);
        QoUi.Stretch(value.gameObject, 300, 0, 240, 0);
        if (buttonKey != null && click != null)
        {
            var button = ShellUi.Button(row.transform, "Button", buttonKey, QoStyle.Look.Secondary, click);
            QoUi.Place(button.gameObject, new Vector2(1, 0.5f), new Vector2(1, 0.5f), Vector2.Zero, new Vector2(200, QoStyle.ControlHeightSmall));
        }
        return value;
    }

    private static ToggleController Switch(Transform row, Action<bool> change)
    {
        var go = QoUi.Node("Switch", row);
        var rt = QoUi.Place(go, new Vector2(1, 0.5f), new Vector2(1, 0.5f), Vector2.Zero, new Vector2(120, 64));
        var bg = QoUi.AddImage(go, QoStyle.Accent, QoStyle.RadiusPill, raycast: true);
        var handle = QoUi.Node("Handle", go.transform);
        QoUi.Place(handle, new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(52, 52));
        var knob = QoUi.AddImage(handle, Color.white, QoStyle.RadiusPill);
        handle.AddComponent<QoShadow>().Set(QoStyle.CardShadow, 26);
        var toggle = go.AddComponent<ToggleController>();
        toggle.toggleBgImage = bg;
        toggle.toggle = rt;
        toggle.toggleImage = knob;
        toggle.handle = handle;
        toggle.OnChange.AddListener(change);
        return toggle;
    }

    private static void BuildMyPage(Settings s, Transform card)
    {
        s.m_EmailText = Row(card, 0, "Login.Email");
        s.m_NickmameText = Row(card, 1, "Nickname", "Modify", () => s.ClickModify(FIELD_NICKNAME));
        s.m_SchoolText = Row(card, 2, "School", "Modify", () => s.ClickModify(FIELD_SCHOOL));
        s.m_DepartmentText = Row(card, 3, "Department", "Modify", () => s.ClickModify(FIELD_DEPARTMENT));
        s.m_JobTypeText = Row(card, 4, "Occupation", "Modify", () => s.ClickToggleModify(LIST_JOB));
        Row(card, 5, "Setting.Marketing");
        s.m_MarketingUI = Switch(card.Find("Row5")!, s.ClickMarketing);
        var actions = QoUi.Node("Actions", card);
        QoUi.BottomBand(actions, QoStyle.Space4, QoStyle.ControlHeight, QoStyle.Space5, QoStyle.Space5);
        (string Key, QoStyle.Look Look, Action Click)[] buttons =
        [
            ("Setting.ChangePassword", QoStyle.Look.Secondary, s.ClickChangePW),
            ("Setting.Logout", QoStyle.Look.Secondary, s.ClickLogout),
            ("Setting.DeleteAccount", QoStyle.Look.Quiet, s.DeleteAccount),
        ];
        for (int i = 0; i < buttons.Length; i++)
        {
            var b = ShellUi.Button(actions.transform, "Action" + i, buttons[i].Key, buttons[i].Look, buttons[i].Click);
            QoUi.Place(b.gameObject, new Vector2(0, 0.5f), new Vector2(0, 0.5f), new Vector2(i * 330, 0), new Vector2(310, QoStyle.ControlHeight));
        }
    }

    private static void BuildAppSettings(Settings s, Transform card)
    {
        Row(card, 0, "Setting.BGM");
        s.m_BGMToggle = Switch(card.Find("Row0")!, s.SetBGMSound);
        Row(card, 1, "Setting.Effect");
        s.m_EffectToggle = Switch(card.Find("Row1")!, s.SetEffectSound);
        Row(card, 2, "Setting.Alarm");
        s.m_AlermToggle = Switch(card.Find("Row2")!, s.SetAlerm);
        s.m_SelectLanguage = Row(card, 3, "Language", "Modify", () => s.ClickToggleModify(LIST_LANGUAGE));
        s.m_AppVerText = Row(card, 4, "Setting.Version");
        (string Key, string Document)[] documents = [("Setting.TermsOfUse", "TermsOfUse"), ("Setting.PrivacyPolicy", "PrivacyPolicy"), ("Setting.TrainingGuide", "TrainingGuide")];
        for (int i = 0; i < documents.Length; i++)
        {
            string document = documents[i].Document;
            Row(card, 5 + i, documents[i].Key, "Setting.View", () => s.SetWebView(document));
        }
    }
}
