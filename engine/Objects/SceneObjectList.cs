using System.Collections;

namespace tevro.engine;

/// <summary>
/// The children of an object or the roots of a scene, in order. Each object knows its slot, so one that leaves
/// only empties it: the list closes up when it is next read (or once a quarter of it is empty), in one pass.
/// Taking many siblings out one by one costs the same per object however many there are, and every read sees
/// them gone already.
/// </summary>
internal sealed class SceneObjectList : IReadOnlyList<SceneObject>
{
    private SceneObject?[] _items = [];
    private int _count;         // slots in use, empty ones included
    private int _holes;
    private int _firstHole;     // where closing up starts; good while there are holes
    // Bumped by every change a reader could see, so that a walk over the list notices it as over a List.
    private int _version;

    public int Count
    {
        get
        {
            if (_holes != 0) CloseUp();
            return _count;
        }
    }

    public SceneObject this[int index]
    {
        get
        {
            if (_holes != 0) CloseUp();
            if ((uint)index >= (uint)_count) throw new ArgumentOutOfRangeException(nameof(index));
            return _items[index]!;
        }
    }

    /// <summary>At the end; a list that is never read closes up here, so it does not grow without end.</summary>
    public void Add(SceneObject o)
    {
        if (_holes * 4 > _count) CloseUp();
        if (_count == _items.Length) Array.Resize(ref _items, Math.Max(4, _count * 2));
        o.Slot = _count;
        _items[_count++] = o;
        _version++;
    }

    public void Insert(int index, SceneObject o)
    {
        if (_holes != 0) CloseUp();
        if ((uint)index > (uint)_count) throw new ArgumentOutOfRangeException(nameof(index));
        if (_count == _items.Length) Array.Resize(ref _items, Math.Max(4, _count * 2));
        Array.Copy(_items, index, _items, index + 1, _count - index);
        _items[index] = o;
        _count++;
        Renumber(index);
        _version++;
    }

    public bool Remove(SceneObject o)
    {
        var at = IndexOf(o);
        if (at < 0) return false;
        _count--;
        Array.Copy(_items, at + 1, _items, at, _count - at);
        _items[_count] = null;
        Renumber(at);
        _version++;
        return true;
    }

    public int IndexOf(SceneObject o)
    {
        if (_holes != 0) CloseUp();
        return Holds(o) ? o.Slot : -1;
    }

    /// <summary>Takes an object out in constant time: its slot is emptied and closed up later.</summary>
    public void Leave(SceneObject o)
    {
        if (!Holds(o)) return;
        var at = o.Slot;
        _items[at] = null;
        if (_holes++ == 0 || at < _firstHole) _firstHole = at;
        _version++;
    }

    private bool Holds(SceneObject o) => (uint)o.Slot < (uint)_count && ReferenceEquals(_items[o.Slot], o);

    /// <summary>Closes the empty slots in one pass; the others keep their order.</summary>
    private void CloseUp()
    {
        var items = _items;
        var n = _firstHole;
        for (var i = _firstHole; i < _count; i++)
        {
            var o = items[i];
            if (o is null) continue;
            o.Slot = n;
            items[n++] = o;
        }
        Array.Clear(items, n, _count - n);
        _count = n;
        _holes = 0;
    }

    private void Renumber(int from)
    {
        for (var i = from; i < _count; i++) _items[i]!.Slot = i;
    }

    public void CopyTo(SceneObject[] array)
    {
        if (_holes != 0) CloseUp();
        Array.Copy(_items, array, _count);
    }

    public SceneObject[] ToArray()
    {
        if (_holes != 0) CloseUp();
        return _items.AsSpan(0, _count).ToArray()!;
    }

    public Enumerator GetEnumerator() => new(this);
    IEnumerator<SceneObject> IEnumerable<SceneObject>.GetEnumerator() => GetEnumerator();
    IEnumerator IEnumerable.GetEnumerator() => GetEnumerator();

    public struct Enumerator : IEnumerator<SceneObject>
    {
        private readonly SceneObjectList _list;
        private readonly int _version;
        private int _index;

        internal Enumerator(SceneObjectList list)
        {
            if (list._holes != 0) list.CloseUp();
            _list = list;
            _version = list._version;
            _index = -1;
            Current = null!;
        }

        public SceneObject Current { get; private set; }
        object IEnumerator.Current => Current;

        public bool MoveNext()
        {
            if (_version != _list._version) throw new InvalidOperationException("Collection was modified; enumeration operation may not execute.");
            if (++_index >= _list._count) return false;
            Current = _list._items[_index]!;
            return true;
        }

        public void Reset()
        {
            if (_version != _list._version) throw new InvalidOperationException("Collection was modified; enumeration operation may not execute.");
            _index = -1;
        }

        public readonly void Dispose() { }
    }
}
