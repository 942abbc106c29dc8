using System.Collections;

namespace Qo.Engine;

/// <summary>A read-only view of an engine list whose <c>foreach</c> allocates nothing (scene code walks components
/// and children every frame).</summary>
public readonly struct ListView<T> : IReadOnlyList<T>
{
    private readonly List<T> m_List;

    internal ListView(List<T> list) => m_List = list;

    /// <inheritdoc />
    public int Count => m_List.Count;

    /// <inheritdoc />
    public T this[int index] => m_List[index];

    /// <summary>The list's own enumerator (a struct).</summary>
    public List<T>.Enumerator GetEnumerator() => m_List.GetEnumerator();

    IEnumerator<T> IEnumerable<T>.GetEnumerator() => m_List.GetEnumerator();

    IEnumerator IEnumerable.GetEnumerator() => m_List.GetEnumerator();
}
