using Qo.Engine;
using Qo.Engine.Ui;

namespace Qo.Records;

// A trainer's read-only evaluation page: a title top left, figures top right and a list of rows, filled from one record.
public abstract class EvaluationUI : QoPage
{
    public Text? m_TopLeftText;
    public Text?[] m_TopRightTexts = [];
    public Transform? m_ListContents;
    public string m_ListItemPrefab = "";

    public abstract void SetData(object data);

    protected void SetTopRight(int index, string text)
    {
        if (index < m_TopRightTexts.Length && m_TopRightTexts[index]) m_TopRightTexts[index]!.text = text;
    }

    protected void ClearList()
    {
        if (m_ListContents == null) return;
        foreach (var child in m_ListContents.Children.ToArray()) EngineObject.Destroy(child.gameObject);
        m_ListContents.localPosition = System.Numerics.Vector3.Zero;
    }
}
