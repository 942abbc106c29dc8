/*
 * Makes the server calls of the sign-up. Signup sends the account data and stores the returned
 * user and token in Me, the e-mail methods confirm the address, and UpdateUserInfo saves the
 * profile and leaves for the version check. Each callback stops if the page is gone, and
 * SetNextPage moves on when the answer allows it.
 */
using Assets.Parlowen;
using Qo.Model;
using Qo.Web;

namespace Qo;

public partial class Join
{
    public void Signup()
    {
        if (m_EmailUI == null || m_PwUI == null) return;
        Api.Signup(m_EmailUI.text, m_PwUI.text, m_MarketingTime, response =>
        {
            if (!this) return;
            if (response.statusCode == STATUS_OK && response.data != null)
            {
                var me = Me.Instance;
                // The user goes into Me first: the e-mail calls of step 1 take the address from
                // there, not from the input field.
                Login.ApplyUser(response.data);
                me.Token = Login.TextOf(response.data["token"]);
                me.CertKey = Login.TextOf(response.data["cert_key"]);
                SetNextPage(1, true);
            }
            else if (response.statusCode == STATUS_SIGNUP_ALERT)
            {
                QoUtil.ShowAlertPopup(response.errMsg, AlertPopup.AlertType.Yes, QoConfig.CONFIRM);
            }
            else
            {
                // Other failures are shown at the e-mail field; only STATUS_SIGNUP_ALERT gets a
                // popup.
                m_EmailUI.OnAlert(true, response.errMsg);
            }
        });
    }

    public void RequestEmail(bool resend)
    {
        Api.RequestEmail(Me.Instance.Email, response =>
        {
            if (!this) return;
            // Success is judged by the data, not by the status. A failure other than
            // STATUS_ALREADY_CERTIFIED changes nothing on the page.
            if (response.data != null)
            {
                if (resend) QoUtil.ShowAlertPopup(LocalizationManager.Localize("Join.ResendEmail"), AlertPopup.AlertType.Yes, QoConfig.CONFIRM);
                Me.Instance.CertKey = Login.TextOf(response.data["cert_key"]);
            }
            else if (response.statusCode == STATUS_ALREADY_CERTIFIED)
            {
                SetNextPage(2, true);
            }
        });
    }

    public void CertificationEmail()
    {
        Api.CertificationEmail(Me.Instance.Email, response =>
        {
            if (!this) return;
            if (response.statusCode == STATUS_OK)
            {
                if (response.data != null) Me.Instance.Token = Login.TextOf(response.data["token"]);
                SetNextPage(2, true);
            }
            else if (response.statusCode == STATUS_CERTIFICATION_DONE)
            {
                // Already confirmed: the step is passed, and the token in Me stays as it is.
                SetNextPage(2, true);
            }
            else
            {
                QoUtil.ShowAlertPopup(response.errMsg, AlertPopup.AlertType.Yes, QoConfig.CONFIRM);
            }
        });
    }

    public void UpdateUserInfo()
    {
        var me = Me.Instance;
        // Me is filled first, because DataUpdate is handed no profile values of its own.
        me.NickName = m_NicknameUI?.text ?? "";
        me.Company = m_SchoolUI?.text ?? "";
        me.Department = "";
        me.JobType = m_SelectJob;
        me.TriageTutorial = "";
        me.PupilReflexTutorial = "";
        me.DataUpdate(true, response =>
        {
            if (!this) return;
            if (response.statusCode == STATUS_OK)
            {
                AnalyticsManager.Instance.SignUp(3);
                HttpUi.OpenScene(QoConfig.SCENE_VERSION_CHECK);
            }
            else if (response.statusCode == STATUS_NICKNAME_TAKEN)
            {
                m_NicknameUI?.OnAlert(true, response.errMsg);
            }
        });
    }
}
