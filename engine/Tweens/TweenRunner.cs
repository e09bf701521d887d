/*
 * Holds the tweens of one game and steps them once a frame. Add puts a new tween in a waiting
 * list, which Update empties into the playing list before advancing it. A tween that has a parent
 * is skipped and then dropped here, since its sequence moves it. Kill reaches such children
 * through their sequence.
 */
namespace tevro.engine;

/// <summary>The tweens of one game, advanced in the tweens phase of every frame.</summary>
internal sealed class TweenRunner
{
    private readonly List<Tween> _tweens = new();
    /// <summary>
    /// A callback run by Update may make tweens; they wait here until the next Update, so the list
    /// being walked does not grow.
    /// </summary>
    private readonly List<Tween> _added = new();

    private TweenRunner(Game game)
    {
        Game = game;
        game.AddSystem(FramePhase.Tweens, Update);
    }

    public Game Game { get; }

    public int ActiveCount => _tweens.Concat(_added).Count(t => t.IsActive && t.Parent is null);

    public static TweenRunner For(Game? game)
    {
        if (game is null) throw new InvalidOperationException("Tweens need a running game");
        return game.Services.GetOrAdd(static g => new TweenRunner(g));
    }

    public T Add<T>(T tween) where T : Tween
    {
        _added.Add(tween);
        return tween;
    }

    private void Update()
    {
        if (_added.Count > 0)
        {
            _tweens.AddRange(_added);
            _added.Clear();
        }
        var scaled = Game.Time.DeltaTime;
        var unscaled = Game.Time.UnscaledDeltaTime;
        for (var i = 0; i < _tweens.Count; i++)
        {
            var t = _tweens[i];
            if (!t.IsActive || t.Parent is not null) continue;
            if (t.TargetIsGone) { t.Kill(); continue; }
            try { t.Advance(t.Unscaled ? unscaled : scaled); }
            catch (Exception ex)
            {
                Log.Exception(ex, $"Tweens: a tween on {t.Target?.ToString() ?? "no target"} failed and was killed");
                t.Kill();
            }
        }
        _tweens.RemoveAll(t => !t.IsActive || t.Parent is not null);
    }

    public int Kill(Func<Tween, bool> match, bool complete)
    {
        // Matches are gathered before the first is killed, because a kill callback may call Add
        // and change a list being read.
        var found = new List<Tween>();
        foreach (var t in _tweens.Concat(_added)) Collect(t, match, found);
        foreach (var t in found) t.Kill(complete);
        return found.Count;
    }

    private static void Collect(Tween t, Func<Tween, bool> match, List<Tween> found)
    {
        if (!t.IsActive) return;
        // A matching sequence is taken whole; its children are searched only when it does not
        // match itself.
        if (match(t)) { found.Add(t); return; }
        if (t is Sequence s)
            foreach (var child in s.Children) Collect(child, match, found);
    }

    public bool Any(Func<Tween, bool> match) => _tweens.Concat(_added).Any(t => t.IsActive && t.Parent is null && match(t));
}
