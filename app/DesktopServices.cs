using tevro.engine;
using tevro.platform;

namespace tevro.app;

/// <summary>The desktop stand-ins for the phone's services; the one place the program chooses them.</summary>
public static class DesktopServices
{
    public static void Register(Game game)
    {
        var services = game.Services;
        services.Set<ICloudBackend>(new DesktopCloudBackend());
        services.SetFactory<IDocumentDatabase>(DocumentDatabase.OpenDesktop);
        services.Set<ISocialSdk>(new DesktopSocialSdk());
        services.Set<IAttributionSdk>(new DesktopAttributionSdk());
        services.Set<ILocalNotifications>(new DesktopLocalNotifications());
        services.Set<ILocalizationService>(new DesktopLocalizationService());
        services.Set<IVibrator>(new DesktopVibrator());
        // The consent plugin answers from the player's choice in the settings.
        services.Set<IJavaRuntime>(new DesktopJavaRuntime().With(DesktopConsentPlugin.ClassName, new DesktopConsentPlugin()));
        // No store to update from and no other players to invite: stand-ins that answer at once.
        services.Set<IAppUpdateService>(new DesktopAppUpdateService());
        services.Set<IInviteList>(new DesktopInviteList());
        // Rewarded ads are an overlay; a launch profile may switch them off to play the paths without one.
        services.Set<IAdService>(new DesktopAdService(static () => GlobalConfig.Ins?.SelectedProfile is not { noRewardedAds: true }));
        // The game plays without a network.
        services.Set<IConnectivity>(new DesktopConnectivity());
        // No payments on the desktop; a build with cheats on may try the paid packs through the test store.
        services.Set<IPurchaseService>(new DesktopPurchaseService(static () => GlobalConfig.Ins is { CheatEnabled: true }));
    }
}
