using System.Runtime.CompilerServices;
using tevro.tracking;

namespace tevro;

/// <summary>
/// Connects what the lower floors announce to the floors above, once for the process: the audio's
/// settings to the configuration and the player's data, the wallet's changes to analytics, the game
/// actions of the player's data to the progression handler, the cloud's messaging tokens to the
/// attribution, the country lookup to the game service, the rendering scale to the native ad widget. Every upward
/// link is listed here.
/// </summary>
internal static class FloorLinks
{
#pragma warning disable CA2255 // the framework links its own floors as it loads; nothing outside is initialised
    [ModuleInitializer]
#pragma warning restore CA2255
    internal static void Connect()
    {
        AudioSettings.Source = new ConfiguredAudio();
        Currency.OnSpent += static (value, name) => TrackingManager.OnSpendCurrency(value, name, "");
        Currency.OnEarned += static (value, name) => TrackingManager.OnEarnCurrency(value, name, "");
        GameActionReports.Done += static (action, value) => CoreHandler.DoAction(action, value);
        FirebaseManager.OnMessagingTokenReceived += AppsFlyerTracking.UpdateServerUninstallToken;
        ApplicationHelper.GameService = GameServiceAPI.Service;
        tevro.ads.UINativeAds.RenderScale = static () => CoreHandler.ScaleFactor;
    }

    /// <summary>The audio's settings, read from the configuration and the player's record on every use.</summary>
    private sealed class ConfiguredAudio : IAudioSettings
    {
        private static readonly GlobalConfig Defaults = new();
        private static GlobalConfig Config => GlobalConfig.Ins ?? Defaults;

        public string? MainMixer => Config.mainMixer;
        public string MusicParam => Config.musicParam;
        public string SfxParam => Config.sfxParam;
        public string IngameSfxParam => Config.ingameSfxParam;
        public bool VerboseLog => GlobalConfig.Ins is { VerboseLog: true };
        public bool HapticOn => UserData.HapticOn;
    }
}
