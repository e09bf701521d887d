using System.Globalization;

namespace tevro.engine;

/// <summary>The translations asset: the languages in column order (English first) and every term's texts in that order.</summary>
public sealed class LocalizationTable : ConfigAsset
{
    public const string AssetPath = "GameAssets/LocalizationTable";

    public List<string> languages = new();
    public List<LocalizedTerm> terms = new();
}

public sealed class LocalizedTerm
{
    public string key = "";
    /// <summary>One text per language of the table, in its order; a missing or empty one has no translation.</summary>
    public List<string> texts = new();
}

/// <summary>
/// Translates terms into the current language. The first language of the table is the one in use until
/// another is chosen. A term without a translation in the current language shows as itself.
/// </summary>
public sealed class Localizer
{
    private readonly Dictionary<string, LocalizedTerm> _terms = new(StringComparer.Ordinal);
    private readonly List<string> _languages;
    private int _current;

    public Localizer(LocalizationTable table)
    {
        _languages = table.languages.Where(static l => !string.IsNullOrEmpty(l)).Distinct(StringComparer.Ordinal).ToList();
        if (_languages.Count == 0) _languages.Add("English");
        foreach (var term in table.terms)
        {
            if (string.IsNullOrEmpty(term.key)) continue;
            if (!_terms.TryAdd(term.key, term)) Log.Warning($"Localizer - the term {term.key} is in the table twice; the first one is used");
        }
    }

    /// <summary>The table at <see cref="LocalizationTable.AssetPath"/>; an empty table (every term shows as itself) when it is missing or broken.</summary>
    public static Localizer Load(string path = LocalizationTable.AssetPath)
    {
        if (Assets.Load<LocalizationTable>(path) is { } table) return new Localizer(table);
        Log.Error($"Localizer - no translations at '{path}'; terms show as themselves");
        return new Localizer(new LocalizationTable());
    }

    public IReadOnlyList<string> Languages => _languages;
    public string Language => _languages[_current];
    public int TermCount => _terms.Count;

    /// <summary>Raised after the language has changed.</summary>
    public event Action? LanguageChanged;

    public bool HasLanguage(string? language) => language is not null && _languages.Contains(language);

    /// <summary>Switches to a language of the table; an unknown one is refused with a warning and nothing changes.</summary>
    public bool SetLanguage(string? language)
    {
        var at = language is null ? -1 : _languages.IndexOf(language);
        if (at < 0)
        {
            Log.Warning($"Localizer - no language '{language}' in the table; staying in {Language}");
            return false;
        }
        if (at == _current) return true;
        _current = at;
        UIKit.Raise(LanguageChanged, "a language listener");
        return true;
    }

    /// <summary>The term's text in <paramref name="language"/> (the current one when none); none without a translation.</summary>
    public string? Translate(string term, string? language = null)
    {
        if (!_terms.TryGetValue(term, out var entry)) return null;
        var at = language is null ? _current : _languages.IndexOf(language);
        if (at < 0 || at >= entry.texts.Count) return null;
        var text = entry.texts[at];
        return string.IsNullOrEmpty(text) ? null : text;
    }

    /// <summary>The translation, or the term itself, with <c>{0}</c>, <c>{1}</c>... filled from <paramref name="args"/>.</summary>
    public string Get(string term, params object?[]? args) => Format(Translate(term) ?? term, args, term);

    internal static string Format(string text, object?[]? args, string term)
    {
        if (args is not { Length: > 0 }) return text;
        try { return string.Format(CultureInfo.CurrentCulture, text, args); }
        catch (FormatException)
        {
            Log.Error($"Localizer - the text of {term} does not take {args.Length} parameter(s): \"{text}\"");
            return text;
        }
    }
}
