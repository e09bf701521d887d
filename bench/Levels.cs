using System.Diagnostics;
using System.Globalization;
using tevro.engine;

namespace tevro.bench;

/// <summary>
/// The board scene played from level 1 to 50 (25 shapes a level, a lone boss every fifth, HP × 1.5 a level), its
/// shapes dying and the next level's taken from the pools, with 30 heads whose hits take a fifth of a shape's HP at the
/// level's start, so every level takes about as many hits as the first. Printed per level: frames to clear it, the
/// median frame, the main thread's allocations a frame, and how many copies the pools and effects hold; the frame in
/// which the next level's shapes are placed, and what it costs beyond a median frame per shape placed (the churn of
/// an object: one leaving the board and the next taken from its pool). Then the last ten levels against levels 11 to
/// 20 (the first ten warm the code up), for the median frame and the churn per shape. A frame that grows with the
/// level's numbers, pools that keep growing, or a churn that grows with the objects made so far, show there.
/// </summary>
internal static class Levels
{
    public static int Run(TextWriter o, int levels)
    {
        Log.ToConsole = false;
        var inv = CultureInfo.InvariantCulture;
        using var game = SessionBench.NewGame("tevro-bench-levels");
        var core = BoardScene.Build(cars: 26, trucks: 4);
        var flow = core.GetComponent<BoardScene.DemoLevels>()!;
        var fx = (SpecialEffectsScript?)null;
        DamageHintMgr? hints = null;
        var watch = new Stopwatch();
        var medians = new List<double>();
        var churns = new List<double>();
        o.WriteLine(string.Create(inv, $"load average at the start: {BoardScale.LoadAverage()}"));
        o.WriteLine("| level | shapes' HP | frames | median frame | allocs a frame, in how many frames | pooled shapes, heads | effect items | damage numbers | next level placed: frame, per shape |");
        o.WriteLine("|---|---|---|---|---|---|---|---|---|");
        game.Step();
        var level = 0;
        var levelHp = BigNumber.Zero;
        var times = new List<double>();
        long bytes = 0;
        var allocating = 0;
        while (true)
        {
            if (flow.Level != level)
            {
                if (level > 0)
                {
                    var (median, churn) = Report(o, core, level, levelHp, times, bytes, allocating, fx, hints);
                    medians.Add(median);
                    // Boss levels place one shape: their churn per shape is mostly the frame's own noise.
                    if (core.m_activeShapes.Count(s => s.SceneObject.ActiveSelf) > 1) churns.Add(churn);
                }
                level = flow.Level;
                times.Clear();
                bytes = 0;
                allocating = 0;
                // Each hit takes a fifth of a shape at this level's start.
                var hp = core.m_activeShapes.Count > 0 ? core.m_activeShapes[0].m_maxHp : BigNumber.One;
                levelHp = hp;
                foreach (var head in core.m_activeCars.Values.Concat(core.m_activeTrucks.Values)) head.m_dps = hp / 5;
                fx ??= game.FindFirst<SpecialEffectsScript>();
                hints ??= game.FindFirst<DamageHintMgr>();
                if (level > levels) break;
            }
            var before = GC.GetAllocatedBytesForCurrentThread();
            watch.Restart();
            game.Step();
            times.Add(watch.Elapsed.TotalMilliseconds);
            var made = GC.GetAllocatedBytesForCurrentThread() - before;
            bytes += made;
            if (made > 0) allocating++;
            if (times.Count > 60 * 120) throw new InvalidOperationException($"level {level} was not cleared in two minutes of play");
        }
        static double Mid(IEnumerable<double> v) { var s = v.Order().ToArray(); return s.Length == 0 ? 0 : s[s.Length / 2]; }
        // The first ten levels also warm the code up; levels 11 to 20 are the early game at full speed.
        var early = Mid(medians.Skip(10).Take(10));
        var late = Mid(medians.Skip(Math.Max(0, medians.Count - 10)));
        if (medians.Count >= 30)
        {
            o.WriteLine(string.Create(inv, $"median frame of the last ten levels {late:0.000} ms, of levels 11 to 20 {early:0.000} ms: {late / early:0.00}x"));
            // Eight levels of 25 shapes in each ten.
            double churnEarly = Mid(churns.Skip(8).Take(8)), churnLate = Mid(churns.Skip(Math.Max(0, churns.Count - 8)));
            o.WriteLine(string.Create(inv, $"next level placed, per shape: last eight levels of shapes {churnLate * 1000:0.0} µs, levels 11 to 20 {churnEarly * 1000:0.0} µs: {churnLate / churnEarly:0.00}x"));
        }
        else o.WriteLine("fewer than 30 levels: no comparison of the last ten with levels 11 to 20");
        o.WriteLine(string.Create(inv, $"load average at the end: {BoardScale.LoadAverage()}"));
        return 0;
    }

    /// <summary>One level's row; returns its median frame and what placing the next level cost per shape placed.</summary>
    private static (double Median, double Churn) Report(TextWriter o, GameManager core, int level, BigNumber levelHp, List<double> times, long bytes, int allocating, SpecialEffectsScript? fx, DamageHintMgr? hints)
    {
        var sorted = times.Order().ToArray();
        var median = sorted[sorted.Length / 2];
        // The level's last frame placed the next level's shapes.
        var placed = Math.Max(1, core.m_activeShapes.Count(s => s.SceneObject.ActiveSelf));
        var turnover = times[^1];
        var churn = Math.Max(0, turnover - median) / placed;
        var shapes = core.m_multiShapePools.Sum(p => p?.m_pools.Count ?? 0);
        var heads = (core.m_activeCarPools?.m_pools.Count ?? 0) + (core.m_activeTruckPools?.m_pools.Count ?? 0);
        var hp = levelHp.ToShortString();
        o.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"| {level} | {hp} | {times.Count} | {median:0.000} ms | {bytes / Math.Max(1, times.Count):N0} B in {allocating} | {shapes}, {heads} | {fx?.lsEffectItems.Count ?? 0} | {hints?.m_damageInfos.Count ?? 0} | {turnover:0.000} ms, {churn * 1000:0.0} µs ({placed}) |"));
        return (median, churn);
    }
}
