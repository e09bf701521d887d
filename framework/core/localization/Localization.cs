using tevro.engine;
using tevro.platform;

namespace tevro;

/// <summary>The localisation service in use; the boot starts it.</summary>
public static class Localization
{
    static Localization() => Game.Created += _ => Service = new DesktopLocalizationService();

    /// <summary>Tests put a double here.</summary>
    public static ILocalizationService Service { get; set; } = new DesktopLocalizationService();
}
