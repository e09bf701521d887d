using System.Collections;

namespace tevro.engine;

/// <summary>
/// The children of an object or the roots of a scene, in order. One destroyed is only marked as leaving and
/// keeps its place until the list is next read, when all that left go in one pass: destroying many siblings one
/// by one costs the same per object however many there are, and every read sees them gone already.
/// </summary>
internal sealed class SceneObjectList : IReadOnlyList<SceneObject>
{
    private readonly List<SceneObject> _items = new();
    private int _leaving;
    // Bumped by every change a reader could see, so that a walk over the list notices it as over a List.
    private int _version;

    public int Count
    {
        get
        {
            if (_leaving != 0) Sweep();
            return _items.Count;
        }
    }

    public SceneObject this[int index]
    {
        get
        {
            if (_leaving != 0) Sweep();
            return _items[index];
        }
    }

    /// <summary>The list without those that left, for walks inside the engine that change nothing.</summary>
    public List<SceneObject> Items
    {
        get
        {
            if (_leaving != 0) Sweep();
            return _items;
        }
    }

    /// <summary>At the end, without taking out those leaving first: they keep their places until then.</summary>
    public void Add(SceneObject o)
    {
        _items.Add(o);
        _version++;
    }

    public void Insert(int index, SceneObject o)
    {
        if (_leaving != 0) Sweep();
        _items.Insert(index, o);
        _version++;
    }

    public bool Remove(SceneObject o)
    {
        if (_leaving != 0) Sweep();
        if (!_items.Remove(o)) return false;
        _version++;
        return true;
    }

    public int IndexOf(SceneObject o)
    {
        if (_leaving != 0) Sweep();
        return _items.IndexOf(o);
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
        _items.RemoveAll(LeftList);
        _leaving = 0;
    }

    private static readonly Predicate<SceneObject> LeftList = o =>
    {
        if (!o.Leaving) return false;
        o.Leaving = false;
        return true;
    };

    public SceneObject[] ToArray() => Items.ToArray();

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
            if (++_index >= _list._items.Count) return false;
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
