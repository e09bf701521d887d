using System.Diagnostics;
using System.Globalization;
using tevro.engine;
using tevro.host;

namespace tevro.bench;

/// <summary>
/// The game scene in play with 30 heads in a real window at the game's 60-frame cap (run it under xvfb-run):
/// the time between frames, the update's share and the draw's (with the cap's wait), as percentiles. "uncapped" runs without the cap.
/// </summary>
internal static class WindowFrames
{
    public static int Run(TextWriter o, int frames, bool capped)
    {
        Log.ToConsole = false;
        using var game = SessionBench.NewGame("tevro-window-frames", new SystemClock());
        game.TargetFrameRate = capped ? 60 : 0;
        using var host = new RaylibHost();
        if (!host.Open(game, out var error))
        {
            o.WriteLine(error);
            return 2;
        }
        var watch = Stopwatch.StartNew();
        var work = new double[frames];
        var draw = new double[frames];
        var period = new double[frames];
        var last = 0.0;
        void Frame(int i)
        {
            var start = watch.Elapsed.TotalMilliseconds;
            host.BeginFrame(game);
            game.Frame();
            var updated = watch.Elapsed.TotalMilliseconds;
            host.EndFrame(game);
            var end = watch.Elapsed.TotalMilliseconds;
            if (i < 0) return;
            work[i] = updated - start;
            draw[i] = end - updated;
            period[i] = i == 0 ? 0 : end - last;
            last = end;
        }
        PlayBench.Crowd(() => Frame(-1));
        // The pools grow to their peak before anything is counted.
        for (var i = 0; i < 300; i++) Frame(-1);
        for (var i = 0; i < frames; i++) Frame(i);
        game.Quit();

        var inv = CultureInfo.InvariantCulture;
        string Line(string name, double[] values)
        {
            var sorted = values.Skip(1).Order().ToArray();
            double At(double q) => sorted[(int)Math.Min(sorted.Length - 1, q * sorted.Length)];
            return string.Create(inv, $"{name}: mean {sorted.Average():0.00} ms, median {At(0.5):0.00}, 95% {At(0.95):0.00}, 99% {At(0.99):0.00}, max {sorted[^1]:0.00}");
        }
        o.WriteLine(string.Create(inv, $"{frames} frames {(capped ? "at the 60-frame cap" : "uncapped")}: {frames / (period.Sum() / 1000):0.0} frames a second"));
        o.WriteLine(Line("between frames", period));
        o.WriteLine(Line("input and update", work));
        o.WriteLine(Line("draw, swap and the cap's wait", draw));
        o.WriteLine(string.Create(inv, $"frames more than 20 ms apart: {period.Count(p => p > 20)}"));
        return 0;
    }
}
