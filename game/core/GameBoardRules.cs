using tevro;
using System.Numerics;
using tevro.engine;

/// <summary>The board's rules read from the game configuration, the save record and the player's stats.</summary>
public sealed class GameBoardRules : IBoardRules
{
    // Vehicle art is drawn at half its own size on the 540-wide screen, like the rest of the canvas.
    private const float ArtToBoard = 0.5f;

    public float ClickRewardFactor => GameConfig.Ins?.m_clickRewardFactor ?? 1f;

    public bool IsVip => UserProperty.Vip != 0;

    // Asked on every contact: a scene without a tutorial player makes none.
    public bool IsTutorialPlaying => TutorialManager.Live?.IsTutorialPlaying ?? false;

    // Asked on every hit: a plain loop, as a lookup through a predicate would allocate each time.
    public float StatBonus(int statId)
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

    public int TruckLevel(int truckId) => UserSaveData.Ins?.TruckLevelOf(truckId) ?? 0;

    public (string Picture, Vector2 Size) HeadPicture(bool truck, int id, int level)
    {
        var name = truck
            ? GameConfig.Ins?.FindTruckConfig(id)?.GetEvoConfig(level)?.headSprite
            : GameConfig.Ins?.FindCarConfig(id)?.GetEvoConfig(level)?.headSprite;
        if (string.IsNullOrEmpty(name)) name = truck ? "trucks/truck-1" : "cars/car-1";
        var own = Pictures.Load(name);
        return (name, new Vector2(own.Width, own.Height) * ArtToBoard);
    }

    public BigNumber CarFinalBaseDps(int carId, int level) =>
        GameConfig.Ins?.FindCarConfig(carId) is { } car ? BigNumber.ParseOrZero(car.baseDPS) * (car.GetEvoConfig(level)?.damageFactor ?? 1f) : BigNumber.Zero;

    public BigNumber TruckFinalBaseDps(int truckId, int level) =>
        GameConfig.Ins?.FindTruckConfig(truckId) is { } truck ? BigNumber.ParseOrZero(truck.baseDPS) * (truck.GetEvoConfig(level)?.damageFactor ?? 1f) : BigNumber.Zero;
}
