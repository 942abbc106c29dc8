/*
 * Runs the password change, sign-out and account deletion of the settings panel. A password change
 * passes through two pages: the server checks the current password, status 200 brings in the
 * second page, and the new password is then sent together with the current one, read again from
 * the first page's field. Replies arrive in callbacks that can outlive the panel, so the password
 * handlers test `this` before touching it. Sign-out and deletion wait for a yes, reset the
 * signed-in user and end on the login scene.
 */
using Assets.Parlowen;
using Qo.Model;
using Qo.Web;

namespace Qo;

// Password change, sign-out and account deletion.
public sealed partial class Settings
{
    /// <summary>
    /// Reason for asking the current password; kept in m_EnterPwFlag, and PasswordEnter opens the
    /// new-password page when it finds this value there.
    /// </summary>
    public const int ENTER_PW_CHANGE = 0;
    private const int STATUS_WRONG_PASSWORD = 12;

    public void ClickChangePW() => ShowEnterPWUI(ENTER_PW_CHANGE);

    /// <summary>
    /// Clears what was typed earlier before the page slides in, so a password from a previous visit
    /// is not left in the field.
    /// </summary>
    public void ShowEnterPWUI(int flag)
    {
        m_EnterPwFlag = flag;
        m_EnterPWInput?.ResetInput();
        if (m_EnterPwUI == null) return;
        m_EnterPwUI.SetActive(true);
        StartCoroutine(QoUtil.OverNextPageAnim(PASSWORD_PAGE_TIME, true, QoUi.Rect(gameObject), QoUi.Rect(m_EnterPwUI), true));
    }

    public void PasswordEnter()
    {
        string password = m_EnterPWInput?.text ?? "";
        Api.VerifyPW(password, response =>
        {
            if (!this) return;
            if (response.statusCode == 200 && m_EnterPwFlag == ENTER_PW_CHANGE && m_ChangePwUI != null && m_EnterPwUI != null)
            {
                m_ChangePwUI.SetActive(true);
                StartCoroutine(QoUtil.OverNextPageAnim(PASSWORD_PAGE_TIME, true, QoUi.Rect(m_EnterPwUI), QoUi.Rect(m_ChangePwUI), true));
                // Both new-password fields start empty, so both confirm buttons go off until
                // CheckValue finds valid input again.
                m_ChangePWInput?.ResetInput();
                m_ChangePWInput2?.ResetInput();
                if (m_EnterPWOKbtn != null) m_EnterPWOKbtn.interactable = false;
                if (m_ChangePWOKbtn != null) m_ChangePWOKbtn.interactable = false;
                return;
            }
            // The check's errors are shown under the field the learner typed into, on the page in view.
            if (response.statusCode == 400) m_EnterPWInput?.OnAlert(true, LocalizationManager.Localize("Join.ment2"));
            else if (response.statusCode == STATUS_WRONG_PASSWORD) m_EnterPWInput?.OnAlert(true, response.errMsg);
        });
    }

    public void ChangePassword()
    {
        string current = m_EnterPWInput?.text ?? "";
        string next = m_ChangePWInput?.text ?? "";
        // Comparison comes before the empty check, so two empty fields give the "equal" alert; an
        // empty new password beside a filled current one just turns the buttons off.
        if (next == current)
        {
            m_ChangePWInput?.OnAlert(true, LocalizationManager.Localize("Password.equalment"));
            return;
        }
        if (string.IsNullOrEmpty(next))
        {
            if (m_EnterPWOKbtn != null) m_EnterPWOKbtn.interactable = false;
            if (m_ChangePWOKbtn != null) m_ChangePWOKbtn.interactable = false;
            return;
        }
        Api.ChangePW(current, next, response =>
        {
            if (!this) return;
            switch (response.statusCode)
            {
                case 200:
                    // A reply that carries a token replaces the one held in Me; without it the old
                    // token stays. The pages close once the learner has answered the alert.
                    if (response.data?["token"] is { } token) Me.Instance.Token = token.GetValue<string>();
                    HttpUi.ShowYesAlert(LocalizationManager.Localize("Password.changesuccess"), _ => ClosePasswordPages());
                    break;
                case STATUS_WRONG_PASSWORD:
                    m_ChangePWInput?.OnAlert(true, response.errMsg);
                    break;
                case 400:
                    m_ChangePWInput?.OnAlert(true, LocalizationManager.Localize("Join.ment2"));
                    break;
            }
        });
    }

    private void ClosePasswordPages()
    {
        if (!this) return;
        m_ChangePwUI?.SetActive(false);
        m_EnterPwUI?.SetActive(false);
    }

    public void ClickLogout()
    {
        HttpUi.ShowAlert(LocalizationManager.Localize("Logout.ment"), HttpUi.ALERT_YES_OR_NO, QoConfig.CONFIRM, yes =>
        {
            if (!yes) return;
            Me.Instance.Reset();
            var shared = Shared;
            // The language is read before the stored preferences are deleted and set again
            // afterwards, so the login scene opens in the language the learner had chosen.
            string language = shared.GetPlayerPrefabString(QoUtil.PREF_LANGUAGE);
            shared.SharedDataInit();
            shared.DeleteAllPlayerPrefabString();
            QoUtil.SetLanguage(language);
            HttpUi.OpenScene(QoConfig.SCENE_LOGIN);
        });
    }

    public const string DELETE_ASK_KEY = "Delete.ment";

    // Deleting the account cannot be undone, so the learner confirms it first.
    public void DeleteAccount()
    {
        HttpUi.ShowAlert(LocalizationManager.Localize(DELETE_ASK_KEY), HttpUi.ALERT_YES_OR_NO, QoConfig.CONFIRM, yes =>
        {
            if (!yes) return;
            Api.DeleteUser(Me.Instance.Email, _ =>
            {
                Me.Instance.Reset();
                HttpUi.ShowYesAlert(LocalizationManager.Localize("Delete.success"), _ => HttpUi.OpenScene(QoConfig.SCENE_LOGIN));
            });
        });
    }
}
