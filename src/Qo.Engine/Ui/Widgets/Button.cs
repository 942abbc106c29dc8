namespace Qo.Engine.Ui;

/// <summary>A control that runs its listeners when clicked.</summary>
public class Button : Selectable, IPointerClickHandler
{
    /// <summary>The click event of a button.</summary>
    public class ButtonClickedEvent : UiEvent
    {
    }

    /// <summary>Listeners run on each click while the button is interactable.</summary>
    public ButtonClickedEvent onClick { get; set; } = new();

    /// <inheritdoc />
    public virtual void OnPointerClick(PointerEventData eventData) => Press();

    /// <summary>Runs the click listeners when the button is active and interactable.</summary>
    protected void Press()
    {
        if (!IsActive() || !IsInteractable()) return;
        onClick.Invoke();
    }
}
