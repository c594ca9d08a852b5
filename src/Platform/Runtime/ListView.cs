using System.Collections;

namespace Platform.Runtime;

/// <summary>
/// A read-only view of a list that <c>foreach</c> walks without allocating (the list's own struct enumerator), for
/// the hierarchy's lists that every frame walks: children, root objects, loaded scenes.
/// </summary>
public readonly struct ListView<T> : IReadOnlyList<T>
{
    private readonly List<T> _list;

    internal ListView(List<T> list) => _list = list;

    public int Count => _list.Count;

    public T this[int index] => _list[index];

    public List<T>.Enumerator GetEnumerator() => _list.GetEnumerator();

    IEnumerator<T> IEnumerable<T>.GetEnumerator() => _list.GetEnumerator();

    IEnumerator IEnumerable.GetEnumerator() => _list.GetEnumerator();
}
