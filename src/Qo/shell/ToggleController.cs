/*
 * Turns a tap into a timed slide between a switch's two looks and raises OnChange when the slide
 * ends. Switching only sets a flag; FixedUpdate then runs Toggle on each fixed step until the
 * progress t passes 1 and StopSwitching flips isOn. Until then isOn holds the state being left.
 * SetState skips the slide and writes colours, icon alphas and handle position directly.
 */
using System.Numerics;
using Qo.Engine;
using Qo.Engine.Ui;

namespace Qo;

// A two-state switch whose handle slides from one end to the other in fixed steps, then reports the new state.
[System.Diagnostics.CodeAnalysis.SuppressMessage("Naming", "CA1708", Justification = "The tap handler Switching and the state switching are both names the scene binds to.")]
public sealed class ToggleController : Behaviour, IPointerClickHandler
{
    public bool isOn;
    public Color onColorBg = QoStyle.Accent;
    public Color offColorBg = QoConfig.COLOR_GRAYD8;
    public Color onColorToggle = Color.white;
    public Color offColorToggle = Color.white;
    public Image? toggleBgImage;
    public RectTransform? toggle;
    public Image? toggleImage;
    public GameObject? handle;
    public RectTransform? handleTransform;
    public float handleSize;
    public float onPosX;
    public float offPosX;
    public float handleOffset = 6f;
    public CanvasGroup? onIcon;
    public CanvasGroup? offIcon;
    public float speed = 6f;
    public bool switching;
    public OnChangeEvent OnChange = new();

    // One progress for every switch: two switches moving at once advance each other.
    public static float t;

    protected override void Awake() => Measure();

    // The handle's two ends; a switch put together after it was created measures itself again.
    private void Measure()
    {
        handleTransform = handle?.rectTransform;
        handleSize = handleTransform?.sizeDelta.X ?? 0;
        float width = toggle?.sizeDelta.X ?? 0;
        // The on end is half the track less half the handle and the margin: width 100, handle 40
        // and offset 6 give 50 - 20 - 6 = 24, and off is -24.
        onPosX = (width / 2) - (handleSize / 2) - handleOffset;
        offPosX = -onPosX;
    }

    protected override void Start() => SetState(isOn);

    // Shows a state at once, without an event (the page showing the stored setting).
    public void SetState(bool on)
    {
        // A null handleTransform can mean the handle was assigned after Awake, so the ends are
        // measured before SetHandle needs them.
        if (handleTransform == null || onPosX == 0) Measure();
        // A slide under way is dropped without its event, and t is reset here because
        // StopSwitching will not run for it.
        if (switching)
        {
            switching = false;
            t = 0;
        }
        isOn = on;
        if (toggleBgImage != null) toggleBgImage.color = on ? onColorBg : offColorBg;
        if (toggleImage != null) toggleImage.color = on ? onColorToggle : offColorToggle;
        SetIcons(on ? 1f : 0f);
        SetHandle(on ? onPosX : offPosX);
    }

    public void OnPointerClick(PointerEventData eventData) => Switching();

    public void Switching()
    {
        if (switching) return;
        // The icons cross-fade by alpha, so both objects must be active during the slide.
        if (onIcon != null && offIcon != null && (!onIcon.gameObject.activeSelf || !offIcon.gameObject.activeSelf))
        {
            onIcon.gameObject.SetActive(true);
            offIcon.gameObject.SetActive(true);
        }
        switching = true;
    }

    protected override void FixedUpdate()
    {
        if (switching) Toggle(isOn);
    }

    /// <summary>
    /// Toggle calls this five times per fixed step, so the number of calls sets the duration: speed
    /// 6 with a 0.02 s step adds 0.12 per call and 0.6 per step, ending the slide in the second
    /// step.
    /// </summary>
    private float Advance()
    {
        t += speed * Time.fixedDeltaTime;
        return Math.Clamp(t, 0f, 1f);
    }

    private void Toggle(bool from)
    {
        float a = Advance();
        if (toggleBgImage != null) toggleBgImage.color = from ? Color.Lerp(onColorBg, offColorBg, a) : Color.Lerp(offColorBg, onColorBg, a);
        a = Advance();
        if (toggleImage != null) toggleImage.color = from ? Color.Lerp(onColorToggle, offColorToggle, a) : Color.Lerp(offColorToggle, onColorToggle, a);
        a = Advance();
        if (onIcon != null) onIcon.alpha = from ? 1f - a : a;
        a = Advance();
        if (offIcon != null) offIcon.alpha = from ? a : 1f - a;
        a = Advance();
        SetHandle(from ? onPosX + ((offPosX - onPosX) * a) : offPosX + ((onPosX - offPosX) * a));
        if (t > 1f) StopSwitching();
    }

    private void StopSwitching()
    {
        // The state is settled before the event, so a listener reads the new isOn and can start
        // another change at once.
        switching = false;
        t = 0;
        isOn = !isOn;
        DoYourStaff();
    }

    private void DoYourStaff() => OnChange.Invoke(isOn);

    private void SetIcons(float onAlpha)
    {
        if (onIcon != null) onIcon.alpha = onAlpha;
        if (offIcon != null) offIcon.alpha = 1f - onAlpha;
    }

    private void SetHandle(float x)
    {
        if (handleTransform != null) handleTransform.anchoredPosition = new Vector2(x, handleTransform.anchoredPosition.Y);
    }
}
