using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using tevro.engine;

namespace tevro.bench;

/// <summary>
/// The game scene in play (the HUD, effects, booster bar and garage bar as the program builds them) with 30, 100,
/// 300 and 1,000 heads (the garage's four trucks, the rest cars) among 25 shapes that outlast the run, each beside a bare Aether world
/// stepping a copy of the game's bodies (<see cref="BareBoard"/>). The two are timed in turn, ten steps of one then
/// ten frames of the other, so a machine that slows down slows both; before each ten bare steps the copy takes the
/// game's poses and velocities again and steps ten times untimed, so it steps what the game steps. The table gives each
/// one's median time per frame, their ratio, the goal (1.3 × bare + 1 ms) and what the game's frames allocated on
/// the main thread. One game at a time in the process, each disposed before the next is made.
/// </summary>
internal static class BoardScale
{
    private const int Block = 10;
    private const int MaxWarm = 60 * 90;
    // Steps the copy takes untimed after it has taken the game's bodies: enough for its broadphase to settle as the
    // game's has (boxes grown along the heads' paths, the contacts of bodies that have stopped touching), few enough
    // that its heads have not yet drifted from the game's.
    private const int RunIn = 10;

    public static int Run(TextWriter o, IReadOnlyList<int> heads, int rounds)
    {
        Log.ToConsole = false;
        var inv = CultureInfo.InvariantCulture;
        o.WriteLine(string.Create(inv, $"load average at the start: {LoadAverage()}"));
        o.WriteLine("| heads | bodies | fixtures | hits a frame | bare step | bare, engine's broadphase | game frame | ratio to bare | goal | game allocs a frame (mean, max, frames that did) |");
        o.WriteLine("|---|---|---|---|---|---|---|---|---|---|");
        foreach (var n in heads) o.WriteLine(Row(n, rounds));
        o.WriteLine(string.Create(inv, $"load average at the end: {LoadAverage()}"));
        return 0;
    }

    /// <summary>
    /// The game scene with that many heads in play, past the growth of its pools: the garage's four trucks (all the
    /// game has) and the rest cars, thrown together as a session's start throws a player's heads.
    /// </summary>
    internal static (Game Game, GameManager Core) InPlay(int heads)
    {
        var trucks = Math.Min(heads / 5, PlayBench.OwnTrucks);
        var game = SessionBench.NewGame("tevro-bench-scale");
        var core = PlayBench.Crowd(() => game.Step(), heads - trucks, trucks);
        game.Step();
        if (core.m_activeCars.Count + core.m_activeTrucks.Count != heads) throw new InvalidOperationException("heads are missing");
        // Until the pools of effects and damage numbers have grown to the busiest moment (they grow by one when all are
        // busy, as the game's own do): ten seconds of play in which neither grew, after at least fifteen.
        var still = 0;
        for (var i = 0; i < MaxWarm && (i < 900 || still < 600); i++)
        {
            var made = Pooled();
            game.Step();
            still = Pooled() == made ? still + 1 : 0;
        }
        return (game, core);

        static int Pooled() => (SpecialEffectsScript.Ins?.lsEffectItems.Count ?? 0) + (DamageHintMgr.Ins?.m_damageInfos.Count ?? 0);
    }

    private static string Row(int heads, int rounds)
    {
        var (made, core) = InPlay(heads);
        using var game = made;
        var counter = new CountingEffects { Inner = core.Effects };
        core.Effects = counter;
        var bare = BareBoard.Of(game);
        var layered = BareBoard.Of(game, new LayeredBroadPhase());
        if (core.m_activeShapes.Any(s => !s.SceneObject.ActiveSelf || s.BDeath)) throw new InvalidOperationException("a shape has gone");

        var bareTimes = new double[rounds];
        var layeredTimes = new double[rounds];
        var gameTimes = new double[rounds];
        long allocated = 0, worst = 0;
        var allocating = 0;
        var hits = counter.Hits;
        var watch = new Stopwatch();
        for (var r = 0; r < rounds; r++)
        {
            bare.Resync();
            for (var i = 0; i < RunIn; i++) bare.Step();
            watch.Restart();
            for (var i = 0; i < Block; i++) bare.Step();
            bareTimes[r] = watch.Elapsed.TotalMilliseconds / Block;
            layered.Resync();
            for (var i = 0; i < RunIn; i++) layered.Step();
            watch.Restart();
            for (var i = 0; i < Block; i++) layered.Step();
            layeredTimes[r] = watch.Elapsed.TotalMilliseconds / Block;
            var total = 0.0;
            for (var i = 0; i < Block; i++)
            {
                var before = GC.GetAllocatedBytesForCurrentThread();
                watch.Restart();
                game.Step();
                total += watch.Elapsed.TotalMilliseconds;
                var bytes = GC.GetAllocatedBytesForCurrentThread() - before;
                allocated += bytes;
                worst = Math.Max(worst, bytes);
                if (bytes > 0) allocating++;
            }
            gameTimes[r] = total / Block;
        }
        var frames = rounds * Block;
        var perFrame = (counter.Hits - hits) / (double)frames;
        var (bodies, fixtures) = bare.Count();
        double b = Median(bareTimes), l = Median(layeredTimes), g = Median(gameTimes), goal = 1.3 * b + 1;
        return string.Create(CultureInfo.InvariantCulture,
            $"| {heads:N0} | {bodies} | {fixtures} | {perFrame:0.0} | {b:0.000} ms | {l:0.000} ms | {g:0.000} ms | {g / b:0.0}x | {goal:0.00} ms{(g <= goal ? "" : " (missed)")} | {allocated / frames:N0} B, {worst:N0} B, {allocating} of {frames} |");
    }

    /// <summary>Frames of play and nothing else, for a sampling profiler attached to the process (<c>board-frames</c>).</summary>
    public static int Frames(TextWriter o, int heads, int frames)
    {
        Log.ToConsole = false;
        var (made, _) = InPlay(heads);
        using var game = made;
        o.WriteLine("playing");
        var watch = Stopwatch.StartNew();
        for (var i = 0; i < frames; i++) game.Step();
        o.WriteLine(string.Create(CultureInfo.InvariantCulture, $"{heads} heads: {watch.Elapsed.TotalMilliseconds / frames:0.000} ms a frame over {frames} frames"));
        return 0;
    }

    private static double Median(double[] values)
    {
        var sorted = values.Order().ToArray();
        return sorted[sorted.Length / 2];
    }

    internal static string LoadAverage()
    {
        try { return string.Join(' ', File.ReadAllText("/proc/loadavg").Split(' ').Take(3)); }
        catch (IOException) { return "unknown"; }
    }

    /// <summary>Counts the heads' hits (each bursts coins where it lands) on the way to the game's own effects.</summary>
    private sealed class CountingEffects : IBoardEffects
    {
        public IBoardEffects? Inner;
        public long Hits;

        public void MakeMoneyExplosion(Vector2 worldPoint, CustomShape? shape)
        {
            Hits++;
            Inner?.MakeMoneyExplosion(worldPoint, shape);
        }

        public void MakeMoneyUIExplosion(Vector2 worldPoint) => Inner?.MakeMoneyUIExplosion(worldPoint);
        public void AddDamageInfo(BigNumber damage, Vector2 localPosition, DamageStyle style) => Inner?.AddDamageInfo(damage, localPosition, style);
        public void MakeExplosion(Vector2 worldPoint) => Inner?.MakeExplosion(worldPoint);
    }
}
