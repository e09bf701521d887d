using tevro;
using System.Numerics;
using tevro.engine;

/// <summary>
/// The board's rules in the game: the configuration's values, the save record's levels and stats, and the play of
/// the core they are given to (<see cref="Core"/>): its boosters, its connection, and a hit paid into its economy and
/// level. A scene or a test changes what it reads by overriding the configuration's members.
/// </summary>
public class GameBoardRules : IBoardRules
{
    // Vehicle art is drawn at half its own size on the 540-wide screen, like the rest of the canvas.
    private const float ArtToBoard = 0.5f;

    /// <summary>The core whose play the board reads and whose economy its hits pay into; the core sets itself when given these rules.</summary>
    public GameManager? Core { get; set; }

    public virtual float ClickRewardFactor => GameConfig.Ins?.m_clickRewardFactor ?? 1f;

    public virtual bool IsVip => UserProperty.Vip != 0;

    // Asked on every contact: a scene without a tutorial player makes none.
    public virtual bool IsTutorialPlaying => TutorialManager.Live?.IsTutorialPlaying ?? false;

    // Asked on every hit: a plain loop, as a lookup through a predicate would allocate each time.
    public virtual float StatBonus(int statId)
    {
        if (GameConfig.Ins is not { } config) return 0f;
        foreach (var stat in config.lsStatConfig)
        {
            if (stat is null || stat.statID != statId) continue;
            var level = UserSaveData.Ins?.StatLevelOf(statId) ?? 0;
            return stat.baseStat * stat.statFactor * level / 100f;
        }
        return 0f;
    }

    public virtual int TruckLevel(int truckId) => UserSaveData.Ins?.TruckLevelOf(truckId) ?? 0;

    public virtual (string Picture, Vector2 Size) HeadPicture(bool truck, int id, int level)
    {
        var name = truck
            ? GameConfig.Ins?.FindTruckConfig(id)?.GetEvoConfig(level)?.headSprite
            : GameConfig.Ins?.FindCarConfig(id)?.GetEvoConfig(level)?.headSprite;
        if (string.IsNullOrEmpty(name)) name = truck ? "trucks/truck-1" : "cars/car-1";
        var own = Pictures.Load(name);
        return (name, new Vector2(own.Width, own.Height) * ArtToBoard);
    }

    public virtual BigNumber CarFinalBaseDps(int carId, int level) =>
        GameConfig.Ins?.FindCarConfig(carId) is { } car ? BigNumber.ParseOrZero(car.baseDPS) * (car.GetEvoConfig(level)?.damageFactor ?? 1f) : BigNumber.Zero;

    public virtual BigNumber TruckFinalBaseDps(int truckId, int level) =>
        GameConfig.Ins?.FindTruckConfig(truckId) is { } truck ? BigNumber.ParseOrZero(truck.baseDPS) * (truck.GetEvoConfig(level)?.damageFactor ?? 1f) : BigNumber.Zero;

    // ---- the play

    public bool IsActiveBooster(BoosterType type) => Core?.IsActiveBooster(type) ?? false;

    public bool NoInternet => Core?.NoInternet ?? false;

    /// <summary>
    /// A hit's gold is its damage × 2 under Goldx2 × the reward factor, plus the Block Bonus stat's share; it goes to
    /// the pot of the level, the damage to the level's experience, and a number worth a tenth of the idle rate or
    /// more shows as a crit.
    /// </summary>
    public void ApplyHit(in ShapeHit hit)
    {
        if (Core is not { } core) return;
        var damage = hit.Damage;
        var gold = damage * (core.IsActiveBooster(BoosterType.Goldx2) ? 2 : 1) * hit.RewardFactor;
        gold += gold * StatBonus(CustomShape.BlockBonusStat);
        var percent = core.DamagePercent(damage);
        core.Effects?.AddDamageInfo(damage, hit.Shape.Transform.LocalPosition, percent < 10 ? DamageStyle.Buff : DamageStyle.Crit);
        core.GainGoldCollect(gold);
        core.GainExp(damage);
    }

    public void ShapeGone(CustomShape shape)
    {
        if (Core is { } core && core.CheckDoneLevel()) core.EndLevel();
    }
}
