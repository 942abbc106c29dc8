using System.Numerics;

namespace Qo.Engine.Ui;

/// <summary>Which way a slider's value grows.</summary>
public enum SliderDirection
{
    /// <summary>Minimum at the left.</summary>
    LeftToRight,
    /// <summary>Minimum at the right.</summary>
    RightToLeft,
    /// <summary>Minimum at the bottom.</summary>
    BottomToTop,
    /// <summary>Minimum at the top.</summary>
    TopToBottom,
}

/// <summary>How the pointer sets a slider's value.</summary>
public enum SliderInputMode
{
    /// <summary>By the pointer's position along the track.</summary>
    Linear,
    /// <summary>By the pointer's angle around the slider's centre (a dial).</summary>
    Angle,
}

/// <summary>A value between a minimum and a maximum set by pressing or dragging along a track, or around a dial.</summary>
/// <remarks>
/// The track is the parent rectangle of <see cref="fillRect"/> (else of <see cref="handleRect"/>, else the slider's
/// own). The fill rectangle's anchors follow the value along the direction (a filled <see cref="Image"/> as the fill
/// gets its fill amount instead), the handle's anchors sit at the value. In <see cref="SliderInputMode.Angle"/> the
/// value maps <see cref="minAngle"/>..<see cref="maxAngle"/> (degrees counter-clockwise from the positive x axis);
/// a pointer beyond the band gives the nearer end. Drags start without the event system's threshold.
/// </remarks>
public partial class Slider : Selectable, IDragHandler, IInitializePotentialDragHandler
{
    /// <summary>The change event of a slider (its new value).</summary>
    public class SliderEvent : UiEvent<float>
    {
    }

    private float m_Value;
    private float m_MinValue;
    private float m_MaxValue = 1f;
    private bool m_WholeNumbers;
    private RectTransform? m_FillRect;
    private RectTransform? m_HandleRect;
    private SliderDirection m_Direction;
    private Vector2 m_Offset;

    /// <summary>Listeners run with the new value after each change.</summary>
    public SliderEvent onValueChanged { get; set; } = new();

    /// <summary>The fill rectangle, or null.</summary>
    public RectTransform? fillRect
    {
        get => m_FillRect;
        set
        {
            m_FillRect = value;
            UpdateVisuals();
        }
    }

    /// <summary>The handle rectangle, or null.</summary>
    public RectTransform? handleRect
    {
        get => m_HandleRect;
        set
        {
            m_HandleRect = value;
            UpdateVisuals();
        }
    }

    /// <summary>Which way the value grows.</summary>
    public SliderDirection direction
    {
        get => m_Direction;
        set
        {
            m_Direction = value;
            UpdateVisuals();
        }
    }

    /// <summary>Track or dial input.</summary>
    public SliderInputMode inputMode { get; set; }
    /// <summary>Dial angle of the minimum value (degrees counter-clockwise from the positive x axis).</summary>
    public float minAngle { get; set; }
    /// <summary>Dial angle of the maximum value.</summary>
    public float maxAngle { get; set; } = 360f;

    /// <summary>Smallest value.</summary>
    public float minValue
    {
        get => m_MinValue;
        set
        {
            m_MinValue = value;
            Set(m_Value, true);
            UpdateVisuals();
        }
    }

    /// <summary>Largest value.</summary>
    public float maxValue
    {
        get => m_MaxValue;
        set
        {
            m_MaxValue = value;
            Set(m_Value, true);
            UpdateVisuals();
        }
    }

    /// <summary>Whether the value is rounded to whole numbers.</summary>
    public bool wholeNumbers
    {
        get => m_WholeNumbers;
        set
        {
            m_WholeNumbers = value;
            Set(m_Value, true);
            UpdateVisuals();
        }
    }

    /// <summary>The value; setting it clamps, rounds and notifies the listeners when it changes.</summary>
    public float value
    {
        get => m_WholeNumbers ? MathF.Round(m_Value) : m_Value;
        set => Set(value, true);
    }

    /// <summary>The value as a 0-1 share of the range.</summary>
    public float normalizedValue
    {
        get => MathF.Abs(m_MaxValue - m_MinValue) < 1e-6f ? 0 : Math.Clamp((value - m_MinValue) / (m_MaxValue - m_MinValue), 0f, 1f);
        set => this.value = m_MinValue + (m_MaxValue - m_MinValue) * value;
    }

    /// <summary>Changes the value without running the listeners.</summary>
    public void SetValueWithoutNotify(float input) => Set(input, false);

    private float Clamp(float input)
    {
        float lo = MathF.Min(m_MinValue, m_MaxValue), hi = MathF.Max(m_MinValue, m_MaxValue);
        float v = Math.Clamp(input, lo, hi);
        return m_WholeNumbers ? MathF.Round(v) : v;
    }

    /// <summary>Clamps and stores a value, updates the visuals and optionally runs the listeners.</summary>
    protected virtual void Set(float input, bool sendCallback)
    {
        float v = Clamp(input);
        if (m_Value == v) return;
        m_Value = v;
        UpdateVisuals();
        if (sendCallback) onValueChanged.Invoke(v);
    }

    private int Axis => m_Direction is SliderDirection.LeftToRight or SliderDirection.RightToLeft ? 0 : 1;
    private bool Reversed => m_Direction is SliderDirection.RightToLeft or SliderDirection.TopToBottom;

    private void UpdateVisuals()
    {
        float n = normalizedValue;
        if (m_FillRect is not null)
        {
            Vector2 aMin = Vector2.Zero, aMax = Vector2.One;
            if (m_FillRect.gameObject.GetComponent<Image>() is { type: ImageType.Filled } img) img.fillAmount = n;
            else if (Reversed) Axis0(ref aMin, 1 - n);
            else Axis0(ref aMax, n);
            m_FillRect.anchorMin = aMin;
            m_FillRect.anchorMax = aMax;
        }
        if (m_HandleRect is not null)
        {
            Vector2 aMin = Vector2.Zero, aMax = Vector2.One;
            float at = Reversed ? 1 - n : n;
            Axis0(ref aMin, at);
            Axis0(ref aMax, at);
            m_HandleRect.anchorMin = aMin;
            m_HandleRect.anchorMax = aMax;
        }
    }

    private void Axis0(ref Vector2 v, float f)
    {
        if (Axis == 0) v.X = f;
        else v.Y = f;
    }

    private RectTransform Track => m_FillRect?.parent as RectTransform ?? m_HandleRect?.parent as RectTransform ?? (RectTransform)transform;

    private bool MayDrag() => IsActive() && IsInteractable();
}
