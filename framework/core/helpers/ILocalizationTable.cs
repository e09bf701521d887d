namespace tevro;

/// <summary>Translation by key; the localisation service implements it. Null or empty means no translation.</summary>
public interface ILocalizationTable
{
    /// <summary><paramref name="language"/> null means the current language.</summary>
    string? Translate(string key, bool fixForRTL, string? language);

    /// <summary>A table without entries: every key shows as itself.</summary>
    static ILocalizationTable Empty { get; } = new EmptyTable();

    private sealed class EmptyTable : ILocalizationTable
    {
        public string? Translate(string key, bool fixForRTL, string? language) => null;
    }
}
