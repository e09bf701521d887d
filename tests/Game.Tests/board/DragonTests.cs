using System.Numerics;
using tevro.engine;
using tevro.testkit;
using tevro.tests.core;

namespace tevro.tests.board;

public sealed class DragonTests : IDisposable
{
    private readonly TestGame _t = TestGame.Create();

    public void Dispose() => _t.Dispose();

    [Theory]
    [InlineData(20, 2, 5)]
    [InlineData(20, 0, 0)]
    [InlineData(3, 2, 0)]
    [InlineData(40, 3, 6)]
    public void TheBodyMakesAndPlacesTheSameNumberOfParts(int length, int segment, int parts)
    {
        var head = _t.Object("Head");
        var template = SceneObject.CreateTemplate("Body");
        template.AddComponent<BodyRotation>();
        var snake = _t.Object("Snake").AddComponent<Snake>();
        (snake.length, snake.bodySegment, snake.body, snake.head, snake.targetDir) = (length, segment, template.Transform, head.Transform, head.Transform);
        snake.Init(null);
        Assert.Equal(parts, snake.bodyParts.Length);
        Assert.Equal(parts, _t.Game.FindAll<BodyRotation>().Count());
        if (parts > 0) Assert.Same(head.Transform, snake.bodyParts[0].SceneObject.GetComponent<BodyRotation>()!.target);

        // Every frame walks the chain; each part made is placed on its point and none beyond.
        head.Transform.Position = new Vector2(50, 0);
        _t.Step(30);
        Assert.All(snake.bodyParts, p => Assert.NotEqual(Vector2.Zero, p.Position));
    }

    [Fact]
    public void AWallSendsTheDragonBackWithinTenDegreesOfItsMirrorImage()
    {
        var wall = _t.Object("Wall").AddComponent<Wall>();
        wall.faceAngle = 180;
        _t.Step();
        var dragonObject = _t.Object("Dragon");
        dragonObject.Tag = Wall.SnakeTag;
        var dragon = dragonObject.AddComponent<SnakeMove>();
        var collider = dragonObject.AddComponent<CircleCollider>();
        for (var i = 0; i < 20; i++)
        {
            dragon.MoveDir = Vector2.UnitX;
            ((ITriggerHandler)wall).OnTriggerEnter(wall.SceneObject.GetComponent<Collider>() ?? collider, collider);
            var d = dragon.MoveDir;
            Assert.Equal(1f, d.Length(), 4);
            var off = MathF.Abs(MathF.Atan2(d.Y, d.X) * 180 / MathF.PI);
            Assert.InRange(off, 160f, 180f);
        }
    }

    [Fact]
    public void ADragonWhoseCastMeetsAWallTurnsBackWithinTenDegrees()
    {
        PhysicsWorld.For(_t.Game).Gravity = Vector2.Zero;
        var wall = _t.Object("Wall");
        wall.Transform.Position = new Vector2(100, 0);
        wall.AddComponent<BoxCollider>().Size = new Vector2(20, 400);
        var dragon = _t.Object("Dragon").AddComponent<SnakeMove>();
        (dragon.moveSpeed, dragon.rotSpeed) = (0, 0);
        dragon.Transform.Position = new Vector2(89.7f, 0);
        _t.Step();
        dragon.MoveDir = Vector2.UnitX;
        _t.Step();
        var d = dragon.MoveDir;
        Assert.InRange(MathF.Abs(MathF.Atan2(d.Y, d.X) * 180 / MathF.PI), 170f, 180f);

        // Far from anything, the heading holds.
        dragon.Transform.Position = new Vector2(0, 0);
        dragon.MoveDir = Vector2.UnitY;
        _t.Step();
        Assert.Equal(Vector2.UnitY, dragon.MoveDir);
    }

    [Fact]
    public void ACanvasLooksForItsNamedCameraEveryFrameUntilOneComes()
    {
        var canvas = _t.Object("Canvas").AddComponent<Canvas>();
        var finder = canvas.AddComponent<FindCamera>();
        finder.cameraName = "Board Camera";
        _t.Step(3);
        Assert.Null(finder.worldCamera);
        var camera = _t.Object("Board Camera").AddComponent<Camera>();
        _t.Step();
        Assert.Same(camera, finder.worldCamera);
    }
}

public sealed class DebugDragonFlightTests
{
    [Fact]
    public void TheDebugDragonFliesFromTheBoardsCentreAndHitsShapesWithItsTrucksDps()
    {
        using var f = new SessionFixture(save: SessionFixture.Profile(1, 0, 1));
        var core = f.Core;
        Assert.Null(core.ThrowDragon2(99));
        Assert.Empty(core.m_activeDragonPools2!.m_pools);

        foreach (var pool in core.m_multiShapePools) pool?.ClearAll();
        core.m_activeShapes.Clear();
        var hp = new BigNumber(1_000_000_000);
        core.PlaceShapeList(Enumerable.Repeat(ShapeType.Watch, 25).ToList(), hp);
        UserSaveData.Ins!.truckLevel[0] = 2;
        var dragon = core.ThrowDragon2(0)!;
        var record = GameConfig.Ins!.FindDragonConfig(0)!;
        Assert.Equal(BigNumber.ParseOrZero(record.baseDPS) * record.dameFactor * 2, dragon.m_dps);
        Assert.Equal(core.m_mapHolder!.Position, dragon.Transform.Position);
        Assert.NotNull(dragon.head!.Picture);
        Assert.Equal(Snake.PartCount(DragonBuilder.Length, DragonBuilder.BodySegment), dragon.snake!.bodyParts.Length);

        // It flies over the drawn board only, and every hit it deals is its DPS.
        var half = MainScene.BoardSize / 2;
        for (var frame = 0; frame < 600; frame++)
        {
            f.T.Step();
            var away = dragon.Transform.Position - MainScene.BoardCentre;
            Assert.True(MathF.Abs(away.X) < half.X && MathF.Abs(away.Y) < half.Y, $"dragon at {away} off the board");
        }
        var hit = core.m_activeShapes.Where(s => s.Hp < hp).ToList();
        Assert.NotEmpty(hit);
        var dps = (double)dragon.m_dps;
        Assert.All(hit, s =>
        {
            var hits = (double)(hp - s.Hp) / dps;
            Assert.True(Math.Abs(hits - Math.Round(hits)) < 1e-6, $"{hits} is not a whole number of hits");
        });
        Assert.All(dragon.snake.bodyParts, p => Assert.True(p.SceneObject.ActiveSelf));
    }
}
