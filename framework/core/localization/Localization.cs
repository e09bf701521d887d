using tevro.engine;
using tevro.platform;

namespace tevro;

/// <summary>The localisation service in use; the boot starts it.</summary>
public static class Localization
{
    /// <summary>Registered on the game.</summary>
    public static ILocalizationService Service
    {
        get => GameServices.Current.Get<ILocalizationService>();
        set => GameServices.Current.Set(value);
    }
}
