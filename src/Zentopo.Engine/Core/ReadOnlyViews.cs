namespace Zentopo.Engine;

/// <summary>
/// A read-only look at a list the engine owns, for hosts that walk engine state every frame:
/// indexing and <c>foreach</c> allocate nothing, and the list cannot be changed through it.
/// </summary>
public readonly struct ReadOnlyItems<T>
{
    readonly List<T> _items;

    public ReadOnlyItems(List<T> items) => _items = items;

    public int Count => _items.Count;
    public T this[int index] => _items[index];
    public List<T>.Enumerator GetEnumerator() => _items.GetEnumerator();
}

/// <summary>
/// A read-only look at a dictionary the engine owns: lookups and <c>foreach</c> allocate nothing,
/// and the dictionary cannot be changed through it.
/// </summary>
public readonly struct ReadOnlyTable<TKey, TValue>
    where TKey : notnull
{
    readonly Dictionary<TKey, TValue> _items;

    public ReadOnlyTable(Dictionary<TKey, TValue> items) => _items = items;

    public int Count => _items.Count;
    public TValue this[TKey key] => _items[key];
    public bool ContainsKey(TKey key) => _items.ContainsKey(key);
    public bool TryGetValue(TKey key, out TValue value) => _items.TryGetValue(key, out value!);
    public Dictionary<TKey, TValue>.Enumerator GetEnumerator() => _items.GetEnumerator();
}
