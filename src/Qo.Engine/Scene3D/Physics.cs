using System.Numerics;

namespace Qo.Engine.Scene3D;

/// <summary>Ray picks against the colliders of the current app.</summary>
public static class Physics
{
    /// <summary>The nearest collider hit by the ray within the distance on the given layers.</summary>
    public static bool Raycast(Ray ray, out RaycastHit hit, float maxDistance = float.PositiveInfinity, int layerMask = ~0, bool hitTriggers = true)
    {
        hit = default;
        bool any = false;
        foreach (var h in RaycastAll(ray, maxDistance, layerMask, hitTriggers))
            if (!any || h.distance < hit.distance)
            {
                hit = h;
                any = true;
            }
        return any;
    }

    /// <summary>Every collider hit by the ray within the distance, nearest first.</summary>
    public static RaycastHit[] RaycastAll(Ray ray, float maxDistance = float.PositiveInfinity, int layerMask = ~0, bool hitTriggers = true)
    {
        var hits = new List<RaycastHit>();
        foreach (var c in App.Current.FindObjectsOfType<Collider>())
        {
            if (!c.isActiveAndEnabled || (!hitTriggers && c.isTrigger) || (layerMask & (1 << c.gameObject.layer)) == 0) continue;
            if (c.Raycast(ray, maxDistance, out var h)) hits.Add(h);
        }
        hits.Sort((a, b) => a.distance.CompareTo(b.distance));
        return [.. hits];
    }

    /// <summary>Whether two world boxes overlap.</summary>
    internal static bool Overlaps((Vector3 min, Vector3 max) a, (Vector3 min, Vector3 max) b) =>
        a.min.X <= b.max.X && a.max.X >= b.min.X && a.min.Y <= b.max.Y && a.max.Y >= b.min.Y && a.min.Z <= b.max.Z && a.max.Z >= b.min.Z;
}

/// <summary>Reports trigger entry and exit on the fixed step: a trigger collider and any other collider whose world boxes overlap.</summary>
public sealed class TriggerSystem : IFixedStepSystem
{
    private readonly HashSet<(Collider trigger, Collider other)> m_Touching = [];

    /// <inheritdoc />
    public void FixedStep(App app)
    {
        var live = app.FindObjectsOfType<Collider>().Where(c => c.isActiveAndEnabled).ToList();
        var now = new HashSet<(Collider, Collider)>();
        foreach (var trigger in live.Where(c => c.isTrigger))
        {
            var tb = trigger.bounds;
            foreach (var other in live)
                if (!ReferenceEquals(other, trigger) && other.gameObject != trigger.gameObject && Physics.Overlaps(tb, other.bounds))
                    now.Add((trigger, other));
        }
        foreach (var pair in now.Where(p => !m_Touching.Contains(p)).ToList())
            Notify(pair, enter: true);
        foreach (var pair in m_Touching.Where(p => !now.Contains(p)).ToList())
            Notify(pair, enter: false);
        m_Touching.Clear();
        m_Touching.UnionWith(now);
    }

    private static void Notify((Collider trigger, Collider other) pair, bool enter)
    {
        // Both sides hear of it, as each may be the one that cares (a dragged patient over a tarp, or the tarp itself).
        Send(pair.trigger, pair.other, enter);
        Send(pair.other, pair.trigger, enter);
    }

    private static void Send(Collider self, Collider other, bool enter)
    {
        if (self.IsDestroyed) return;
        foreach (var h in self.gameObject.GetComponents<ITriggerHandler>())
        {
            if (h is Behaviour { isActiveAndEnabled: false } && enter) continue;
            if (enter) h.OnTriggerEnter(other);
            else h.OnTriggerExit(other);
        }
    }
}
