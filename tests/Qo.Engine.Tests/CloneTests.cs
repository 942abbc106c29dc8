/*
 * Clones an object tree holding a component whose fields point inside and outside that tree, then
 * checks where the copy's fields point. References to members of the tree, including those in
 * lists and delegate targets, must lead to their counterparts in the copy, while outside
 * references stay shared.
 */
using Qo.Engine.Hosting;

namespace Qo.Engine.Tests;

public class CloneTests
{
    private sealed class Row : Behaviour
    {
        public GameObject? m_Label;
        public Row? m_Self;
        public GameObject? m_Outside;
        public List<GameObject> m_Parts = [];
        public Action? OnTap;
        public int Awakes;
        public void Tapped() => Awakes += 100;
        protected internal override void Awake() => Awakes++;
    }

    [Fact]
    public void CloneRemapsReferencesInsideTheTreeAndKeepsOutsideOnes()
    {
        using var host = new HeadlessHost();
        var outside = new GameObject("outside");
        var proto = new GameObject("proto");
        var label = new GameObject("label");
        label.transform.SetParent(proto.transform);
        var row = proto.AddComponent<Row>();
        row.m_Label = label;
        row.m_Self = row;
        row.m_Outside = outside;
        row.m_Parts = [label, outside];
        row.OnTap = row.Tapped;
        // The prototype is switched off after its row has already run Awake once, so the copy's
        // Awake waits for the SetActive(true) below.
        proto.SetActive(false);

        var parent = new GameObject("list");
        var copy = EngineObject.Instantiate(proto, parent.transform);
        copy.SetActive(true);
        var crow = copy.GetComponent<Row>()!;

        Assert.NotSame(row, crow);
        Assert.Same(copy.transform.Find("label")!.gameObject, crow.m_Label);
        Assert.Same(crow, crow.m_Self);
        Assert.Same(outside, crow.m_Outside);
        Assert.Equal([crow.m_Label!, outside], crow.m_Parts);
        Assert.NotSame(row.m_Parts, crow.m_Parts);
        crow.OnTap!();
        // The sum is 1 copied from the prototype, 1 from the copy's own Awake and 100 from the
        // tap. The prototype staying at 1 proves the delegate was retargeted.
        Assert.Equal(102, crow.Awakes);
        Assert.Equal(1, row.Awakes);
        Assert.Same(parent.transform, copy.transform.parent);
        Assert.Equal(1, proto.transform.childCount);
    }
}
