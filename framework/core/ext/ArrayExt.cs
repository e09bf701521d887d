using tevro.engine;

namespace tevro;

/// <summary>Stateless helpers over fixed-size arrays.</summary>
public static class ArrayExt
{
    public static bool Contains<T>(this T[] array, T t)
    {
        var eq = EqualityComparer<T>.Default;
        foreach (var e in array)
            if (eq.Equals(e, t)) return true;
        return false;
    }

    public static void Fill<T>(this T[] array, T t) => Array.Fill(array, t);

    public static T? Find<T>(this T[] array, Func<T, bool> predict)
    {
        foreach (var e in array)
            if (predict(e)) return e;
        return default;
    }

    public static T[] FindAll<T>(this T[] array, Func<T, bool> predict)
    {
        var result = new List<T>();
        foreach (var e in array)
            if (predict(e)) result.Add(e);
        return result.ToArray();
    }

    public static int IndexOf<T>(this T[] array, T t)
    {
        var eq = EqualityComparer<T>.Default;
        for (var i = 0; i < array.Length; i++)
            if (eq.Equals(array[i], t)) return i;
        return -1;
    }

    /// <summary>The element with the smallest key below the highest finite float; ties go to the earliest.</summary>
    public static T? MinBy<T>(this T[] array, Func<T, float> valueGetter) => ListExt.MinBy(array, valueGetter, float.MaxValue);

    /// <summary>
    /// A random element that does not equal <paramref name="except"/>. A one-element array gives its element
    /// as it is; when every element equals <paramref name="except"/> the answer is the default value.
    /// </summary>
    public static T? Random<T>(this T[] array, T? except = default)
    {
        if (array.Length == 0) return default;
        if (array.Length == 1) return array[0];
        var eq = EqualityComparer<T?>.Default;
        if (Array.TrueForAll(array, e => eq.Equals(e, except))) return default;
        while (true)
        {
            var e = array[GameRandom.Range(0, array.Length)];
            if (!eq.Equals(e, except)) return e;
        }
    }
}
