namespace Qo.Engine.Scene3D;

/// <summary>Reports colliders of a tag entering and leaving the trigger colliders on its object.</summary>
/// <remarks>
/// A collider matches when its object or one of that object's parents carries <see cref="tagFilter"/> (an empty filter
/// matches every collider), so a model whose colliders sit on child bones still counts as the tagged object. The
/// match is decided on entry: a collider that entered is reported leaving even if its tag changed meanwhile, and a
/// collider disabled or destroyed inside the volume is reported leaving on the next fixed step. Main thread only.
/// </remarks>
public sealed class TriggerVolume : Behaviour, ITriggerHandler
{
    private readonly List<Collider> m_Inside = [];

    /// <summary>The tag of the colliders reported; empty for all.</summary>
    public string tagFilter { get; set; } = "";

    /// <summary>Called when a matching collider starts overlapping.</summary>
    public Action<Collider>? entered { get; set; }

    /// <summary>Called when a matching collider stops overlapping (or is disabled or destroyed).</summary>
    public Action<Collider>? exited { get; set; }

    /// <summary>How many matching colliders overlap now.</summary>
    public int count => m_Inside.Count;

    /// <summary>Whether a collider counts for this volume by its tag.</summary>
    public bool Matches(Collider other)
    {
        if (tagFilter.Length == 0) return true;
        for (var t = other.transform; t is not null; t = t.parent)
            if (t.gameObject.CompareTag(tagFilter)) return true;
        return false;
    }

    /// <summary>Whether a collider that matched is inside now.</summary>
    public bool Contains(Collider other) => m_Inside.Contains(other);

    // The list holds a collider once per trigger collider of this object it overlaps, so leaving one of two
    // overlapping volumes is not yet leaving.
    void ITriggerHandler.OnTriggerEnter(Collider other)
    {
        if (!HasTrigger()) return;
        bool inside = m_Inside.Contains(other);
        if (!inside && !Matches(other)) return;
        m_Inside.Add(other);
        if (!inside) entered?.Invoke(other);
    }

    void ITriggerHandler.OnTriggerExit(Collider other)
    {
        if (!m_Inside.Remove(other) || m_Inside.Contains(other)) return;
        exited?.Invoke(other);
    }

    // Trigger pairs are reported to both objects; an object that only has solid colliders is the one entering, not a volume.
    private bool HasTrigger()
    {
        var components = gameObject.Components;
        for (int i = 0; i < components.Count; i++)
            if (components[i] is Collider { isTrigger: true } c && c.isActiveAndEnabled) return true;
        return false;
    }
}
