using System.Numerics;

/// <summary>The look of a damage number: a small hit, or one worth at least a tenth of the idle rate.</summary>
public enum DamageStyle { Buff, Crit }

/// <summary>The board's effects: coin bursts where heads hit and damage numbers over shapes.</summary>
public interface IBoardEffects
{
    /// <summary>Coins where a hit lands; hits on one shape share its burst while it plays (none: a burst of its own).</summary>
    void MakeMoneyExplosion(Vector2 worldPoint, CustomShape? shape);
    void MakeMoneyUIExplosion(Vector2 worldPoint);
    /// <summary>A damage number over a shape; its text is made by the effects, and only when numbers show.</summary>
    void AddDamageInfo(BigNumber damage, Vector2 localPosition, DamageStyle style);
    /// <summary>The burst where a tap lands on the board.</summary>
    void MakeExplosion(Vector2 worldPoint);
}

/// <summary>
/// What one hit did to a shape: the damage it took (doubled for heads under Damagex2, cut to the HP that was left),
/// the reward factor of what hit it, whether that was a tap, and whether the hit killed the shape.
/// </summary>
public readonly record struct ShapeHit(CustomShape Shape, BigNumber Damage, float RewardFactor, bool FromTap, bool Killed);

/// <summary>
/// The board's rules seam: what the board reads of the configuration, the saved profile, the tutorial player and the
/// play around it, and where its hits and its shapes' deaths go. The board's objects reach nothing else of the game.
/// </summary>
public interface IBoardRules
{
    float ClickRewardFactor { get; }
    bool IsVip { get; }
    bool IsTutorialPlaying { get; }
    /// <summary>The bonus fraction of a gameplay stat at the player's level of it.</summary>
    float StatBonus(int statId);
    int TruckLevel(int truckId);
    /// <summary>The head picture of a car or truck at a level, and its size on the board.</summary>
    (string Picture, Vector2 Size) HeadPicture(bool truck, int id, int level);
    BigNumber CarFinalBaseDps(int carId, int level);
    BigNumber TruckFinalBaseDps(int truckId, int level);

    /// <summary>Whether a booster is running now.</summary>
    bool IsActiveBooster(BoosterType type);
    /// <summary>The connection is missing: heads neither hit nor steer.</summary>
    bool NoInternet { get; }
    /// <summary>Pays a hit: its gold into a pot, its damage into the level's experience, its number over the shape.</summary>
    void ApplyHit(in ShapeHit hit);
    /// <summary>A shape's death has played out and it has left the board; the level may be over.</summary>
    void ShapeGone(CustomShape shape);
}
