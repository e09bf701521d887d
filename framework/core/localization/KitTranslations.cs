using tevro.engine;

namespace tevro;

/// <summary>
/// The kit's translations behind <see cref="StringExt.ToLocalized(string, bool)"/>: the localizer the program
/// set on the running game's kit; without one every key shows as itself.
/// </summary>
public sealed class KitTranslations : ILocalizationTable
{
    public static KitTranslations Instance { get; } = new();

    public string? Translate(string key, bool fixForRTL, string? language) =>
        UIKit.Current?.Localizer?.Translate(key, language);
}
