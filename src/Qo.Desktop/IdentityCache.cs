using System.Runtime.CompilerServices;

namespace Qo.Desktop;

/// <summary>GPU copies of engine objects keyed by object identity; copies of objects nobody holds any more are released.</summary>
/// <remarks>
/// The engine objects carry no handle of ours, so a weak table maps them to their entries; a list of weak references
/// lets <see cref="Sweep"/> find the entries whose object was collected and release them on the GL thread.
/// </remarks>
internal sealed class IdentityCache<TKey, TEntry>(Action<TEntry> release)
    where TKey : class
    where TEntry : class
{
    private readonly ConditionalWeakTable<TKey, TEntry> m_Table = [];
    private readonly List<(WeakReference<TKey> key, TEntry entry)> m_All = [];

    public int Count => m_All.Count;

    public bool TryGet(TKey key, out TEntry entry) => m_Table.TryGetValue(key, out entry!);

    public void Add(TKey key, TEntry entry)
    {
        m_Table.AddOrUpdate(key, entry);
        m_All.Add((new WeakReference<TKey>(key), entry));
    }

    /// <summary>Releases the entries of collected objects.</summary>
    public void Sweep()
    {
        for (int i = m_All.Count - 1; i >= 0; i--)
        {
            if (m_All[i].key.TryGetTarget(out _)) continue;
            release(m_All[i].entry);
            m_All.RemoveAt(i);
        }
    }

    /// <summary>Releases every entry.</summary>
    public void Clear()
    {
        foreach (var (key, entry) in m_All)
        {
            release(entry);
            if (key.TryGetTarget(out var k)) m_Table.Remove(k);
        }
        m_All.Clear();
    }
}
