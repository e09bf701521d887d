using System.Runtime.CompilerServices;

namespace tevro.engine;

/// <summary>
/// The components that are on, or those of them with one kind of work to do each frame (an update, drawing, a
/// fixed step), in the order they were turned on: a frame visits those, not every component there is. One that leaves makes a
/// hole, closed in bulk later, so that turning components on and off costs the same however many there are.
/// </summary>
internal sealed class ComponentRoster(ComponentRoster.Kind kind)
{
    public enum Kind { On, Update, LateUpdate, Drawer, FixedStep }

    private readonly List<Component?> _items = new();
    private int _holes;

    /// <summary>Holes are null; what is added while the list is walked comes at its end.</summary>
    public List<Component?> Items => _items;
    public int Count => _items.Count - _holes;

    public void Add(Component c)
    {
        c.Rosters[(int)kind] = _items.Count + 1;
        _items.Add(c);
    }

    public void Remove(Component c)
    {
        var at = c.Rosters[(int)kind] - 1;
        if (at < 0) return;
        _items[at] = null;
        c.Rosters[(int)kind] = 0;
        _holes++;
    }

    /// <summary>Only between walks: the places of those that stay change.</summary>
    public void CloseHoles()
    {
        if (_holes == 0 || _holes * 4 <= _items.Count) return;
        var n = 0;
        for (var i = 0; i < _items.Count; i++)
        {
            var c = _items[i];
            if (c is null) continue;
            c.Rosters[(int)kind] = n + 1;
            _items[n++] = c;
        }
        _items.RemoveRange(n, _items.Count - n);
        _holes = 0;
    }
}

/// <summary>Where a component sits in each roster, one more than its index; 0 when it is not in it.</summary>
[InlineArray(5)]
internal struct RosterPlaces
{
    private int _first;
}
