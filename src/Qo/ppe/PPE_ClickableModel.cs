using Qo.Engine;
using Qo.Engine.Ui;

namespace Qo.PPE;

// Makes one touch area of the figure tappable; it answers only while the area is enabled.
// The callback type and its field keep the names the content and scene data use.
[System.Diagnostics.CodeAnalysis.SuppressMessage("Naming", "CA1708", Justification = "field and delegate names are fixed")]
public class PPE_ClickableModel : Behaviour, IPointerClickHandler
{
    public delegate void OnClick(int idx, Transform target);

    public int m_Idx;
    public OnClick? onClick;

    public void SetCallback(int idx, OnClick callback)
    {
        m_Idx = idx;
        onClick = callback;
    }

    public void OnPointerClick(PointerEventData eventData)
    {
        var area = GetComponent<TouchArea2D>();
        if (area != null && !area.isActiveAndEnabled) return;
        onClick?.Invoke(m_Idx, transform);
    }
}
