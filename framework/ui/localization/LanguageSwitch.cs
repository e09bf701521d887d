using tevro.engine;

namespace tevro;

/// <summary>The player's language: kept in <see cref="UserData.Language"/> and applied to the kit's localizer, which relabels every live label.</summary>
public static class LanguageSwitch
{
    /// <summary>Switches to a language of the table and remembers it for the player; an unknown one changes nothing.</summary>
    public static bool SetLanguage(string language)
    {
        if (UIKit.Current?.Localizer is not { } localizer || !localizer.SetLanguage(language)) return false;
        UserData.Language = language;
        return true;
    }

    /// <summary>Applies the language the player chose before, when the table has it.</summary>
    public static void ApplyPlayerLanguage()
    {
        if (UserData.Language is { Length: > 0 } language && UIKit.Current?.Localizer is { } localizer && localizer.HasLanguage(language))
            localizer.SetLanguage(language);
    }
}
