using Qo.Engine;
using Qo.Engine.Ui;

namespace Qo;

// A two-state switch whose handle slides from one end to the other.
public sealed class ToggleController : Behaviour
{
    public bool isOn;
    public Color onColorBg = QoStyle.Accent;
    public Color offColorBg = QoStyle.Divider;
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

    public void SetState(bool on)
    {
        isOn = on;
        Paint(on ? 1f : 0f);
    }

    private void Paint(float onAmount)
    {
        if (toggleBgImage != null) toggleBgImage.color = Color.Lerp(offColorBg, onColorBg, onAmount);
        if (toggleImage != null) toggleImage.color = Color.Lerp(offColorToggle, onColorToggle, onAmount);
        if (onIcon != null) onIcon.alpha = onAmount;
        if (offIcon != null) offIcon.alpha = 1f - onAmount;
        if (handleTransform != null)
            handleTransform.anchoredPosition = new System.Numerics.Vector2(offPosX + ((onPosX - offPosX) * onAmount), handleTransform.anchoredPosition.Y);
    }
}
