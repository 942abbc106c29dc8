/*
 * Holds a stack of nested screen clips and makes its top entry raylib's scissor rectangle. Pushing
 * cuts the new rectangle to the current top, popping uncovers the entry below, and an empty stack
 * turns the scissor off.
 */
using Qo.Engine.Rendering;
using Raylib_cs;

namespace Qo.Desktop;

internal sealed partial class RaylibRenderer
{
    // Screen rectangles in whole pixels, each already cut to the one below it.
    private readonly List<(int x, int y, int w, int h)> m_Clips = [];

    private void PushClip(RectF rect)
    {
        // Rounds outward: an edge pair of 10.4 and 20.2 becomes 10 and 21.
        int x0 = (int)MathF.Floor(rect.x), y0 = (int)MathF.Floor(rect.y);
        int x1 = (int)MathF.Ceiling(rect.xMax), y1 = (int)MathF.Ceiling(rect.yMax);
        if (m_Clips.Count > 0)
        {
            var (px, py, pw, ph) = m_Clips[^1];
            x0 = Math.Max(x0, px);
            y0 = Math.Max(y0, py);
            x1 = Math.Min(x1, px + pw);
            y1 = Math.Min(y1, py + ph);
        }
        // Without overlap the size is zero, not negative, and the entry still matches its later
        // pop.
        m_Clips.Add((x0, y0, Math.Max(0, x1 - x0), Math.Max(0, y1 - y0)));
        ApplyClip();
    }

    private void PopClip()
    {
        if (m_Clips.Count == 0)
        {
            WarnOnce("unbalanced-pop", "a clip was popped that was never pushed");
            return;
        }
        m_Clips.RemoveAt(m_Clips.Count - 1);
        ApplyClip();
    }

    private void ApplyClip()
    {
        if (m_Clips.Count == 0)
        {
            Raylib.EndScissorMode();
            return;
        }
        var (x, y, w, h) = m_Clips[^1];
        Raylib.BeginScissorMode(x, y, w, h);
    }
}
