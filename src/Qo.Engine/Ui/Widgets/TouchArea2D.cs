using System.Numerics;

namespace Qo.Engine.Ui;

/// <summary>A tagged touch area over a UI rectangle (or a circle in it) that screen points can be tested against.</summary>
/// <remarks>The object's tag names the area for queries. While <see cref="raycastTarget"/> is on, the area also takes
/// pointer events like a graphic, so handlers on its object hear taps on it. Disabling the component takes the area out
/// of both.</remarks>
public class TouchArea2D : Behaviour, IUiRaycastTarget
{
    /// <inheritdoc />
    public bool raycastTarget { get; set; } = true;

    /// <summary>Above zero the area is a circle of this radius (reference units) around the rectangle's centre.</summary>
    public float radius { get; set; }

    /// <summary>Whether a y-up screen point lies in the area.</summary>
    public bool OverlapPoint(Vector2 screenYUp)
    {
        if (transform is not RectTransform rt || !rt.ScreenToLocal(screenYUp, out var local)) return false;
        var r = rt.rect;
        return radius > 0 ? Vector2.Distance(local, r.center) <= radius : r.Contains(local);
    }

    /// <inheritdoc />
    public bool HitTest(Vector2 screenYUp) => OverlapPoint(screenYUp);

    /// <summary>Every enabled area of active objects containing a y-up screen point, topmost (drawn last) first; only areas with the tag when given.</summary>
    public static List<TouchArea2D> OverlapPointAll(App app, Vector2 screenYUp, string? tag = null)
    {
        var hits = new List<TouchArea2D>();
        foreach (var canvas in UiDrawCollector.RootCanvases(app))
        {
            var inCanvas = canvas.GetComponentsInChildren<TouchArea2D>()
                .Where(a => a.isActiveAndEnabled && (tag is null || a.CompareTag(tag)) && a.OverlapPoint(screenYUp))
                .Reverse();
            hits.InsertRange(0, inCanvas);
        }
        return hits;
    }

    /// <summary>The names of the objects of <see cref="OverlapPointAll"/>.</summary>
    public static string[] NamesAt(App app, Vector2 screenYUp, string? tag = null) => [.. OverlapPointAll(app, screenYUp, tag).Select(a => a.name)];
}
