using tevro.engine;

/// <summary>
/// The settings remote configuration can tune, for the whole run: set by the game core's A/B set-up
/// and read by the level flow and its popups. Until the set-up runs each holds zero, false or no text.
/// The values live with their game, so the next game starts from nothing.
/// </summary>
public static class GameUIManager
{
    private sealed class State
    {
        public bool onLoadRemoteConfigDone;
        public int levelAdsBegin;
        public string? winNLoadingSkipType;
        public int winNLoadingSkipValue;
        public double loadingTimeDelay;
        public int levelPlayCount;
        public bool autoBuyCars;
        public bool doUseNewShapes;
    }

    private static State Run => GameServices.Current.GetOrAdd(static _ => new State());

    /// <summary>What the remote configuration's fetch reported (set by the boot).</summary>
    public static bool OnLoadRemoteConfigDone { get => Run.onLoadRemoteConfigDone; set => Run.onLoadRemoteConfigDone = value; }
    /// <summary>First level at which interstitials may show.</summary>
    public static int LevelAdsBegin { get => Run.levelAdsBegin; set => Run.levelAdsBegin = value; }
    /// <summary>"level", "day" or anything else, meaning time.</summary>
    public static string? Win_N_Loading_Skip_Type { get => Run.winNLoadingSkipType; set => Run.winNLoadingSkipType = value; }
    /// <summary>-1 switches the skip off.</summary>
    public static int Win_N_Loading_Skip_Value { get => Run.winNLoadingSkipValue; set => Run.winNLoadingSkipValue = value; }
    /// <summary>Seconds the loading popup stays.</summary>
    public static double Loading_Time_Delay { get => Run.loadingTimeDelay; set => Run.loadingTimeDelay = value; }
    /// <summary>Levels ended since the skip rule last reset it.</summary>
    public static int LevelPlayCount { get => Run.levelPlayCount; set => Run.levelPlayCount = value; }
    public static bool Auto_Buy_Cars { get => Run.autoBuyCars; set => Run.autoBuyCars = value; }
    public static bool DoUseNewShapes { get => Run.doUseNewShapes; set => Run.doUseNewShapes = value; }
}
