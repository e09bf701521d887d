using tevro.engine;

/// <summary>
/// The settings remote configuration can tune, for the whole run: set by the game core's A/B set-up
/// and read by the level flow and its popups. Until the set-up runs each holds zero, false or no text.
/// </summary>
public static class GameUIManager
{
    static GameUIManager() => Game.Created += _ => Reset();

    /// <summary>What the remote configuration's fetch reported (set by the boot).</summary>
    public static bool OnLoadRemoteConfigDone;

    /// <summary>First level at which interstitials may show.</summary>
    public static int LevelAdsBegin { get; set; }
    /// <summary>"level", "day" or anything else, meaning time.</summary>
    public static string? Win_N_Loading_Skip_Type { get; set; }
    /// <summary>-1 switches the skip off.</summary>
    public static int Win_N_Loading_Skip_Value { get; set; }
    /// <summary>Seconds the loading popup stays.</summary>
    public static double Loading_Time_Delay { get; set; }
    /// <summary>Levels ended since the skip rule last reset it.</summary>
    public static int LevelPlayCount { get; set; }
    public static bool Auto_Buy_Cars { get; set; }
    public static bool DoUseNewShapes { get; set; }

    private static void Reset()
    {
        OnLoadRemoteConfigDone = false;
        LevelAdsBegin = 0;
        Win_N_Loading_Skip_Type = null;
        Win_N_Loading_Skip_Value = 0;
        Loading_Time_Delay = 0;
        LevelPlayCount = 0;
        Auto_Buy_Cars = false;
        DoUseNewShapes = false;
    }
}
