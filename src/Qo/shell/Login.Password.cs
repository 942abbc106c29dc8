/*
 * Runs the password reset in three steps: request a code by e-mail, confirm it, set the new
 * password. Each step asks the server and turns the page only on STATUS_OK; the listed refusals
 * put an alert on the field concerned. The server is sent the e-mail again with the code, and both
 * again with the new password, read each time from the earlier pages' fields. Those fields must
 * therefore keep their text until ChangePW has sent it.
 */
using Assets.Parlowen;
using Qo.Web;

namespace Qo;

public partial class Login
{
    public void GoFindPWPage()
    {
        if (m_LoginPage && m_PwEmailUI) m_LoginPage!.GoNextPage(m_PwEmailUI!, PageAnimType.Over, false);
    }

    public void SendPwEmail(bool resend)
    {
        if (m_PwEmailInput == null) return;
        m_PwEmailInput.CheckValue();
        if (!m_PwEmailInput.isValuable) return;
        Api.RequestChangePwEmail(m_PwEmailInput.text, response =>
        {
            if (!this) return;
            if (response.statusCode != STATUS_OK)
            {
                m_PwEmailInput.OnAlert(true, response.errMsg);
                return;
            }
            // A resend only repeats the request: the page and the digits typed so far stay as they
            // are.
            if (resend) return;
            m_PwConfirmNumUI?.ResetInput();
            // An emptied code cannot be sent, so its button is locked before the page shows;
            // CheckValue(2) unlocks it at four characters.
            SetInteractable(m_PwConfirmNumBtn, false);
            if (m_PwEmailUI && m_PwConfirmUI) m_PwEmailUI!.GoNextPage(m_PwConfirmUI!, PageAnimType.Over, true);
        });
    }

    public void SendPwConfirmNumber()
    {
        string code = m_PwConfirmNumUI?.text ?? "";
        // The length is tested again at the moment of sending; any other length locks the button
        // and sends nothing.
        if (code.Length != CODE_LENGTH)
        {
            SetInteractable(m_PwConfirmNumBtn, false);
            return;
        }
        Api.RequestChangePwEmailCorfirm(m_PwEmailInput?.text ?? "", code, response =>
        {
            if (!this) return;
            switch (response.statusCode)
            {
                case STATUS_OK:
                    m_ChangePWInput?.ResetInput();
                    SetInteractable(m_ChangePWOKbtn, false);
                    if (m_PwConfirmUI && m_ChangePWUI)
                    {
                        m_PwConfirmUI!.GoNextPage(m_ChangePWUI!, PageAnimType.Over, true);
                        // Back from the new password leads to the sign-in form: the code is spent.
                        m_ChangePWUI!.m_PrePage = m_LoginPage;
                    }
                    break;
                case STATUS_WRONG_CODE:
                    m_PwConfirmNumUI?.OnAlert(true, response.errMsg);
                    break;
                case STATUS_NO_ACCOUNT:
                    m_PwEmailInput?.OnAlert(true, response.errMsg);
                    break;
            }
        });
    }

    public void ChangePW()
    {
        if (m_ChangePWInput == null) return;
        Api.ChangePW(m_PwEmailInput?.text ?? "", m_PwConfirmNumUI?.text ?? "", m_ChangePWInput.text, response =>
        {
            if (!this) return;
            switch (response.statusCode)
            {
                case STATUS_OK:
                    // The page turns only when the popup is answered. The login page may be gone
                    // by then, hence the second test inside the callback.
                    QoUtil.ShowAlertPopup(LocalizationManager.Localize("Password.changesuccess"), AlertPopup.AlertType.Yes, QoConfig.CONFIRM, _ =>
                    {
                        if (!this) return;
                        PageInit();
                        // Goes back to the sign-in form, because SendPwConfirmNumber set that as
                        // the previous page. PageInit has just emptied its fields and locked the
                        // buttons.
                        m_ChangePWUI?.GoBackPage();
                    });
                    break;
                case STATUS_WRONG_PASSWORD:
                    m_ChangePWInput.OnAlert(true, response.errMsg);
                    break;
                case STATUS_BAD_REQUEST:
                    m_ChangePWInput.OnAlert(true, LocalizationManager.Localize(CustomInputField.PASSWORD_CHECK_KEY));
                    break;
            }
        });
    }
}
