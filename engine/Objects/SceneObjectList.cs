using System.Collections;

namespace tevro.engine;

/// <summary>
/// The children of an object or the roots of a scene, in order. One destroyed is only marked as leaving and
/// keeps its place until the list is next read, when all that left go in one pass: destroying many siblings one
/// by one costs the same per object however many there are, and every read sees them gone already.
/// </summary>
internal sealed class SceneObjectList : IReadOnlyList<SceneObject>
{
    private SceneObject[] _items = [];
    private int _count;
    private int _leaving;
    // Bumped by every change a reader could see, so that a walk over the list notices it as over a List.
    private int _version;

    public int Count
    {
        get
        {
            if (_leaving != 0) Sweep();
            return _count;
        }
    }

    public SceneObject this[int index]
    {
        get
        {
            if (_leaving != 0) Sweep();
            if ((uint)index >= (uint)_count) throw new ArgumentOutOfRangeException(nameof(index));
            return _items[index];
        }
    }

    /// <summary>At the end, without taking out those leaving first: they keep their places until then.</summary>
    public void Add(SceneObject o)
    {
        if (_count == _items.Length) Array.Resize(ref _items, Math.Max(4, _count * 2));
        _items[_count++] = o;
        _version++;
    }

    public void Insert(int index, SceneObject o)
    {
        if (_leaving != 0) Sweep();
        if ((uint)index > (uint)_count) throw new ArgumentOutOfRangeException(nameof(index));
        if (_count == _items.Length) Array.Resize(ref _items, Math.Max(4, _count * 2));
        Array.Copy(_items, index, _items, index + 1, _count - index);
        _items[index] = o;
        _count++;
        _version++;
    }

    public bool Remove(SceneObject o)
    {
        var at = IndexOf(o);
        if (at < 0) return false;
        _count--;
        Array.Copy(_items, at + 1, _items, at, _count - at);
        _items[_count] = null!;
        _version++;
        return true;
    }

    public int IndexOf(SceneObject o)
    {
        if (_leaving != 0) Sweep();
        return Array.IndexOf(_items, o, 0, _count);
    }

    /// <summary>Marks a destroyed object of this list as gone; true when it is the first since the last sweep.</summary>
    public bool Leave(SceneObject o)
    {
        o.Leaving = true;
        _version++;
        return ++_leaving == 1;
    }

    /// <summary>Takes out every object that left, in one pass; the others keep their order.</summary>
    public void Sweep()
    {
        if (_leaving == 0) return;
        var items = _items;
        var n = 0;
        for (var i = 0; i < _count; i++)
        {
            var o = items[i];
            if (o.Leaving) o.Leaving = false;
            else items[n++] = o;
        }
        Array.Clear(items, n, _count - n);
        _count = n;
        _leaving = 0;
    }

    public void CopyTo(SceneObject[] array)
    {
        if (_leaving != 0) Sweep();
        Array.Copy(_items, array, _count);
    }

    public SceneObject[] ToArray()
    {
        if (_leaving != 0) Sweep();
        return _items.AsSpan(0, _count).ToArray();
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
            list.Sweep();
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
            Current = _list._items[_index];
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
