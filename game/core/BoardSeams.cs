using System.Numerics;

/// <summary>The look of a damage number: a small hit, or one worth at least a tenth of the idle rate.</summary>
public enum DamageStyle { Buff, Crit }

/// <summary>The board's effects: coin bursts where heads hit and damage numbers over shapes.</summary>
public interface IBoardEffects
{
    void MakeMoneyExplosion(Vector2 worldPoint);
    void MakeMoneyUIExplosion(Vector2 worldPoint);
    /// <summary>A damage number over a shape; its text is made by the effects, and only when numbers show.</summary>
    void AddDamageInfo(BigNumber damage, Vector2 localPosition, DamageStyle style);
    /// <summary>The burst where a tap lands on the board.</summary>
    void MakeExplosion(Vector2 worldPoint);
}

/// <summary>What the board reads of the configuration, the saved profile and the tutorial player.</summary>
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
}
