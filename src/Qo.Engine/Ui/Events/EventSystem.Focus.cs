using System.Numerics;

namespace Qo.Engine.Ui;

public sealed partial class EventSystem
{
    /// <summary>Moves the focus from a field to the next one in reading order (top to bottom, then left to right), or to the previous one, wrapping at the ends.</summary>
    /// <remarks>Only fields a tap at their centre would reach count: fields under an open popup or clipped away are skipped. Returns the field that took the focus, or null when there is no other.</remarks>
    public InputField? MoveFocus(Selectable from, bool backwards)
    {
        var app = from.gameObject.App;
        UiDrawCollector.ApplyLayouts(from.gameObject.transform.root.gameObject);
        var fields = m_Selectables
            .OfType<InputField>()
            .Where(f => ReferenceEquals(f, from) || (f.IsActive() && f.IsInteractable() && Reachable(app, f)))
            .Select(f => (field: f, at: f.gameObject.rectTransform!.ScreenRectYDown))
            .OrderBy(f => MathF.Round(f.at.y))
            .ThenBy(f => f.at.x)
            .Select(f => f.field)
            .ToList();
        int index = fields.IndexOf(from as InputField ?? fields.FirstOrDefault()!);
        if (fields.Count < 2 || index < 0) return null;
        var next = fields[(index + (backwards ? fields.Count - 1 : 1)) % fields.Count];
        SetSelectedGameObject(next.gameObject);
        next.ActivateInputField();
        return next;
    }

    private static bool Reachable(App app, Selectable s)
    {
        var centre = s.gameObject.rectTransform!.ScreenRectYDown.center;
        var hit = Raycast(app, new Vector2(centre.X, app.ScreenHeight - centre.Y));
        for (var t = hit?.transform; t != null; t = t.parent)
            if (ReferenceEquals(t.gameObject, s.gameObject)) return true;
        return false;
    }
}
