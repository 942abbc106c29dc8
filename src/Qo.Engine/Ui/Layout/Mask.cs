using System.Numerics;

namespace Qo.Engine.Ui;

/// <summary>Clips its object's children to the object's rectangle, for drawing and for pointer hits; its own graphic can be hidden.</summary>
/// <remarks>Clipping is by the rectangle's screen bounds (the shape of the masking graphic is not used).</remarks>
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

/// <summary>Pointer hit tests through clipping: a point outside any enclosing clip rectangle hits nothing below it.</summary>
public static class UiClipping
{
    /// <summary>Whether a y-up screen point lies inside every active clipper enclosing the component's object (its own included).</summary>
    /// <remarks>The event system asks this before it accepts a hit on a raycast target.</remarks>
    public static bool PassesClipping(Component target, Vector2 screenYUp)
    {
        for (var t = target.transform; t is not null; t = t.parent)
        {
            if (t is not RectTransform rt) continue;
            foreach (var c in t.gameObject.Components)
                if (c is IUiClipper { Clips: true } && c is Behaviour { enabled: true } && !rt.ContainsScreenPoint(screenYUp)) return false;
        }
        return true;
    }

    /// <summary>Whether the object's own graphic is hidden by a mask that shows only its children.</summary>
    public static bool HidesOwnGraphic(GameObject go)
    {
        foreach (var c in go.Components)
            if (c is Mask { enabled: true, showMaskGraphic: false }) return true;
        return false;
    }
}
