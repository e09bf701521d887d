/// <summary>
/// The game's rewarded-ad placements, each a key for the ad network and the analytics, and what an ad at each pays,
/// in the words the player reads where an ad stands in for one.
/// </summary>
public static class AdPlacements
{
    public const string TapBoost = "tap_boost", DamageBoost = "atk_x2", GoldBoost = "coin_x2", SpeedBoost = "speed_x2";
    public const string BoosterChest = "booster_chest", FightBossAgain = "fight_boss_again";
    public const string GoldPot = "gold_pot_x2", Offline = "offline_x2", DailyGift = "daily_gift_x2";

    /// <summary>The booster an ad at <paramref name="type"/>'s placement starts.</summary>
    public static string Of(BoosterType type) => type switch
    {
        BoosterType.Tapx10 => TapBoost,
        BoosterType.Damagex2 => DamageBoost,
        BoosterType.Goldx2 => GoldBoost,
        BoosterType.Speedx2 => SpeedBoost,
        _ => throw new ArgumentOutOfRangeException(nameof(type), type, "not a booster"),
    };

    /// <summary>What an ad at the placement pays; none for a placement the game does not use.</summary>
    public static string? Words(string placement) => placement switch
    {
        TapBoost => "Reward: the Tap x10 booster",
        DamageBoost => "Reward: the Attack x2 booster",
        GoldBoost => "Reward: the Gold x2 booster",
        SpeedBoost => "Reward: the Speed x2 booster",
        BoosterChest => "Reward: the booster chest opens",
        FightBossAgain => "Reward: fight the boss again",
        GoldPot => "Reward: the gold pot, doubled",
        Offline => "Reward: the gold earned away, doubled",
        DailyGift => "Reward: today's gift, doubled",
        _ => null,
    };
}
