/*
 * Redraws the row of icons from m_CurrIdx: each accepted move ends in Mark, which resets the row
 * and then marks from the current step on. Start applies an index set beforehand.
 */
using System.Numerics;
using Qo.Engine;

namespace Qo.Procedures;

// The row of step icons over the blood-draw scene. The current step is marked green and the two after it grey.
public class ProgressIconManager : Behaviour
{
    public const string NEXT_HEX = "919191";
    public const int MARKED = 3;
    public static readonly Vector2 BELOW = new(0.5f, 1f);
    public static readonly Vector2 ABOVE = new(0.5f, -0.7f);

    public int m_CurrIdx;
    public List<ProgressIcon> m_ProgressIcons = [];

    protected override void Start()
    {
        if (InRange(m_CurrIdx))
        {
            ResetIcons();
            SetIndex(m_CurrIdx);
        }
        for (int i = 0; i < m_ProgressIcons.Count; i++)
        {
            // Neighbouring labels get opposite pivots, so they stand at different heights.
            if (m_ProgressIcons[i].m_Text is { } label) label.rectTransform.pivot = i % 2 == 1 ? BELOW : ABOVE;
        }
    }

    public void ResetIcons()
    {
        foreach (var icon in m_ProgressIcons) icon.SetProgressIcon(false);
    }

    public void SetIndex(int index)
    {
        if (!InRange(index)) return;
        m_CurrIdx = index;
        Mark();
    }

    public void SetNextIndex()
    {
        // Tests the index before the step, so it can end one past the last icon: with 5 icons, 4
        // becomes 5, nothing is marked and further calls do nothing.
        if (!InRange(m_CurrIdx)) return;
        m_CurrIdx++;
        Mark();
    }

    private void Mark()
    {
        ResetIcons();
        for (int k = 0; k < MARKED; k++)
        {
            // Near the end fewer are marked: with 5 icons at index 3, 3 is green and 4 grey.
            if (InRange(m_CurrIdx + k)) m_ProgressIcons[m_CurrIdx + k].SetProgressIcon(true, k == 0 ? null : NEXT_HEX);
        }
    }

    private bool InRange(int index) => index >= 0 && index < m_ProgressIcons.Count;
}
