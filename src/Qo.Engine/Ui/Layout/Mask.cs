namespace Qo.Engine.Ui;

/// <summary>Clips its object's children to the object's rectangle, for drawing and for pointer hits; its own graphic can be hidden.</summary>
/// <remarks>Clipping is by the rectangle's screen bounds (the shape of the masking graphic is not used); the event system
/// skips raycast targets at points outside it.</remarks>
public sealed class Mask : Behaviour, IUiClipper
{
    /// <summary>Whether the graphic of the mask's own object is drawn (when false only its children show, clipped).</summary>
    public bool showMaskGraphic { get; set; } = true;

    /// <inheritdoc />
    public bool Clips => true;
}

/// <summary>Clips its object's children to the object's rectangle, for drawing and for pointer hits, without needing a graphic.</summary>
public sealed class RectMask : Behaviour, IUiClipper
{
    /// <inheritdoc />
    public bool Clips => true;
}

/// <summary>How masks change drawing.</summary>
public static class UiClipping
{
    /// <summary>Whether the object's own graphic is hidden by a mask that shows only its children.</summary>
    public static bool HidesOwnGraphic(GameObject go)
    {
        foreach (var c in go.Components)
            if (c is Mask { enabled: true, showMaskGraphic: false }) return true;
        return false;
    }
}
