using System.Collections;
using System.Text.RegularExpressions;
using Assets.Parlowen;
using Qo.Engine;
using Qo.Engine.Ui;

namespace Qo;

// One text input of the account pages: filters what may be typed, validates e-mail addresses and password
// length, turns its label into a red error line, and tells its page ("CheckValue") whenever its validity may
// have changed so that the page can enable its buttons.
public partial class CustomInputField : Behaviour
{
    public enum CustomType
    {
        None = 0,
        Email = 1,
        JoinEmail = 2,
        Password = 3,
    }

    // What the page of a field implements to hear "CheckValue" with the field's group number.
    public interface IReceiver
    {
        void CheckValue(int num);
    }

    public const string CHECK_VALUE = "CheckValue";
    public const string EMAIL_PATTERN = @"^([\w\.\-]+)@([\w\-]+)((\.(\w){2,3})+)$";
    public const string NONE_FILTER_PATTERN = "[^a-zA-Z0-9가-힣ㄱ-ㅎㅏ-ㅣ\u318D\u119E\u11A2\u2022\u2025\u00B7\uFE55\u4E10\u3163\u3161]";
    public const int PASSWORD_MIN_LENGTH = 6;
    public const float CHECK_DELAY = 0.001f;
    public const float FADE_DELAY = 0.1f;
    public const float FADE_TIME = 0.15f;
    public const string EMAIL_CHECK_KEY = "Join.EmailCheck";
    public const string PASSWORD_CHECK_KEY = "Join.ment2";

    public bool m_Init;
    public bool isValuable;
    public InputField? m_Input;
    public GameObject? m_CallbackParent;
    public Selectable? m_NextFocus;
    // The page's primary action, pressed by Enter in its last field when it is enabled.
    public QoButton? m_Submit;
    public int m_PageGroup;
    public CustomType m_CustomType = CustomType.None;
    public GameObject? m_ResetBtn;
    public GameObject?[] m_PasswordIcons = [];
    public string currentText = "";
    public Text? m_AlertText;
    public Text? m_Placeholder;
    public Color m_AlertColorNormal = Color.black;
    public ScreenKeyboard? m_MobileKeys;

    private Routine? m_Fade;
    private bool m_ShowsError;

    public string text => m_Input?.text ?? "";

    protected override void Start()
    {
        isValuable = false;
        if (m_AlertText)
        {
            m_AlertText!.text = PlaceholderText;
            m_AlertColorNormal = m_AlertText.color;
        }
        if (m_Input != null)
        {
            m_Input.onEndEdit.AddListener(OnEndEdit);
            m_Input.onSubmit.AddListener(OnSubmit);
            m_Input.onFocusGained.AddListener(_ => OnFocusGained());
            m_Input.onFocusLost.AddListener(_ => Invoke(nameof(CheckValue), CHECK_DELAY));
            m_Input.onValueChanged.AddListener(OnTextChanged);
        }
        m_Init = true;
    }

    private string PlaceholderText => m_Placeholder ? m_Placeholder!.text : "";

    private void OnFocusGained()
    {
        SetPlaceholderShown(false);
        if (m_AlertText)
        {
            m_AlertText!.text = PlaceholderText;
            m_AlertText.gameObject.SetActive(true);
        }
        SetResetShown(text.Length > 0);
    }

    private void OnTextChanged(string value)
    {
        if (m_CustomType == CustomType.None && m_Input != null)
        {
            string filtered = NoneFilter().Replace(value, "");
            if (filtered != value)
            {
                m_Input.SetTextWithoutNotify(filtered);
                value = filtered;
            }
        }
        m_MobileKeys ??= ScreenKeyboard.Of(m_Input);
        if (m_MobileKeys != null && m_MobileKeys.state != ScreenKeyboard.Status.Canceled) currentText = value;
        SetResetShown(value.Length > 0);
        ReportValidity(value);
    }

    // The page hears about validity with every change, so its buttons follow the typing; an error line waits for the
    // focus to leave, except that a text that became valid takes the error away at once.
    private void ReportValidity(string value)
    {
        bool valid = value.Length > 0 && Problem(value) == null;
        if (valid && m_ShowsError)
        {
            OnAlert(false, "");
            return;
        }
        if (valid == isValuable) return;
        isValuable = valid;
        NotifyPage();
    }

    private void NotifyPage()
    {
        if (m_CallbackParent)
            foreach (var receiver in m_CallbackParent!.GetComponents<Component>().OfType<IReceiver>()) receiver.CheckValue(m_PageGroup);
    }

    // Empties the field from its clear button and keeps the learner typing in it.
    public void ClearAndKeepFocus()
    {
        ResetInput();
        if (m_Input == null) return;
        EventSystem.Of(gameObject.App).SetSelectedGameObject(m_Input.gameObject);
        m_Input.ActivateInputField();
        OnFocusGained();
    }

    private void OnEndEdit(string value)
    {
        if (m_MobileKeys == null) return;
        if (m_MobileKeys.state == ScreenKeyboard.Status.Canceled)
        {
            m_Input?.SetTextWithoutNotify(currentText);
            Invoke(nameof(CheckValue), CHECK_DELAY);
        }
        else if (m_MobileKeys.state == ScreenKeyboard.Status.Done)
        {
            Invoke(nameof(CheckValue), CHECK_DELAY);
        }
    }

    // Enter without an on-screen keyboard moves on to the next control; in the page's last field it validates and
    // presses the page's action when that is enabled, else leaves the input (which validates).
    private void OnSubmit(string value)
    {
        if (m_MobileKeys != null) return;
        var events = EventSystem.Of(gameObject.App);
        if (m_Submit && !m_NextFocus)
        {
            CheckValue();
            events.SetSelectedGameObject(null);
            if (m_Submit!.interactable && m_Submit.isActiveAndEnabled) m_Submit.OnClick.Invoke();
            return;
        }
        if (m_NextFocus)
        {
            events.SetSelectedGameObject(m_NextFocus!.gameObject);
            if (m_NextFocus is InputField next) next.ActivateInputField();
        }
        else if (m_Input && ReferenceEquals(events.currentSelectedGameObject, m_Input!.gameObject))
        {
            events.SetSelectedGameObject(null);
        }
    }

    public void CheckValue()
    {
        string value = text;
        bool alert = false;
        string message = "";
        if (value.Length > 0)
        {
            SetResetShown(false);
            string? problem = Problem(value);
            if (problem != null)
            {
                alert = true;
                message = LocalizationManager.Localize(problem);
            }
        }
        else if (!m_Init)
        {
            return;
        }
        OnAlert(alert, message);
    }

    // The key of what is wrong with a non-empty text, or null.
    private string? Problem(string value) => m_CustomType switch
    {
        CustomType.Email or CustomType.JoinEmail when !IsEmail(value) => EMAIL_CHECK_KEY,
        CustomType.Password when !IsPasswordLongEnough(value) => PASSWORD_CHECK_KEY,
        _ => null,
    };

    public static bool IsEmail(string? value) => value != null && EmailRule().IsMatch(value);

    public static bool IsPasswordLongEnough(string? value) => (value ?? "").Length >= PASSWORD_MIN_LENGTH;

    public static string FilterNone(string? value) => NoneFilter().Replace(value ?? "", "");

    public void OnAlert(bool on, string message)
    {
        isValuable = !on && text.Length > 0;
        m_ShowsError = on;
        NotifyPage();
        if (m_AlertText) m_AlertText!.text = on ? message : PlaceholderText;
        if (isActiveAndEnabled)
        {
            if (m_Fade != null) StopCoroutine(m_Fade);
            m_Fade = StartCoroutine(ColorFade(FADE_TIME, on));
        }
        else
        {
            SetPlaceholderShown(true);
            if (m_AlertText) m_AlertText!.gameObject.SetActive(false);
        }
    }

    public void ResetInput()
    {
        m_Input?.SetTextWithoutNotify("");
        currentText = "";
        if (m_AlertText)
        {
            m_AlertText!.text = PlaceholderText;
            m_AlertText.color = m_AlertColorNormal;
            m_AlertText.gameObject.SetActive(false);
        }
        SetPlaceholderShown(true);
        isValuable = false;
        m_ShowsError = false;
        NotifyPage();
        SetResetShown(false);
    }

    public void ViewPassword(bool on)
    {
        if (m_Input == null) return;
        m_Input.inputType = on ? InputType.Standard : InputType.Password;
        if (m_PasswordIcons.Length > 0 && m_PasswordIcons[0]) m_PasswordIcons[0]!.SetActive(!on);
        if (m_PasswordIcons.Length > 1 && m_PasswordIcons[1]) m_PasswordIcons[1]!.SetActive(on);
        m_Input.ActivateInputField();
    }

    // The label takes the new colour over a short real-time fade; an empty field falls back to its placeholder
    // unless it shows an error.
    private IEnumerator ColorFade(float time, bool on)
    {
        float waitEnd = QoUtil.GetNowTime() + FADE_DELAY;
        while (QoUtil.GetNowTime() < waitEnd) yield return null;
        var label = m_AlertText;
        var start = label ? label!.color : m_AlertColorNormal;
        var target = on ? QoConfig.COLOR_RED : m_AlertColorNormal;
        if (label) label!.gameObject.SetActive(true);
        SetPlaceholderShown(false);
        float begin = QoUtil.GetNowTime();
        float elapsed = 0f;
        while (elapsed < time)
        {
            if (label) label!.color = Color.Lerp(start, target, elapsed / time);
            yield return null;
            elapsed = QoUtil.GetNowTime() - begin;
        }
        if (text.Length == 0)
        {
            if (label) label!.gameObject.SetActive(on);
            SetPlaceholderShown(!on);
        }
        if (label) label!.color = target;
        m_Fade = null;
    }

    private void SetPlaceholderShown(bool shown)
    {
        if (m_Placeholder) m_Placeholder!.gameObject.SetActive(shown);
    }

    private void SetResetShown(bool shown)
    {
        if (m_ResetBtn) m_ResetBtn!.SetActive(shown);
    }

    [GeneratedRegex(EMAIL_PATTERN, RegexOptions.None, 200)]
    private static partial Regex EmailRule();

    [GeneratedRegex(NONE_FILTER_PATTERN, RegexOptions.None, 200)]
    private static partial Regex NoneFilter();
}
