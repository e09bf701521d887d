using tevro.engine;

namespace tevro.remotedata;

/// <summary>Numbers read from the document are outside input: only those that fit their local value are taken.</summary>
internal static class RemoteNumbers
{
    /// <summary>The whole part of a stored number, when it fits an int; otherwise false, with a warning naming the path.</summary>
    public static bool TryWhole(double stored, string path, out int value)
    {
        var whole = Math.Truncate(stored);
        if (double.IsFinite(whole) && whole >= int.MinValue && whole <= int.MaxValue)
        {
            value = (int)whole;
            return true;
        }
        value = 0;
        Skipped(stored, path, "an int");
        return false;
    }

    public static bool TryFloat(double stored, string path, out float value)
    {
        if (double.IsFinite(stored) && Math.Abs(stored) <= float.MaxValue)
        {
            value = (float)stored;
            return true;
        }
        value = 0;
        Skipped(stored, path, "a float");
        return false;
    }

    private static void Skipped(double stored, string path, string what) =>
        Log.Warning($"RemoteData: {path} holds {stored.ToString("R", System.Globalization.CultureInfo.InvariantCulture)}, which does not fit {what}; the local value stays");
}
