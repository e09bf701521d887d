using BenchmarkDotNet.Attributes;
using tevro.engine;
using Vector2 = System.Numerics.Vector2;

namespace tevro.bench;

/// <summary>
/// The board's taps: a frame with the pointer held under Tapx10 (a tap every 0.5 s hits all 25 shapes) and a
/// single tap on the shape under the pointer, beside the same board's frame with no pointer and the idle rate's
/// recomputation for 50 cars.
/// </summary>
[MemoryDiagnoser]
public class TapBench
{
    private Game _idle = null!, _held = null!;
    private GameManager _idleCore = null!, _heldCore = null!;
    private Vector2 _onShape;

    [GlobalSetup]
    public void Setup()
    {
        Log.ToConsole = false;
        (_idle, _idleCore) = Board();
        (_held, _heldCore) = Board();
        _heldCore.m_boosterDurations[(int)BoosterType.Tapx10] = float.MaxValue;
        _held.Input.PressPointer(BoardScene.BoardCentre + new Vector2(250, 0));
        _onShape = _idleCore.m_activeShapes[0].Transform.Position;
        for (var i = 0; i < 600; i++)
        {
            _idle.Step();
            _held.Step();
        }
    }

    private static (Game, GameManager) Board()
    {
        var game = BenchGame.New(seed: 7);
        PhysicsWorld.For(game).Gravity = Vector2.Zero;
        BoardBuilder.DefineSortingLayers(game);
        var core = CoreBuilder.Build(BoardScene.BoardCentre, BoardScene.BoardSize, new BoardScene.DemoRules());
        for (var i = 0; i <= 50; i++) core.m_ownCars.Add(1);
        game.Step();
        core.m_clickDamage = 1;
        core.PlaceShapeList(Enumerable.Range(0, 25).Select(i => (ShapeType)(i % 6)).ToList(), BigNumber.Pow(10, 15));
        game.Step();
        return (game, core);
    }

    [Benchmark(Baseline = true)]
    public void IdleFrame() => _idle.Step();

    [Benchmark]
    public void HeldTapx10Frame() => _held.Step();

    [Benchmark]
    public void OneTap() => _idleCore.OnPointerDownDelegate(_onShape);

    [Benchmark]
    public void IdleRate() => _idleCore.UpdateTotalDamage();

    [GlobalCleanup]
    public void Cleanup()
    {
        _idle.Dispose();
        _held.Dispose();
    }
}
