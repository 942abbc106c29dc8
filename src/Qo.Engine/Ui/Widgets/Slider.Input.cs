/*
 * Turns pointer presses and drags into slider values. A press records in m_Offset where the handle
 * was grabbed, or moves the value at once; later drags subtract that offset along the track, while
 * dial mode works from the pointer's angle alone. Both paths end in normalizedValue, whose setter
 * clamps, rounds and notifies.
 */
using System.Numerics;

namespace Qo.Engine.Ui;

public partial class Slider
{
    /// <inheritdoc />
    protected internal override void OnEnable()
    {
        base.OnEnable();
        // Stored directly rather than through Set, so enabling runs no listeners; the visuals must
        // then be refreshed by hand.
        m_Value = Clamp(m_Value);
        UpdateVisuals();
    }

    /// <inheritdoc />
    public override void OnPointerDown(PointerEventData eventData)
    {
        if (!MayDrag()) return;
        base.OnPointerDown(eventData);
        // Cleared on each press, or an earlier handle grab would shift this one.
        m_Offset = Vector2.Zero;
        // Pressing the handle keeps the grab point so the value does not jump; pressing the track jumps there.
        if (inputMode == SliderInputMode.Linear && m_HandleRect is not null && m_HandleRect.ContainsScreenPoint(eventData.position)
            && m_HandleRect.ScreenToLocal(eventData.position, out var local))
            m_Offset = local;
        else
            UpdateDrag(eventData.position);
    }

    /// <inheritdoc />
    public void OnDrag(PointerEventData eventData)
    {
        if (MayDrag()) UpdateDrag(eventData.position);
    }

    /// <inheritdoc />
    public void OnInitializePotentialDrag(PointerEventData eventData) => eventData.useDragThreshold = false;

    private void UpdateDrag(Vector2 screenYUp)
    {
        if (inputMode == SliderInputMode.Angle)
        {
            UpdateAngle(screenYUp);
            return;
        }
        var track = Track;
        if (!track.ScreenToLocal(screenYUp, out var local)) return;
        local -= m_Offset;
        var r = track.rect;
        float size = Axis == 0 ? r.width : r.height;
        if (size <= 0) return;
        float t = Math.Clamp(((Axis == 0 ? local.X - r.xMin : local.Y - r.yMin)) / size, 0f, 1f);
        // Reversed directions count from the far end: a quarter along from the left gives 0.75 for
        // RightToLeft.
        normalizedValue = Reversed ? 1 - t : t;
    }

    /// <summary>The dial angle of a y-up screen point around the track's centre, in degrees counter-clockwise from +x.</summary>
    public float AngleOf(Vector2 screenYUp)
    {
        var track = Track;
        var centre = Vector2.Transform(track.rect.center, track.LocalToScreen);
        var d = screenYUp - centre;
        return MathF.Atan2(d.Y, d.X) * MathUtil.Rad2Deg;
    }

    /// <summary>
    /// Atan2 gives -180 to 180, so whole turns are tried to reach the band: with 0..360, -170
    /// becomes 190 and gives about 0.53. On a tie the lowest turn wins. A negative span works too:
    /// 225 to -45 puts 90 at 0.5.
    /// </summary>
    private void UpdateAngle(Vector2 screenYUp)
    {
        float span = maxAngle - minAngle;
        if (MathF.Abs(span) < 1e-4f) return;
        float a = AngleOf(screenYUp);
        float lo = MathF.Min(minAngle, maxAngle), hi = MathF.Max(minAngle, maxAngle);
        float best = a, bestDist = float.MaxValue;
        for (int k = -2; k <= 2; k++)
        {
            float c = a + 360f * k;
            float dist = c < lo ? lo - c : c > hi ? c - hi : 0;
            if (dist < bestDist)
            {
                bestDist = dist;
                best = c;
            }
        }
        normalizedValue = (Math.Clamp(best, lo, hi) - minAngle) / span;
    }
}
