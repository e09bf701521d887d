using System.Globalization;
using tevro.engine;

namespace tevro.platform;

/// <summary>
/// The ad plugin's Java class on the desktop, over the simulated ad network the game registered: rewarded
/// interstitials load and show as the network's overlay and reply as the plugin does, one message at a time to
/// its receiver. The desktop has no native ads (no layout is ever ready); app-open ads are the network's own.
/// </summary>
public sealed class DesktopAdmobPlugin : IJavaClassStandIn
{
    public const string ClassName = "com.vuzuvo.admob.AdmobAdsHelper";
    public const string ReceiverName = "Tevro_NativeAdmob";

    private string? _loadedUnit;

    /// <summary>Every call taken, as its method and arguments, for tests.</summary>
    public List<string> Calls { get; } = new();

    private static SimulatedAdNetwork? Network => Game.Current?.Services.Find<IAppOpenAds>() as SimulatedAdNetwork;

    public object? CallStatic(string method, Type returnType, object?[] args)
    {
        Calls.Add(method + (args.Length == 0 ? "" : " " + string.Join(" ", args.Select(Text))));
        switch (method, args)
        {
            case ("Init", [bool, int]):
                // The plugin says it has started once its receiver has taken its name.
                Game.Current?.Scheduler.AfterFrames(1, () => Reply("OnInit", ""));
                return null;
            case ("SetDelayRefresh", [int]):
            case ("InitNativeAds", [JavaObject, JavaObject]):
            case ("ShowNativeAds", [int, int, int, int, int, string, string]):
            case ("HideNativeAds", [int]):
            case ("InitAppOpenAd", [string, int]):
                return null;
            case ("IsNativeAdsReady", [int]):
                return false;
            case ("SetAppOpenAdsDisplayable", [int displayable]):
                Network?.SetDisplayable(displayable != 0);
                return null;
            case ("UpdateAppOpenAdsTime", []):
                Network?.RestartTimer();
                return null;
            case ("LoadRewardedInterstitial", [string unit]):
                LoadRewardInter(unit);
                return null;
            case ("ShowRewardedInterstitial", []):
                ShowRewardInter();
                return null;
        }
        throw new MissingMethodException($"AndroidJava: {ClassName} has no method {method} taking ({string.Join(", ", args.Select(a => a?.GetType().Name))})");
    }

    private void LoadRewardInter(string unit)
    {
        if (Network is not { } network)
        {
            Reply("RewardedInterstitial_OnAdFailedToLoad", "");
            return;
        }
        network.LoadRewardInter(unit, () =>
        {
            _loadedUnit = unit;
            Reply("RewardedInterstitial_onAdLoaded", "");
        }, () => Reply("RewardedInterstitial_OnAdFailedToLoad", ""));
    }

    private void ShowRewardInter()
    {
        if (Network is not { } network || _loadedUnit is not { } unit)
        {
            Reply("RewardedInterstitial_onAdFailedToShow", "");
            return;
        }
        _loadedUnit = null;
        network.ShowRewardInter(unit, () =>
        {
            Reply("RewardedInterstitial_onAdShowed", "");
            Reply("RewardedInterstitial_onAdImpression", "");
            var micros = (network.RewardInterRevenue * 1_000_000).ToString("0", CultureInfo.InvariantCulture);
            Reply("RewardedInterstitial_onPaidEvent", $"{unit}_Simulated_{micros}_USD_0");
        }, earned =>
        {
            if (earned) Reply("RewardedInterstitial_OnRewarded", "reward_1");
            Reply("RewardedInterstitial_OnDismissed", "");
        }, () => Reply("RewardedInterstitial_onAdFailedToShow", ""));
    }

    private static void Reply(string method, string payload) => PluginMessages.Send(ReceiverName, method, payload);

    private static string Text(object? a) => a switch
    {
        JavaObject { Value: object?[] items } => "[" + string.Join(",", items.Select(i => (i as JavaObject)?.Value ?? i)) + "]",
        IFormattable f => f.ToString(null, CultureInfo.InvariantCulture),
        _ => a?.ToString() ?? "null",
    };
}
