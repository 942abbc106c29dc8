namespace Qo.Engine.Ui;

/// <summary>Receives keyboard focus (the event system's selected object became this one).</summary>
public interface ISelectHandler
{
    /// <summary>The object became the selected one.</summary>
    void OnSelect(PointerEventData? eventData);
}

/// <summary>Loses keyboard focus.</summary>
public interface IDeselectHandler
{
    /// <summary>The object stopped being the selected one.</summary>
    void OnDeselect(PointerEventData? eventData);
}
