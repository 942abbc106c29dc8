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
        var live = App.Current.Live<Collider>();
        for (int i = 0; i < live.Count; i++)
        {
            var c = live[i];
            if (!Hittable(c, layerMask, hitTriggers) || !c.Raycast(ray, maxDistance, out var h)) continue;
            if (!any || h.distance < hit.distance)
            {
                hit = h;
                any = true;
            }
        }
        return any;
    }

    /// <summary>Every collider hit by the ray within the distance, nearest first.</summary>
    public static RaycastHit[] RaycastAll(Ray ray, float maxDistance = float.PositiveInfinity, int layerMask = ~0, bool hitTriggers = true)
    {
        var hits = new List<RaycastHit>();
        var live = App.Current.Live<Collider>();
        for (int i = 0; i < live.Count; i++)
        {
            var c = live[i];
            if (Hittable(c, layerMask, hitTriggers) && c.Raycast(ray, maxDistance, out var h)) hits.Add(h);
        }
        hits.Sort((a, b) => a.distance.CompareTo(b.distance));
        return [.. hits];
    }

    private static bool Hittable(Collider c, int layerMask, bool hitTriggers) =>
        c.isActiveAndEnabled && (hitTriggers || !c.isTrigger) && (layerMask & (1 << c.gameObject.layer)) != 0;

    /// <summary>Whether two world boxes overlap.</summary>
    internal static bool Overlaps((Vector3 min, Vector3 max) a, (Vector3 min, Vector3 max) b) =>
        a.min.X <= b.max.X && a.max.X >= b.min.X && a.min.Y <= b.max.Y && a.max.Y >= b.min.Y && a.min.Z <= b.max.Z && a.max.Z >= b.min.Z;
}

/// <summary>Reports trigger entry and exit on the fixed step: a trigger collider and any other collider whose world boxes overlap.</summary>
public sealed class TriggerSystem : IFixedStepSystem
{
    private HashSet<(Collider trigger, Collider other)> m_Touching = [];
    private HashSet<(Collider trigger, Collider other)> m_Now = [];
    private readonly List<Collider> m_Live = [];
    private readonly List<(Collider trigger, Collider other)> m_Changed = [];

    /// <inheritdoc />
    public void FixedStep(App app)
    {
        var live = m_Live;
        live.Clear();
        var colliders = app.Live<Collider>();
        for (int i = 0; i < colliders.Count; i++)
            if (colliders[i].isActiveAndEnabled) live.Add(colliders[i]);
        var now = m_Now;
        now.Clear();
        foreach (var trigger in live)
        {
            if (!trigger.isTrigger) continue;
            var tb = trigger.bounds;
            foreach (var other in live)
                if (!ReferenceEquals(other, trigger) && other.gameObject != trigger.gameObject && Physics.Overlaps(tb, other.bounds))
                    now.Add((trigger, other));
        }
        live.Clear();
        // The handlers run after the sets are swapped, so one that moves colliders sees a consistent state next step.
        var touching = m_Touching;
        m_Touching = now;
        m_Now = touching;
        foreach (var pair in now)
            if (!touching.Contains(pair)) m_Changed.Add(pair);
        int entered = m_Changed.Count;
        foreach (var pair in touching)
            if (!now.Contains(pair)) m_Changed.Add(pair);
        for (int i = 0; i < m_Changed.Count; i++) Notify(m_Changed[i], enter: i < entered);
        m_Changed.Clear();
        touching.Clear();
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
        var components = self.gameObject.m_Components;
        for (int i = 0; i < components.Count; i++)
        {
            if (components[i] is not ITriggerHandler h || components[i].IsDestroyed) continue;
            if (h is Behaviour { isActiveAndEnabled: false } && enter) continue;
            if (enter) h.OnTriggerEnter(other);
            else h.OnTriggerExit(other);
        }
    }
}
