using System.Numerics;
using tevro.engine;

namespace tevro;

/// <summary>
/// Stateless helpers over lists and sequences. Where a list's own method or LINQ has the same name
/// (<c>RemoveAll</c>, <c>MaxBy</c>, <c>MinBy</c>, <c>Shuffle</c>), call these as <c>ListExt.X(list, ...)</c>:
/// outside the tevro namespace the other one may win.
/// </summary>
public static class ListExt
{
    private const string EmptyMessage = "List is empty!";

    public static void ForEach<T>(this IEnumerable<T> sequence, Action<T> action)
    {
        foreach (var e in sequence) action(e);
    }

    public static void ForEach<T>(this IEnumerable<T> sequence, Action<T, int> action)
    {
        var i = 0;
        foreach (var e in sequence) action(e, i++);
    }

    public static List<R> Map<T, R>(this IEnumerable<T> sequence, Func<T, R> getter)
    {
        var result = new List<R>();
        foreach (var e in sequence) result.Add(getter(e));
        return result;
    }

    public static List<R> Map<T, R>(this IEnumerable<T> sequence, Func<T, int, R> getter)
    {
        var result = new List<R>();
        var i = 0;
        foreach (var e in sequence) result.Add(getter(e, i++));
        return result;
    }

    public static R[] ToArray<T, R>(this IList<T> list, Func<T, R> getter)
    {
        var result = new R[list.Count];
        for (var i = 0; i < result.Length; i++) result[i] = getter(list[i]);
        return result;
    }

    /// <summary>The first element that matches; the default value when none does.</summary>
    public static T? Find<T>(this IEnumerable<T> sequence, Func<T, bool> predict)
    {
        foreach (var e in sequence)
            if (predict(e)) return e;
        return default;
    }

    /// <summary>The matching elements in order; the walk stops once <paramref name="maxAmount"/> are found.</summary>
    public static List<T> FindAll<T>(this IEnumerable<T> sequence, Func<T, bool> predict, int maxAmount = int.MaxValue)
    {
        var result = new List<T>();
        if (result.Count >= maxAmount) return result;
        foreach (var e in sequence)
        {
            if (!predict(e)) continue;
            result.Add(e);
            if (result.Count >= maxAmount) break;
        }
        return result;
    }

    public static bool HaveAny<T>(this IEnumerable<T> list, Func<T, bool> predict)
    {
        foreach (var e in list)
            if (predict(e)) return true;
        return false;
    }

    public static int IndexOf<T>(this IList<T> list, Func<T, bool> predicate)
    {
        for (var i = 0; i < list.Count; i++)
            if (predicate(list[i])) return i;
        return -1;
    }

    // Extremes: the bound is a threshold; ties go to the earliest element and NaN keys are never taken.

    public static T? MaxBy<T>(this IEnumerable<T> sequence, Func<T, int> valueGetter, int maxValue = int.MinValue) => Greatest(sequence, valueGetter, maxValue);

    public static T? MaxBy<T>(this IEnumerable<T> sequence, Func<T, long> valueGetter, long maxValue = long.MinValue) => Greatest(sequence, valueGetter, maxValue);

    public static T? MaxBy<T>(this IEnumerable<T> sequence, Func<T, float> valueGetter, float maxValue = float.MinValue) => Greatest(sequence, valueGetter, maxValue);

    public static T? MaxBy<T>(this IEnumerable<T> sequence, Func<T, double> valueGetter, double maxValue = double.MinValue) => Greatest(sequence, valueGetter, maxValue);

    public static T? MinBy<T>(this IEnumerable<T> sequence, Func<T, int> valueGetter, int minValue = int.MaxValue) => Least(sequence, valueGetter, minValue);

    public static T? MinBy<T>(this IEnumerable<T> sequence, Func<T, long> valueGetter, long minValue = long.MaxValue) => Least(sequence, valueGetter, minValue);

    public static T? MinBy<T>(this IEnumerable<T> sequence, Func<T, float> valueGetter, float minValue = float.MaxValue) => Least(sequence, valueGetter, minValue);

    // The operators, not CompareTo: a NaN key compares false both ways, so it is never taken.
    private static T? Greatest<T, K>(IEnumerable<T> sequence, Func<T, K> valueGetter, K bound) where K : IComparisonOperators<K, K, bool>
    {
        T? best = default;
        foreach (var e in sequence)
        {
            var v = valueGetter(e);
            if (v > bound) { bound = v; best = e; }
        }
        return best;
    }

    private static T? Least<T, K>(IEnumerable<T> sequence, Func<T, K> valueGetter, K bound) where K : IComparisonOperators<K, K, bool>
    {
        T? best = default;
        foreach (var e in sequence)
        {
            var v = valueGetter(e);
            if (v < bound) { bound = v; best = e; }
        }
        return best;
    }

    /// <summary>The element whose key compares greatest, above <paramref name="initValue"/>.</summary>
    public static T? Max<T, K>(this IEnumerable<T> sequence, Func<T, K> valueGetter, K initValue) => Extreme(sequence, valueGetter, initValue, 1);

    /// <summary>The element whose key compares smallest, below <paramref name="initValue"/>.</summary>
    public static T? Min<T, K>(this IEnumerable<T> sequence, Func<T, K> valueGetter, K initValue) => Extreme(sequence, valueGetter, initValue, -1);

    private static T? Extreme<T, K>(IEnumerable<T> sequence, Func<T, K> valueGetter, K bound, int sign)
    {
        var comparer = Comparer<K>.Default;
        T? best = default;
        foreach (var e in sequence)
        {
            var v = valueGetter(e);
            if (Math.Sign(comparer.Compare(v, bound)) == sign) { bound = v; best = e; }
        }
        return best;
    }

    /// <summary>A random element equal to none of <paramref name="excepts"/>; the default value when there is none.</summary>
    public static T? Random<T>(this IEnumerable<T> sequence, params T[]? excepts) => RandomExcept(sequence, excepts);

    /// <summary>A random element equal to none of <paramref name="excepts"/>; the default value when there is none.</summary>
    public static T? Random<T>(this IEnumerable<T> sequence, List<T>? excepts) => RandomExcept(sequence, excepts);

    /// <summary>Up to <paramref name="amount"/> distinct picks among the elements not excluded, in the order drawn.</summary>
    public static List<T> Random<T>(this IEnumerable<T> sequence, int amount, T[]? excepts)
    {
        var candidates = new List<T>();
        foreach (var e in sequence)
            if (!IsExcluded(e, excepts)) candidates.Add(e);
        if (amount >= candidates.Count) return candidates;
        var result = new List<T>(Math.Max(amount, 0));
        for (var i = 0; i < amount; i++)
        {
            var p = GameRandom.Range(0, candidates.Count);
            result.Add(candidates[p]);
            candidates.RemoveAt(p);
        }
        return result;
    }

    private static T? RandomExcept<T>(IEnumerable<T> sequence, IReadOnlyList<T>? excepts)
    {
        var list = sequence as IList<T> ?? new List<T>(sequence);
        var n = list.Count;
        if (n == 0) return default;
        if (n == 1) return IsExcluded(list[0], excepts) ? default : list[0];
        if (excepts is { Count: > 0 })
        {
            var any = false;
            for (var i = 0; i < n && !any; i++) any = !IsExcluded(list[i], excepts);
            if (!any) return default;
        }
        while (true)
        {
            var e = list[GameRandom.Range(0, n)];
            if (!IsExcluded(e, excepts)) return e;
        }
    }

    private static bool IsExcluded<T>(T element, IReadOnlyList<T>? excepts)
    {
        if (excepts is null) return false;
        var eq = EqualityComparer<T>.Default;
        for (var i = 0; i < excepts.Count; i++)
            if (eq.Equals(element, excepts[i])) return true;
        return false;
    }

    /// <summary>Removes a random element and returns it; an empty list raises "List is empty!".</summary>
    public static T PopRandom<T>(this List<T> list)
    {
        if (list.Count == 0) throw new IndexOutOfRangeException(EmptyMessage);
        if (list.Count == 1) return Pop(list);
        var p = GameRandom.Range(0, list.Count);
        var e = list[p];
        list.RemoveAt(p);
        return e;
    }

    /// <summary>Shuffles in place with count - 1 draws, from the first position on.</summary>
    public static void Shuffle<T>(this List<T> list)
    {
        for (var i = 0; i < list.Count - 1; i++)
        {
            var j = GameRandom.Range(i, list.Count);
            (list[i], list[j]) = (list[j], list[i]);
        }
    }

    public static T Pop<T>(this List<T> list)
    {
        if (list.Count == 0) throw new IndexOutOfRangeException(EmptyMessage);
        var e = list[^1];
        list.RemoveAt(list.Count - 1);
        return e;
    }

    /// <summary>As <see cref="Pop{T}"/>, but the default value on an empty list.</summary>
    public static T? RemoveLast<T>(this List<T> list) => list.Count == 0 ? default : Pop(list);

    public static T Shift<T>(this List<T> list)
    {
        if (list.Count == 0) throw new IndexOutOfRangeException(EmptyMessage);
        var e = list[0];
        list.RemoveAt(0);
        return e;
    }

    public static List<T> Unshift<T>(this List<T> list, T t)
    {
        list.Insert(0, t);
        return list;
    }

    /// <summary>Removes the first matching element and returns it; the default value when none matches.</summary>
    public static T? Remove<T>(this List<T> list, Func<T, bool> predicate)
    {
        var i = IndexOf(list, predicate);
        if (i < 0) return default;
        var e = list[i];
        list.RemoveAt(i);
        return e;
    }

    /// <summary>
    /// Removes the matching elements and returns them. The list's own <c>RemoveAll</c> returns a count and
    /// wins on a plain <c>list.RemoveAll(...)</c>: call this one as <c>ListExt.RemoveAll(list, ...)</c>.
    /// </summary>
    public static List<T> RemoveAll<T>(this List<T> list, Func<T, bool> predicate)
    {
        // Collect first, so that a failing predicate leaves the list as it was.
        var removed = FindAll(list, predicate);
        if (removed.Count > 0) RemoveAll(list, removed);
        return removed;
    }

    /// <summary>Removes every element equal to one of <paramref name="subList"/>; returns how many went.</summary>
    public static int RemoveAll<T>(this List<T> list, List<T> subList)
    {
        var gone = new HashSet<T>(subList, EqualityComparer<T>.Default);
        return list.RemoveAll(gone.Contains);
    }

    public static void Replace<T>(this List<T> list, T t, int index)
    {
        if (index >= 0 && index < list.Count) list[index] = t;
    }

    public static void Fill<T>(this List<T> list, int amount, T value)
    {
        list.Clear();
        for (var i = 0; i < amount; i++) list.Add(value);
    }

    public static void Fill<T>(this List<T> list, int amount, Func<T> creator)
    {
        list.Clear();
        for (var i = 0; i < amount; i++) list.Add(creator());
    }

    /// <summary>The element after <paramref name="from"/> (an absent one counts as before the first); past the end the default value, or the first with <paramref name="loop"/>.</summary>
    public static T? Next<T>(this IList<T> list, T from, bool loop = false)
    {
        var q = list.IndexOf(from) + 1;
        if (loop) return list[Wrap(q, list.Count)];
        return q >= list.Count ? default : list[q];
    }

    /// <summary>The element before <paramref name="from"/>; before the first the default value, or the last with <paramref name="loop"/>.</summary>
    public static T? Prev<T>(this IList<T> list, T from, bool loop = false)
    {
        var p = list.IndexOf(from);
        if (p == 0) return loop ? list[^1] : default;
        return list[p - 1];
    }

    /// <summary>The selected value of the element after the one whose value equals <paramref name="from"/>; without <paramref name="loop"/> it stays on the last.</summary>
    public static V Next<T, V>(this IList<T> list, V from, Func<T, V> getter, bool loop = true)
    {
        var eq = EqualityComparer<V>.Default;
        var p = -1;
        for (var i = 0; i < list.Count; i++)
            if (eq.Equals(getter(list[i]), from)) { p = i; break; }
        var q = p + 1;
        q = loop ? Wrap(q, list.Count) : Math.Max(0, Math.Min(q, list.Count - 1));
        return getter(list[q]);
    }

    // An empty list answers 0, so the list's own index error is raised.
    private static int Wrap(int q, int count) => count == 0 ? 0 : q % count;

    public static List<T> SubList<T>(this IList<T> list, int fromIdx) => SubList(list, fromIdx, list.Count - fromIdx);

    /// <summary>Up to <paramref name="amount"/> elements from <paramref name="fromIdx"/> on, wrapping at most one turn with <paramref name="allowLoop"/>.</summary>
    public static List<T> SubList<T>(this IList<T> list, int fromIdx, int amount, bool allowLoop = false)
    {
        var result = new List<T>();
        if (fromIdx >= list.Count || amount < 1) return result;
        var pos = fromIdx;
        do
        {
            result.Add(list[pos]);
            pos++;
            if (pos == list.Count)
            {
                if (!allowLoop) break;
                pos = 0;
            }
        } while (result.Count < amount && pos != fromIdx);
        return result;
    }

    public static void SortAsc<T>(this List<T> sequence, Func<T, int> getter) => sequence.Sort((a, b) => getter(a).CompareTo(getter(b)));

    public static void SortAsc<T>(this List<T> sequence, Func<T, float> getter) => sequence.Sort((a, b) => getter(a).CompareTo(getter(b)));

    public static void SortDesc<T>(this List<T> sequence, Func<T, int> getter) => sequence.Sort((a, b) => getter(b).CompareTo(getter(a)));

    public static void SortDesc<T>(this List<T> sequence, Func<T, float> getter) => sequence.Sort((a, b) => getter(b).CompareTo(getter(a)));

    // The dictionaries list their keys in order of first appearance; a null key is an argument error.

    public static Dictionary<K, T> ToMap<T, K>(this IEnumerable<T> sequence, Func<T, K> keyGetter) where K : notnull
    {
        var map = new Dictionary<K, T>();
        foreach (var e in sequence) map[keyGetter(e)] = e;
        return map;
    }

    public static Dictionary<K, V> ToMap<T, K, V>(this IEnumerable<T> sequence, Func<T, K> keyGetter, Func<T, V> valueGetter) where K : notnull
    {
        var map = new Dictionary<K, V>();
        foreach (var e in sequence)
        {
            var k = keyGetter(e);
            map[k] = valueGetter(e);
        }
        return map;
    }

    public static Dictionary<K, List<T>> ToListMap<T, K>(this IEnumerable<T> sequence, Func<T, K> keyGetter) where K : notnull =>
        ToListMap(sequence, keyGetter, e => e);

    public static Dictionary<K, List<V>> ToListMap<T, K, V>(this IEnumerable<T> sequence, Func<T, K> keyGetter, Func<T, V> valueGetter) where K : notnull
    {
        var map = new Dictionary<K, List<V>>();
        foreach (var e in sequence)
        {
            var k = keyGetter(e);
            if (k is null) throw new ArgumentNullException(nameof(keyGetter), "the key of an element is null");
            DictionaryExt.GetOrCreate(map, k, () => new List<V>()).Add(valueGetter(e));
        }
        return map;
    }

    public static Dictionary<K, int> ToMapCount<T, K>(this IEnumerable<T> sequence, Func<T, K> keyGetter) where K : notnull
    {
        var map = new Dictionary<K, int>();
        foreach (var e in sequence)
        {
            var k = keyGetter(e);
            map[k] = map.GetValueOrDefault(k) + 1;
        }
        return map;
    }
}
