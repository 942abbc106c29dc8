namespace Qo.Engine.Ui;

/// <summary>An on/off control, optionally one of a <see cref="ToggleGroup"/>.</summary>
/// <remarks>
/// Switching a grouped toggle on switches the others of its group off. Switching off the last toggle that is on of
/// a group that does not allow that switches it on again: the listeners then hear true. <see cref="graphic"/> (the
/// check mark) is enabled exactly while the toggle is on.
/// </remarks>
public class Toggle : Selectable, IPointerClickHandler
{
    /// <summary>The change event of a toggle (its new state).</summary>
    public class ToggleEvent : UiEvent<bool>
    {
    }

    private bool m_IsOn;
    private ToggleGroup? m_Group;

    /// <summary>Listeners run with the new state after each change.</summary>
    public ToggleEvent onValueChanged { get; set; } = new();

    /// <summary>The graphic shown while on.</summary>
    public Graphic? graphic
    {
        get => m_Graphic;
        set
        {
            m_Graphic = value;
            PlayEffect();
        }
    }

    private Graphic? m_Graphic;

    /// <summary>Whether the toggle is on; setting it notifies the group and the listeners.</summary>
    public bool isOn
    {
        get => m_IsOn;
        set => Set(value, true);
    }

    /// <summary>The group the toggle belongs to, or null.</summary>
    public ToggleGroup? group
    {
        get => m_Group;
        set
        {
            SetToggleGroup(value, true);
            PlayEffect();
        }
    }

    /// <summary>Changes the state without running the listeners.</summary>
    public void SetIsOnWithoutNotify(bool value) => Set(value, false);

    private void Set(bool value, bool sendCallback)
    {
        if (m_IsOn == value) return;
        m_IsOn = value;
        if (m_Group is not null && m_Group.isActiveAndEnabled && IsActive())
        {
            if (m_IsOn || (!m_Group.AnyTogglesOn() && !m_Group.allowSwitchOff))
            {
                m_IsOn = true;
                m_Group.NotifyToggleOn(this, sendCallback);
            }
        }
        PlayEffect();
        if (sendCallback) onValueChanged.Invoke(m_IsOn);
    }

    private void SetToggleGroup(ToggleGroup? newGroup, bool setMemberValue)
    {
        m_Group?.UnregisterToggle(this);
        if (setMemberValue) m_Group = newGroup;
        if (newGroup is not null && IsActive()) newGroup.RegisterToggle(this);
        if (newGroup is not null && m_IsOn && IsActive()) newGroup.NotifyToggleOn(this);
    }

    private void PlayEffect()
    {
        if (m_Graphic is not null) m_Graphic.enabled = m_IsOn;
    }

    /// <inheritdoc />
    protected internal override void OnEnable()
    {
        base.OnEnable();
        SetToggleGroup(m_Group, false);
        PlayEffect();
    }

    /// <inheritdoc />
    protected internal override void Start() => PlayEffect();

    /// <inheritdoc />
    protected internal override void OnDisable()
    {
        SetToggleGroup(null, false);
        base.OnDisable();
    }

    /// <inheritdoc />
    public virtual void OnPointerClick(PointerEventData eventData)
    {
        if (!IsActive() || !IsInteractable()) return;
        isOn = !isOn;
    }
}
