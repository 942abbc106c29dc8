/*
 * Edits the profile and the application language. A row's button opens the shared edit popup or
 * the shared list popup, and m_IPFlag or m_ToggleFlag remembers which entry is being edited until
 * the answer comes back. School, department and job type are shown and stored at once, then put
 * back if the server refuses them; a nickname is first checked for duplicates and confirmed, and
 * its labels change after the save succeeds. The language is changed without a profile update.
 */
using System.Text.RegularExpressions;
using Assets.Parlowen;
using Qo.Engine;
using Qo.Model;
using Qo.Web;

namespace Qo;

// Editing the profile: nickname, school, department and job type, and the language of the application.
public sealed partial class Settings
{
    /// <summary>
    /// The FIELD values go through ClickModify into m_IPFlag, the LIST values through
    /// ClickToggleModify into m_ToggleFlag. Both sets start at 0, so they must not be mixed.
    /// </summary>
    public const int FIELD_NICKNAME = 0;
    public const int FIELD_SCHOOL = 1;
    public const int FIELD_DEPARTMENT = 2;
    public const int LIST_JOB = 0;
    public const int LIST_LANGUAGE = 1;
    private const int STATUS_DUPLICATE_NICKNAME = 22;

    /// <summary>
    /// An unknown field gives an empty title, and ConfirmInputPopup then matches no case and
    /// changes nothing.
    /// </summary>
    public void ClickModify(int field)
    {
        string title = field switch
        {
            FIELD_NICKNAME => LocalizationManager.Localize("Nickname"),
            FIELD_SCHOOL => LocalizationManager.Localize("School"),
            FIELD_DEPARTMENT => LocalizationManager.Localize("Department"),
            _ => "",
        };
        ShowInputPopup(title, field);
    }

    private void ShowInputPopup(string title, int field)
    {
        if (m_IPTitle != null) m_IPTitle.text = title + " " + LocalizationManager.Localize("Modify");
        if (m_IPInput != null)
        {
            if (m_IPInput.m_Placeholder != null) m_IPInput.m_Placeholder.text = title;
            m_IPInput.ResetInput();
        }
        // The field has just been reset, so the button starts off and CheckValue(2) turns it on
        // once the input counts as valid.
        if (m_IPButton != null) m_IPButton.interactable = false;
        m_IPFlag = field;
        // The popup shares the canvas with other nodes, so it is moved to the end of its siblings
        // each time it opens, to lie above those added since.
        m_InputPopup?.transform.SetAsLastSibling();
        m_InputPopup?.SetActive(true);
    }

    public void HideInputPopup() => m_InputPopup?.SetActive(false);

    public void ConfirmInputPopup(CustomInputField input) => ConfirmInputPopup(input.text);

    /// <summary>
    /// Empty text is ignored and the popup stays open. Otherwise m_IPFlag, set when the popup was
    /// opened, decides which value the text replaces.
    /// </summary>
    public void ConfirmInputPopup(string text)
    {
        if (string.IsNullOrEmpty(text)) return;
        var me = Me.Instance;
        switch (m_IPFlag)
        {
            case FIELD_DEPARTMENT:
            {
                // The old value is caught before the change, so each request's callback holds the
                // value that was valid when it was sent.
                string before = me.Department;
                // Shown through ShowDepartment rather than Show, because an empty department,
                // which a rollback can bring back, appears as a dimmed "None".
                ShowDepartment(text);
                me.Department = text;
                me.DataUpdate(false, r => RollBackIfRefused(r, () =>
                {
                    me.Department = before;
                    ShowDepartment(before);
                }));
                HideInputPopup();
                break;
            }
            case FIELD_SCHOOL:
            {
                string before = me.Company;
                Show(m_SchoolText, text);
                me.Company = text;
                me.DataUpdate(false, r => RollBackIfRefused(r, () =>
                {
                    me.Company = before;
                    Show(m_SchoolText, before);
                }));
                HideInputPopup();
                break;
            }
            case FIELD_NICKNAME:
                EditNicknameInfo(text);
                break;
        }
    }

    public void EditNicknameInfo(string nickname)
    {
        var me = Me.Instance;
        // An empty or unchanged nickname needs no request: the label is set to the stored name and
        // the popup closes.
        if (string.IsNullOrEmpty(nickname) || nickname == me.NickName)
        {
            Show(m_NickmameText, me.NickName);
            HideInputPopup();
            return;
        }
        Api.NicknameCheck(nickname, check =>
        {
            if (!this) return;
            if (check.statusCode == STATUS_DUPLICATE_NICKNAME)
            {
                // The popup stays open on a duplicate, so the learner can type another name; other
                // failed checks close it.
                m_IPInput?.OnAlert(true, LocalizationManager.Localize("Nickname.usedname"));
                return;
            }
            if (check.statusCode != 200)
            {
                HideInputPopup();
                return;
            }
            HttpUi.ShowAlert(LocalizationManager.Localize("Nickname.ment"), HttpUi.ALERT_YES_OR_NO, QoConfig.CONFIRM, yes =>
            {
                if (yes) SaveNickname(nickname);
            });
        });
    }

    /// <summary>
    /// Me takes the new name before DataUpdate is called, while the labels wait for status 200.
    /// That order is what lets the failure path read the old name back from the label.
    /// </summary>
    private void SaveNickname(string nickname)
    {
        var me = Me.Instance;
        me.NickName = nickname;
        me.DataUpdate(true, update =>
        {
            if (!this) return;
            if (update.statusCode == 200)
            {
                Show(m_HomeNickname, nickname);
                HideInputPopup();
                Show(m_NickmameText, nickname);
                return;
            }
            // The page still shows the nickname the server has.
            me.NickName = m_NickmameText?.text ?? "";
            // The name can be taken between the earlier check and this save, so the duplicate
            // status is handled here too, again with the popup left open.
            if (update.statusCode == STATUS_DUPLICATE_NICKNAME)
            {
                m_IPInput?.OnAlert(true, LocalizationManager.Localize("Nickname.usedname"));
                return;
            }
            m_IPInput?.OnAlert(true, RefusalText(update));
            HideInputPopup();
            HttpUi.ShowYesAlert(RefusalText(update), null);
        });
    }

    public void ClickToggleModify(int list)
    {
        // Set before the popup opens, because ToggleCallback receives just the chosen text and
        // reads this flag to tell a language from a job type.
        m_ToggleFlag = list;
        var popup = TogglePopup();
        if (popup == null) return;
        if (list == LIST_LANGUAGE)
        {
            popup.ShowPopup(LocalizationManager.Localize("Language"), QoConfig.LANGUAGES, LocalizationManager.Localize("SelectLanguage"), false, ToggleCallback);
            return;
        }
        popup.ShowPopup(LocalizationManager.Localize("Occupation"), [.. ShellAssets.JobList(Shared)], Me.Instance.JobType, true, ToggleCallback);
    }

    /// <summary>
    /// The list popup is made on first use and then reused for both lists. It sits on the main
    /// canvas, outside the panel, so OnDisable has to hide it.
    /// </summary>
    private QoTogglePopup? TogglePopup()
    {
        if (m_TogglePopup != null) return m_TogglePopup;
        var go = App.Current.Templates.Instantiate(QoPopupTemplates.LIST, QoUtil.GetMainCanvas());
        m_TogglePopup = go.GetComponent<QoTogglePopup>();
        return m_TogglePopup;
    }

    public void ToggleCallback(string entry)
    {
        if (m_ToggleFlag == LIST_LANGUAGE) SetLanguage(entry);
        else SelectJobType(entry);
    }

    public void SetLanguage(string entry)
    {
        // The first entry of the list is translated to the name "Korean"; the other entries are
        // passed on as they stand.
        QoUtil.SetLanguage(entry == QoConfig.LANGUAGES[0] ? "Korean" : entry);
        // These texts were written by code in the previous language, so they are looked up again
        // after the switch.
        if (m_SelectLanguage != null) m_SelectLanguage.text = LocalizationManager.Localize("SelectLanguage");
        Show(m_HomeNickname, Me.Instance.NickName);
        Show(m_JobTypeText, LocalizationManager.Localize(Me.Instance.JobType));
        ShowVersion();
    }

    public void SelectJobType(string job)
    {
        var me = Me.Instance;
        string before = me.JobType;
        // The stored value is the localization key and the label shows its translation, so a
        // rollback has to localize the old key again.
        Show(m_JobTypeText, LocalizationManager.Localize(job));
        me.JobType = job;
        me.DataUpdate(false, r => RollBackIfRefused(r, () =>
        {
            me.JobType = before;
            Show(m_JobTypeText, LocalizationManager.Localize(before));
        }));
    }

    // The validity of the fields of a page group: 0 current password, 1 new password twice, 2 the edit popup.
    public void CheckValue(int group)
    {
        switch (group)
        {
            case 0:
                if (m_EnterPWOKbtn != null) m_EnterPWOKbtn.interactable = m_EnterPWInput?.isValuable == true;
                break;
            case 1:
                // The two new passwords are compared once both are valid by themselves. Typing
                // "abcd1" and "abcd2", if each is valid, turns the button off and puts the alert
                // under the repeat field.
                if (m_ChangePWInput?.isValuable != true || m_ChangePWInput2?.isValuable != true || m_ChangePWOKbtn == null) return;
                if (m_ChangePWInput.text == m_ChangePWInput2.text) m_ChangePWOKbtn.interactable = true;
                else
                {
                    m_ChangePWOKbtn.interactable = false;
                    m_ChangePWInput2.OnAlert(true, LocalizationManager.Localize("Password.Notequalment"));
                }
                break;
            case 2:
                if (m_IPButton != null) m_IPButton.interactable = m_IPInput?.isValuable == true;
                break;
        }
    }

    // Keeps letters, digits, Hangul and a few separators; everything else typed into a profile field goes.
    public static string FilterProfileText(string input) => Regex.Replace(input ?? "", CustomInputField.NONE_FILTER_PATTERN, "");

    public void CheckValue(Engine.Ui.InputField input)
    {
        string filtered = FilterProfileText(input.text);
        // Written back just when the filter removed something, so text that passes unchanged does
        // not set the field from within its own change handler.
        if (filtered != input.text) input.text = filtered;
    }
}
