using System.Numerics;
using tevro.engine;
using tevro.testkit;

namespace tevro.tests.board;

/// <summary>The game's rules over a configuration of the test's own.</summary>
internal sealed class TestRules : GameBoardRules
{
    public float Factor { get; set; } = 0.5f;
    public bool Vip { get; set; }
    public bool TutorialPlaying { get; set; }
    public float BlockBonus { get; set; }
    public override float ClickRewardFactor => Factor;
    public override bool IsVip => Vip;
    public override bool IsTutorialPlaying => TutorialPlaying;
    public override float StatBonus(int statId) => statId == CustomShape.BlockBonusStat ? BlockBonus : 0;
    public override int TruckLevel(int truckId) => 1;
    public override (string Picture, Vector2 Size) HeadPicture(bool truck, int id, int level) => (truck ? "trucks/truck-1" : "cars/car-1", truck ? new Vector2(40, 80) : new Vector2(32, 56));
    public override BigNumber CarFinalBaseDps(int carId, int level) => 10;
    public override BigNumber TruckFinalBaseDps(int truckId, int level) => 20;
}

internal sealed class RecordingEffects : IBoardEffects
{
    public readonly List<(string Text, DamageStyle Style)> Numbers = new();
    public int Bursts, Explosions;
    public void MakeExplosion(Vector2 worldPoint) => Explosions++;
    public void MakeMoneyExplosion(Vector2 worldPoint, CustomShape? shape) => Bursts++;
    public void MakeMoneyUIExplosion(Vector2 worldPoint) => Bursts++;
    public void AddDamageInfo(BigNumber damage, Vector2 localPosition, DamageStyle style) => Numbers.Add((GameEffects.DamageText(damage), style));
}

/// <summary>A started board in a headless game: the game core, its pools and no heads yet.</summary>
internal sealed class BoardFixture : IDisposable
{
    public static readonly Vector2 Centre = new(270, 448), Size = new(510, 792);

    public readonly TestGame T;
    public readonly GameManager Core;
    public readonly TestRules Rules;
    public readonly RecordingEffects Effects = new();
    public int LevelEnds;

    /// <param name="scale">The scale the board is drawn at; its size stays <see cref="Size"/> in its own units.</param>
    public BoardFixture(TestRules? rules = null, float scale = 1)
    {
        T = TestGame.Create();
        PhysicsWorld.For(T.Game).Gravity = Vector2.Zero;
        Rules = rules ?? new TestRules();
        Core = CoreBuilder.Build(Centre, Size, Rules, scale: scale);
        Core.Effects = Effects;
        Core.LevelEnded += () => LevelEnds++;
        T.Step();
    }

    /// <summary>Places the shapes with the given HP; a level of one shape puts it in the centre cell.</summary>
    public List<CustomShape> Place(int count, BigNumber hp, ShapeType type = ShapeType.Bottle)
    {
        Core.PlaceShapeList(Enumerable.Repeat(type, count).ToList(), hp, BoardBuilder.BossSprite(ShapeType.Bottle));
        return Core.m_activeShapes.ToList();
    }

    public void Boost(BoosterType type) => Core.m_boosterDurations[(int)type] = 1000;

    public void Dispose() => T.Dispose();
}
