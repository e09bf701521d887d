/*
 * Holds the components in one of two forms: a single field until a second component is added, an
 * array from then on. The array stays even when removals leave one component or none, so each
 * method first asks whether _items is null. Add and a successful Remove bump _version, and an
 * Enumerator compares it with the value it took when made, so a foreach throws once the list has
 * changed under it.
 */
using System.Collections;

namespace tevro.engine;

/// <summary>
/// The components of an object in the order they were added. Most objects have one, held without an array:
/// an object made and destroyed costs the collector two fewer objects.
/// </summary>
internal sealed class ComponentList : IReadOnlyList<Component>
{
    private Component? _single;     // the only one while no array has been needed
    private Component[]? _items;    // once a second came, every one of them
    private int _count;
    private int _version;           // as a List's: a walk notices a change under it

    public int Count => _count;

    public Component this[int index]
    {
        get
        {
            // The cast turns a negative index into a huge number, so one comparison rejects both
            // ends: with a count of 1, both -1 and 1 throw.
            if ((uint)index >= (uint)_count) throw new ArgumentOutOfRangeException(nameof(index));
            return _items is null ? _single! : _items[index];
        }
    }

    public void Add(Component c)
    {
        _version++;
        if (_items is null)
        {
            if (_count == 0)
            {
                _single = c;
                _count = 1;
                return;
            }
            // The second component brings the array: the first moves to slot 0 and the new one
            // falls through to slot 1. A fifth finds all 4 slots taken and doubles them to 8.
            _items = new Component[4];
            _items[0] = _single!;
            _single = null;
        }
        else if (_count == _items.Length) Array.Resize(ref _items, _count * 2);
        _items[_count++] = c;
    }

    public int IndexOf(Component c)
    {
        if (_items is not null) return Array.IndexOf(_items, c, 0, _count);
        return _count == 1 && ReferenceEquals(_single, c) ? 0 : -1;
    }

    public bool Remove(Component c)
    {
        var at = IndexOf(c);
        if (at < 0) return false;
        _version++;
        // Lowered first, so that _count - at is the number of components behind the gap: of 3,
        // taking index 0 moves 2 down. The freed last slot then drops its reference.
        _count--;
        if (_items is null) _single = null;
        else
        {
            Array.Copy(_items, at + 1, _items, at, _count - at);
            _items[_count] = null!;
        }
        return true;
    }

    public void CopyTo(Component[] array)
    {
        if (_items is not null) Array.Copy(_items, array, _count);
        else if (_count == 1) array[0] = _single!;
    }

    public Enumerator GetEnumerator() => new(this);
    IEnumerator<Component> IEnumerable<Component>.GetEnumerator() => GetEnumerator();
    IEnumerator IEnumerable.GetEnumerator() => GetEnumerator();

    public struct Enumerator : IEnumerator<Component>
    {
        private readonly ComponentList _list;
        private readonly int _version;
        private int _index;

        internal Enumerator(ComponentList list)
        {
            _list = list;
            _version = list._version;
            _index = -1;
            Current = null!;
        }

        public Component Current { get; private set; }
        object IEnumerator.Current => Current;

        public bool MoveNext()
        {
            if (_version != _list._version) throw new InvalidOperationException("Collection was modified; enumeration operation may not execute.");
            if (++_index >= _list._count) return false;
            Current = _list[_index];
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
