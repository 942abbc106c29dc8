/*
 * Signs a learner in by e-mail and password and decides where they go next. TryLogin checks both
 * fields and asks the server; on success UserLogin copies the reply into Me, and SetUserLogin
 * reads it back to open either the version check or the sign-up wizard at the right step. PageInit
 * locks the buttons, and CheckValue unlocks them as their fields become valid. The password reset
 * works on the same fields, buttons and status codes.
 */
using System.Text.Json.Nodes;
using Qo.Engine;
using Qo.Model;
using Qo.Web;

namespace Qo;

// The e-mail sign-in of "1_Login" and its three-page password reset. A signed-in learner goes back to the
// version check (and from there home) or to the unfinished step of the sign-up wizard.
public partial class Login : QoPage, CustomInputField.IReceiver
{
    public const int CODE_LENGTH = 4;
    public const int STATUS_OK = 200;
    /// <summary>
    /// The small codes arrive in the same statusCode as 200 and 400, so a single switch can tell
    /// them all apart.
    /// </summary>
    public const int STATUS_WRONG_PASSWORD = 12;
    public const int STATUS_WRONG_CODE = 19;
    public const int STATUS_NO_ACCOUNT = 9;
    public const int STATUS_BAD_REQUEST = 400;

    public QoPage? m_LoginPage;
    public CustomInputField? m_EmailUI;
    public CustomInputField? m_PwUI;
    public QoButton? m_LoginBtn;
    public Join? m_Join;
    public QoPage? m_PwEmailUI;
    public CustomInputField? m_PwEmailInput;
    public QoButton? m_PWSendEmailBtn;
    public QoPage? m_PwConfirmUI;
    public CustomInputField? m_PwConfirmNumUI;
    public QoButton? m_PwConfirmNumBtn;
    public QoPage? m_ChangePWUI;
    public CustomInputField? m_ChangePWInput;
    public QoButton? m_ChangePWOKbtn;

    protected override void Start() => PageInit();

    /// <summary>
    /// Runs at the start and again after a changed password. It leaves the reset pages' inputs
    /// alone and only locks their buttons.
    /// </summary>
    public override void PageInit()
    {
        m_EmailUI?.ResetInput();
        m_PwUI?.ResetInput();
        SetInteractable(m_LoginBtn, false);
        if (m_LoginPage) m_LoginPage!.SetActive(true);
        SetInteractable(m_PWSendEmailBtn, false);
        SetInteractable(m_PwConfirmNumBtn, false);
        SetInteractable(m_ChangePWOKbtn, false);
    }

    /// <summary>
    /// The number says which form has changed: 0 sign-in, 1 reset e-mail, 2 code, 3 new password.
    /// Other numbers do nothing.
    /// </summary>
    public void CheckValue(int num)
    {
        switch (num)
        {
            case 0:
                SetInteractable(m_LoginBtn, Valuable(m_EmailUI) && Valuable(m_PwUI));
                break;
            case 1:
                SetInteractable(m_PWSendEmailBtn, Valuable(m_PwEmailInput));
                break;
            case 2:
                // Only the length counts here, and a missing field counts as length 0; the server
                // judges the code itself.
                SetInteractable(m_PwConfirmNumBtn, (m_PwConfirmNumUI?.text.Length ?? 0) == CODE_LENGTH);
                break;
            case 3:
                SetInteractable(m_ChangePWOKbtn, Valuable(m_ChangePWInput));
                break;
        }
    }

    public void TryLogin()
    {
        // Both fields are checked before either result is used, so a bad e-mail does not keep the
        // password from being checked.
        m_EmailUI?.CheckValue();
        m_PwUI?.CheckValue();
        // Valuable is false for a missing field, so both fields are known to exist from here on.
        if (!Valuable(m_EmailUI) || !Valuable(m_PwUI)) return;
        Api.Login(m_EmailUI!.text, m_PwUI!.text, response =>
        {
            if (!this) return;
            if (response.statusCode == STATUS_OK && response.data != null)
            {
                QoUtil.GetSharedData().SharedDataInit();
                UserLogin(response.data);
            }
            else if (response.statusCode == STATUS_WRONG_PASSWORD)
            {
                m_PwUI!.OnAlert(true, response.errMsg);
            }
            else
            {
                // Every other outcome is shown at the e-mail field, a 200 without data included.
                m_EmailUI!.OnAlert(true, response.errMsg);
            }
        });
    }

    /// <summary>
    /// Me is filled completely before SetUserLogin, which takes the certificate and the nickname
    /// from it to choose the route.
    /// </summary>
    public void UserLogin(JsonObject data)
    {
        var me = Me.Instance;
        ApplyUser(data);
        me.Token = TextOf(data["token"]);
        // Only a JSON true counts; a missing value, null or the text "true" gives false.
        me.Certificated = data["certificated"] is JsonValue certified && certified.TryGetValue(out bool value) && value;
        SetUserLogin();
    }

    // Where a signed-in learner goes: -1 for home, else the step of the sign-up wizard still to do.
    public static int RouteOf(bool certificated, string? nickname) =>
        certificated && !string.IsNullOrEmpty(nickname) ? -1 : certificated ? 2 : 1;

    public void SetUserLogin()
    {
        var analytics = AnalyticsManager.Instance;
        analytics.SetUserDefault();
        analytics.SignIn();
        var me = Me.Instance;
        // Certificate and nickname give -1, a certificate alone gives 2, and no certificate gives
        // 1 even when a nickname exists.
        int step = RouteOf(me.Certificated, me.NickName);
        if (step < 0)
        {
            GoHome();
            return;
        }
        if (!m_Join) return;
        GoNextPage(m_Join!, PageAnimType.Over, true);
        m_Join!.SetNextPage(step, false);
    }

    public void GoHome() => HttpUi.OpenScene(QoConfig.SCENE_VERSION_CHECK);

    private static bool Valuable(CustomInputField? field) => field != null && field.isValuable;

    private static void SetInteractable(QoButton? button, bool on)
    {
        if (button) button!.interactable = on;
    }

    // The reply's "user" object copied into the signed-in learner.
    internal static void ApplyUser(JsonObject data)
    {
        // Without a readable user, Me keeps what it held and the caller carries on; only the log
        // tells.
        if (data["user"] is JsonObject userNode && QoJson.Deserialize<User>(userNode.ToJsonString()) is { } user) Me.Instance.Update(user);
        else Log.Warning("reply without a readable \"user\"");
    }

    /// <summary>
    /// A JSON string comes back without its quotes, a missing node as "", and anything else as its
    /// JSON text, so the number 12 gives "12".
    /// </summary>
    internal static string TextOf(JsonNode? node) => node switch
    {
        null => "",
        JsonValue v when v.TryGetValue(out string? s) => s ?? "",
        _ => node.ToJsonString(),
    };
}
