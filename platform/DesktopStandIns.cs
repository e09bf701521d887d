using tevro.engine;

namespace tevro.platform;

/// <summary>
/// The desktop stand-ins for the phone's services, in one list: the program registers them on its game, and a
/// test game registers the same and puts its doubles over the ones a test drives.
/// </summary>
public static class DesktopStandIns
{
    /// <param name="ads">How the simulated ad network behaves: its fill rate, latency and ad lengths.</param>
    /// <param name="testStore">Whether the store's test purchases confirm, as in a build with cheats on.</param>
    public static void Register(GameServices services, AdSimulationSettings ads, Func<bool> testStore)
    {
        ArgumentNullException.ThrowIfNull(services);
        services.Set<ICloudBackend>(new DesktopCloudBackend());
        services.Set<ICloudAppServices>(new DesktopCloudAppServices());
        services.SetFactory<IDocumentDatabase>(DocumentDatabase.OpenDesktop);
        // The analytics SDKs write what they would send to a file each in the data folder, closed with the game.
        services.SetFactory<ISocialSdk>(static _ => new DesktopSocialSdk());
        services.SetFactory<ICloudAnalytics>(static _ => new DesktopCloudAnalytics());
        services.Set<IInstantGamesRuntime>(new NoInstantGamesRuntime());
        // No provider's sign-in library on the desktop: each says so at once.
        services.Set<ISignInProviders>(new DesktopSignInProviders());
        services.SetFactory<IAttributionSdk>(static _ => new DesktopAttributionSdk());
        services.Set<ILocalNotifications>(new DesktopLocalNotifications());
        services.Set<ILocalizationService>(new DesktopLocalizationService());
        services.Set<IVibrator>(new DesktopVibrator());
        // The consent plugin answers from the player's choice in the settings; the ad plugin plays its rewarded
        // interstitials on the simulated ad network below.
        services.Set<IJavaRuntime>(new DesktopJavaRuntime()
            .With(DesktopConsentPlugin.ClassName, new DesktopConsentPlugin())
            .With(DesktopAdmobPlugin.ClassName, new DesktopAdmobPlugin()));
        // No store to update from and no other players to invite: stand-ins that answer at once.
        services.Set<IAppUpdateService>(new DesktopAppUpdateService());
        // No in-app review: rating opens the store's page of the app.
        services.Set<IReviewService>(new DesktopReviewService());
        services.Set<IInviteList>(new DesktopInviteList());
        services.Set<IShareSheet>(new DesktopShareSheet());
        // One simulated network answers both mediation SDKs and the app-open ads, with an overlay for each ad.
        var network = new SimulatedAdNetwork(ads);
        services.Set<IMaxSdk>(network);
        services.Set<IIronSourceSdk>(network);
        services.Set<IAppOpenAds>(network);
        // Pictures the cross-promotion keeps between runs, in plain files under the data folder.
        services.SetFactory<ISaveFileStore>(static g => new SaveFileFolder(Path.Combine(g.DataFolder, "savefiles")));
        // The game plays without a network.
        services.Set<IConnectivity>(new DesktopConnectivity());
        // No payments on the desktop.
        services.Set<IPurchaseService>(new DesktopPurchaseService(testStore));
    }
}
