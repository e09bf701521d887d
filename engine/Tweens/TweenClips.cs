namespace tevro.engine;

/// <summary>
/// Tweens authored on an object under ids: <see cref="Restart"/> kills those of an id still running and plays them
/// again from their start. Each is made afresh by its maker, so it starts from where its object stands now.
/// </summary>
public sealed class TweenClips : Component
{
    private readonly List<(string id, Func<Tween> make)> _clips = new();
    private readonly List<(string id, Tween tween)> _running = new();

    public TweenClips Add(string id, Func<Tween> make)
    {
        ArgumentNullException.ThrowIfNull(make);
        _clips.Add((id ?? "", make));
        return this;
    }

    /// <summary>Plays the tweens with that id again; how many there are.</summary>
    public int Restart(string id)
    {
        Kill(id);
        var count = 0;
        foreach (var (clipId, make) in _clips)
        {
            if (clipId != id) continue;
            _running.Add((id, make().SetTarget(this)));
            count++;
        }
        return count;
    }

    public void Kill(string id)
    {
        for (var i = _running.Count - 1; i >= 0; i--)
        {
            if (_running[i].id != id) continue;
            _running[i].tween.Kill();
            _running.RemoveAt(i);
        }
    }

    protected override void OnDestroy()
    {
        foreach (var (_, tween) in _running) tween.Kill();
        _running.Clear();
    }
}
