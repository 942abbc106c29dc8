/*
 * Puts one injury's label on the body chart by looking up its part in the QoConfig tables, and
 * shows or hides the marker. SetInjury fills and places it; SetState only switches visibility.
 */
using System.Numerics;
using Qo.Engine;
using Qo.Engine.Ui;
using Qo.Model;

namespace Qo.TriageSim.Play;

// A found injury marked on the body chart: front or back figure, left or right side, at the chart's spot for its part.
public sealed class InjurySpotUI : Behaviour
{
    public RectTransform? m_RectTransform;
    public RectTransform[] m_Parent = [];
    public Text? m_nameText;
    public GameObject? m_DetailObject;

    public void SetInjury(Injury injury, List<string>? answers)
    {
        _ = answers;
        if (injury.part <= 0) return;
        if (m_nameText != null) m_nameText.text = QoUtil.GetInjuryText(injury.injury, injury.degree);
        // The name is already written here, so an unlisted part keeps its new text but its old
        // place.
        if (!QoConfig.ANATOMY_MALE_DIR.TryGetValue(injury.part, out var dir)) return;
        // dir holds the parent index, the X multiplier and the position index; the uint casts also
        // reject negative indexes.
        if ((uint)dir[0] >= (uint)m_Parent.Length || (uint)dir[2] >= (uint)QoConfig.ANATOMY_MALE_POS.Length) return;
        m_RectTransform ??= gameObject.rectTransform;
        if (m_RectTransform == null) return;
        var pos = QoConfig.ANATOMY_MALE_POS[dir[2]];
        m_RectTransform.SetParent(m_Parent[dir[0]], worldPositionStays: false);
        m_RectTransform.anchoredPosition = new Vector2(dir[1] * pos.X, pos.Y);
        m_RectTransform.localScale = Vector3.One;
    }

    public void SetState(bool found, List<AidData>? history)
    {
        _ = history;
        gameObject.SetActive(found);
        m_DetailObject?.SetActive(found);
    }
}
