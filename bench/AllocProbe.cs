using System.Globalization;
using tevro.engine;

namespace tevro.bench;

/// <summary>
/// Where the game's frames allocate on the main thread: frames of play with that many heads (as <c>board-scale</c>
/// plays them, past the pools' growth), each cut at the start and end of every frame phase (input, physics and its
/// contacts, tweens, layout, draw; updates and routines lie between), and the bytes summed per stretch with the number
/// of frames in which it allocated at all. What <c>board-scale</c>'s allocation column shows, taken apart.
/// </summary>
internal static class AllocProbe
{
    public static int Run(TextWriter o, int heads, int frames)
    {
        Log.ToConsole = false;
        var (made, _) = BoardScale.InPlay(heads);
        using var game = made;
        var marks = new (string Name, long Bytes)[64];
        var count = 0;
        void Mark(string name) => marks[count++] = (name, GC.GetAllocatedBytesForCurrentThread());
        foreach (var phase in Enum.GetValues<FramePhase>())
        {
            string start = phase + " start", end = phase + " end";
            game.AddSystem(phase, () => Mark(start), int.MinValue + 1);
            game.AddSystem(phase, () => Mark(end), int.MaxValue);
        }
        var totals = new Dictionary<string, (long Bytes, int Frames)>();
        for (var f = 0; f < frames; f++)
        {
            count = 0;
            Mark("frame start");
            game.Step();
            Mark("frame end");
            for (var i = 1; i < count; i++)
            {
                var bytes = marks[i].Bytes - marks[i - 1].Bytes;
                if (bytes <= 0) continue;
                var key = marks[i - 1].Name + " to " + marks[i].Name;
                var t = totals.GetValueOrDefault(key);
                totals[key] = (t.Bytes + bytes, t.Frames + 1);
            }
        }
        o.WriteLine(string.Create(CultureInfo.InvariantCulture, $"{heads} heads, {frames} frames:"));
        if (totals.Count == 0) o.WriteLine("nothing allocated");
        foreach (var (stretch, (bytes, inFrames)) in totals.OrderByDescending(kv => kv.Value.Bytes))
            o.WriteLine(string.Create(CultureInfo.InvariantCulture, $"{stretch}: {bytes:N0} B in {inFrames} frames"));
        return 0;
    }
}
