/*
 * Decides at the start whether the learner can be signed in without the intro. Start puts the
 * widgets in their opening state and calls IntroInit, which tries a handed-over sign-in, then the
 * stored token, and passes a success to Login.UserLogin. When neither works, StartIntro plays
 * IntroAnim, and FinishIntro sets the end positions. IsIntroPlaying and IsIntroShown keep the
 * intro to a single run. The button methods open other pages, the contact page and the language
 * list.
 */
using System.Collections;
using System.Numerics;
using System.Text.Json.Nodes;
using Assets.Parlowen;
using Qo.Engine;
using Qo.Engine.Ui;
using Qo.Web;

namespace Qo;

// The opening page of "1_Login": signs the learner in by a hand-over from a hosting page or by the stored
// token, and otherwise shows the intro and its buttons (sign-in, sign-up, language, contact).
public class Intro : QoPage
{
    public const string WEBGL_LOGIN_DATA = "WebGLLoginData";
    public const float INTRO_TIME = 1.5f;
    public const float LOGO_END_X = 0.55f;
    public const float BUTTONS_START_X = 25f;
    public const string KOREAN_ENTRY = "한국어";

    // The product's contact page (a deployment setting).
    public static string CONTACT_ADDRESS = "";

    public GameObject? m_LoadingCircle;
    public RectTransform? m_Logo;
    public RectTransform? m_LoginBtns;
    public CanvasGroup? m_LoginBtnCanvas;
    public AnimationCurve m_Curve = AnimationCurve.EaseInOut(0, 0, 1, 1);
    public Login? m_Login;
    public Join? m_Join;
    public Text? m_Appver;
    public Text? m_SelectLanguage;
    public QoTogglePopup? m_TogglePopup;
    public GameObject? m_TestInput;

    public bool IsIntroPlaying { get; private set; }
    public bool IsIntroShown { get; private set; }

    protected override void Start()
    {
        if (m_TestInput) m_TestInput!.SetActive(false);
        if (m_Appver) m_Appver!.text = gameObject.App.Device.AppVersion;
        if (m_SelectLanguage) m_SelectLanguage!.text = LocalizationManager.Localize("SelectLanguage");
        if (m_Login) m_Login!.gameObject.SetActive(false);
        if (m_LoginBtns) m_LoginBtns!.gameObject.SetActive(false);
        if (m_LoginBtnCanvas) m_LoginBtnCanvas!.alpha = 0f;
        if (m_Logo) m_Logo!.anchorMax = new Vector2(1f, 0.5f);
        IntroInit();
    }

    public void IntroInit()
    {
        var shared = QoUtil.GetSharedData();
        if (shared.GetData(WEBGL_LOGIN_DATA) is string handed && handed.Length > 0)
        {
            // Removed before it is parsed, so a hand-over is tried once, even a broken one.
            shared.RemoveData(WEBGL_LOGIN_DATA);
            // Text that is no JSON, or JSON such as "[1]" that is not an object, falls through to
            // the stored-token check below.
            if (JsonNodeOf(handed) is JsonObject data && m_Login)
            {
                m_Login!.UserLogin(data);
                return;
            }
            Log.Warning("the sign-in handed over by the web page is not a JSON object; showing the intro");
        }

        if (string.IsNullOrEmpty(shared.GetClientToken()))
        {
            StartIntro();
            return;
        }
        if (m_LoadingCircle) m_LoadingCircle!.SetActive(true);
        // Two callbacks: a rejected token resets the shared data before the intro, while no answer
        // leaves that data alone. Both test this, because the page may be gone by then.
        Api.TokenLogin(response =>
        {
            if (!this) return;
            if (response.statusCode == 200 && response.data != null && m_Login)
            {
                m_Login!.UserLogin(response.data);
                return;
            }
            QoUtil.GetSharedData().SharedDataInit();
            StartIntro();
        }, () =>
        {
            // No answer at all: the learner still gets the buttons and can sign in by hand.
            if (this) StartIntro();
        });
    }

    private static JsonNode? JsonNodeOf(string text)
    {
        try
        {
            return JsonNode.Parse(text);
        }
        catch (System.Text.Json.JsonException)
        {
            return null;
        }
    }

    public void StartIntro()
    {
        if (IsIntroPlaying || IsIntroShown) return;
        // A coroutine cannot start on an inactive object, so the intro jumps to its end with the
        // buttons fully opaque.
        if (!isActiveAndEnabled)
        {
            FinishIntro(1f);
            return;
        }
        StartCoroutine(IntroAnim());
    }

    private IEnumerator IntroAnim()
    {
        IsIntroPlaying = true;
        if (m_LoadingCircle) m_LoadingCircle!.SetActive(false);
        if (m_LoginBtns) m_LoginBtns!.gameObject.SetActive(true);
        float start = QoUtil.GetNowTime();
        float p = 0f;
        float elapsed = 0f;
        while (elapsed < INTRO_TIME)
        {
            // Progress follows elapsed time, not a frame count. With the default curve, 0.75 of
            // the 1.5 seconds gives p = 0.5: logo anchor 0.775, button alpha 0.5 and button offset
            // 12.5.
            p = m_Curve.Evaluate(elapsed / INTRO_TIME);
            Place(p);
            yield return null;
            elapsed = QoUtil.GetNowTime() - start;
        }
        // Here p is the last value sampled before INTRO_TIME ran out, and it becomes the buttons'
        // final alpha.
        FinishIntro(p);
    }

    private void FinishIntro(float lastP)
    {
        // Repeats the widget changes of IntroAnim, since StartIntro can come here without running
        // it.
        if (m_LoadingCircle) m_LoadingCircle!.SetActive(false);
        if (m_LoginBtns) m_LoginBtns!.gameObject.SetActive(true);
        if (m_Logo) m_Logo!.anchorMax = new Vector2(LOGO_END_X, 0.5f);
        if (m_LoginBtnCanvas) m_LoginBtnCanvas!.alpha = lastP;
        if (m_LoginBtns) m_LoginBtns!.anchoredPosition = Vector2.Zero;
        IsIntroPlaying = false;
        IsIntroShown = true;
    }

    private void Place(float p)
    {
        // Unclamped, so a curve that goes beyond 0 to 1 overshoots the end points instead of
        // stopping at them.
        if (m_Logo) m_Logo!.anchorMax = new Vector2(MathUtil.LerpUnclamped(1f, LOGO_END_X, p), 0.5f);
        if (m_LoginBtnCanvas) m_LoginBtnCanvas!.alpha = p;
        if (m_LoginBtns) m_LoginBtns!.anchoredPosition = new Vector2(MathUtil.LerpUnclamped(BUTTONS_START_X, 0f, p), 0f);
    }

    public void ClickPageBtn(QoPage page)
    {
        GoNextPage(page, PageAnimType.Over, true);
        // The page is reset after it has been opened; for Join, PageInit goes back to step 0.
        page.PageInit();
    }

    // Without an address, or without a browser to open it in, the learner is told so and, where there is an
    // address, can copy it.
    public void GoContactPage()
    {
        string address = CONTACT_ADDRESS;
        if (string.IsNullOrWhiteSpace(address))
        {
            QoUtil.ShowAlertPopup(LocalizationManager.Localize("Intro.ContactNone"), AlertPopup.AlertType.Yes, QoConfig.CONFIRM);
            return;
        }
        if (SystemBrowser.Open(address)) return;
        Log.Warning("the contact page could not be opened");
        // Taken before the popup opens, so the later callback need not reach through this page's
        // gameObject.
        var input = gameObject.App.Input;
        QoUtil.ShowAlertPopup(LocalizationManager.Localize("Intro.ContactNoBrowser", address), AlertPopup.AlertType.YesorNo, "Intro.CopyAddress", copy =>
        {
            if (!copy || input.SetClipboard == null) return;
            input.SetClipboard(address);
            QoUtil.ShowToastPopup(LocalizationManager.Localize("Intro.Copied"), 1.5f);
        });
    }

    public void ClickLanguage()
    {
        if (!m_TogglePopup) return;
        m_TogglePopup!.ShowPopup(LocalizationManager.Localize("Language"), QoConfig.LANGUAGES,
            LocalizationManager.Localize("SelectLanguage"), false, SetLanguage);
    }

    public void SetLanguage(string entry)
    {
        // Closing the list without a choice reports no entry; that must not switch the language.
        if (string.IsNullOrEmpty(entry)) return;
        // The Korean entry is listed in its own script but passed on as "Korean"; other entries
        // are passed on unchanged. The label was filled by code in Start, so it is filled again
        // after the switch.
        QoUtil.SetLanguage(entry == KOREAN_ENTRY ? "Korean" : entry);
        if (m_SelectLanguage) m_SelectLanguage!.text = LocalizationManager.Localize("SelectLanguage");
    }

    // A field of the test build that changes nothing.
    public void ChangeHost(string _)
    {
    }
}
