namespace Qo.Engine.Ui;

/// <summary>The visual state of a control.</summary>
public enum SelectionState
{
    /// <summary>At rest.</summary>
    Normal,
    /// <summary>The pointer is over it.</summary>
    Highlighted,
    /// <summary>A pointer is pressing it.</summary>
    Pressed,
    /// <summary>It has keyboard focus.</summary>
    Selected,
    /// <summary>It does not accept input.</summary>
    Disabled,
}

/// <summary>How a control shows its state by default.</summary>
public enum SelectableTransition
{
    /// <summary>Not at all (styled subclasses paint themselves).</summary>
    None,
    /// <summary>By tinting <see cref="Selectable.targetGraphic"/> with <see cref="Selectable.colors"/>.</summary>
    ColorTint,
}

/// <summary>The tints of the five states.</summary>
public readonly record struct ColorBlock(Color normalColor, Color highlightedColor, Color pressedColor, Color selectedColor, Color disabledColor)
{
    /// <summary>White at rest, slightly darker over, darker pressed, half transparent when disabled.</summary>
    public static readonly ColorBlock defaultColorBlock = new(
        Color.white, new Color(0.96f, 0.96f, 0.96f), new Color(0.78f, 0.78f, 0.78f), new Color(0.96f, 0.96f, 0.96f), new Color(0.78f, 0.78f, 0.78f, 0.5f));

    /// <summary>The tint of a state.</summary>
    public Color For(SelectionState state) => state switch
    {
        SelectionState.Highlighted => highlightedColor,
        SelectionState.Pressed => pressedColor,
        SelectionState.Selected => selectedColor,
        SelectionState.Disabled => disabledColor,
        _ => normalColor,
    };
}

/// <summary>Base of the controls: the interactable flag, pointer and focus tracking, and a state transition hook.</summary>
/// <remarks>
/// A control accepts input when <see cref="interactable"/> and every enclosing <see cref="CanvasGroup"/> (up to one
/// that ignores its parents) is interactable. Pressing a control gives it keyboard focus. Each change of pointer,
/// focus or interactability calls <see cref="DoStateTransition"/> with <see cref="currentSelectionState"/>;
/// application controls override it (or the pointer handlers, calling the base) to paint themselves.
/// </remarks>
public class Selectable : Behaviour, IPointerEnterHandler, IPointerExitHandler, IPointerDownHandler, IPointerUpHandler, ISelectHandler, IDeselectHandler
{
    private bool m_Interactable = true;
    private bool m_GroupsAllowed = true;

    /// <summary>Whether the control itself accepts input.</summary>
    public bool interactable
    {
        get => m_Interactable;
        set
        {
            if (m_Interactable == value) return;
            m_Interactable = value;
            if (!value && IsSelected()) EventSystem.Of(gameObject.App).SetSelectedGameObject(null);
            if (isActiveAndEnabled) DoStateTransition(currentSelectionState, false);
        }
    }

    /// <summary>The graphic tinted by the default transition.</summary>
    public Graphic? targetGraphic { get; set; }
    /// <summary>The default transition.</summary>
    public SelectableTransition transition { get; set; } = SelectableTransition.ColorTint;
    /// <summary>The tints of the default transition.</summary>
    public ColorBlock colors { get; set; } = ColorBlock.defaultColorBlock;

    /// <summary>Whether the pointer is over the control.</summary>
    protected bool isPointerInside { get; set; }
    /// <summary>Whether a pointer is pressing the control.</summary>
    protected bool isPointerDown { get; set; }
    /// <summary>Whether the control has keyboard focus.</summary>
    protected bool hasSelection { get; set; }

    /// <summary>The state the control is in now.</summary>
    public SelectionState currentSelectionState
    {
        get
        {
            if (!IsInteractable()) return SelectionState.Disabled;
            if (isPointerDown) return SelectionState.Pressed;
            if (hasSelection) return SelectionState.Selected;
            if (isPointerInside) return SelectionState.Highlighted;
            return SelectionState.Normal;
        }
    }

    /// <summary>Whether the control and its enclosing canvas groups accept input.</summary>
    public virtual bool IsInteractable() => m_Interactable && GroupsAllowInteraction();

    /// <summary>Whether the object is active and the control enabled.</summary>
    public bool IsActive() => isActiveAndEnabled;

    /// <summary>Whether the control has keyboard focus.</summary>
    public bool IsSelected() => IsAttached && ReferenceEquals(EventSystem.Of(gameObject.App).currentSelectedGameObject, gameObject);

    /// <summary>Whether the control is pressed by a pointer.</summary>
    public bool IsPressed() => IsActive() && isPointerDown;

    /// <summary>Gives the control keyboard focus.</summary>
    public virtual void Select()
    {
        if (IsInteractable()) EventSystem.Of(gameObject.App).SetSelectedGameObject(gameObject);
    }

    /// <summary>Shows a state; the default tints <see cref="targetGraphic"/>.</summary>
    protected virtual void DoStateTransition(SelectionState state, bool instant)
    {
        if (transition == SelectableTransition.ColorTint && targetGraphic is not null) targetGraphic.tintColor = colors.For(state);
    }

    /// <summary>Runs the transition for the current state while the control is interactable.</summary>
    protected void EvaluateAndTransitionToSelectionState()
    {
        if (!IsActive() || !IsInteractable()) return;
        DoStateTransition(currentSelectionState, false);
    }

    private bool GroupsAllowInteraction()
    {
        for (var t = IsAttached ? transform : null; t is not null; t = t.parent)
        {
            var g = t.gameObject.GetComponent<CanvasGroup>();
            if (g is null || !g.enabled) continue;
            if (!g.interactable) return false;
            if (g.ignoreParentGroups) break;
        }
        return true;
    }

    // Canvas groups have no change notification: the event system asks each enabled control once a frame.
    internal void CheckGroups()
    {
        bool allowed = GroupsAllowInteraction();
        if (allowed == m_GroupsAllowed) return;
        m_GroupsAllowed = allowed;
        if (isActiveAndEnabled) DoStateTransition(currentSelectionState, false);
    }

    /// <inheritdoc />
    protected internal override void OnEnable()
    {
        EventSystem.Of(gameObject.App).Register(this);
        isPointerInside = isPointerDown = false;
        m_GroupsAllowed = GroupsAllowInteraction();
        hasSelection = IsSelected();
        DoStateTransition(currentSelectionState, true);
    }

    /// <inheritdoc />
    protected internal override void OnDisable()
    {
        EventSystem.Of(gameObject.App).Unregister(this);
        isPointerInside = isPointerDown = hasSelection = false;
        DoStateTransition(SelectionState.Normal, true);
    }

    /// <inheritdoc />
    public virtual void OnPointerDown(PointerEventData eventData)
    {
        if (IsInteractable()) EventSystem.Of(gameObject.App).SetSelectedGameObject(gameObject, eventData);
        isPointerDown = true;
        EvaluateAndTransitionToSelectionState();
    }

    /// <inheritdoc />
    public virtual void OnPointerUp(PointerEventData eventData)
    {
        isPointerDown = false;
        EvaluateAndTransitionToSelectionState();
    }

    /// <inheritdoc />
    public virtual void OnPointerEnter(PointerEventData eventData)
    {
        isPointerInside = true;
        EvaluateAndTransitionToSelectionState();
    }

    /// <inheritdoc />
    public virtual void OnPointerExit(PointerEventData eventData)
    {
        isPointerInside = false;
        EvaluateAndTransitionToSelectionState();
    }

    /// <inheritdoc />
    public virtual void OnSelect(PointerEventData? eventData)
    {
        hasSelection = true;
        EvaluateAndTransitionToSelectionState();
    }

    /// <inheritdoc />
    public virtual void OnDeselect(PointerEventData? eventData)
    {
        hasSelection = false;
        EvaluateAndTransitionToSelectionState();
    }
}
