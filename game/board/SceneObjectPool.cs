using tevro.engine;

/// <summary>
/// The game's own pool of copies of one scene object: an inactive copy is handed out again, and a new copy is made
/// only when every copy is active. Copies live as long as the scene; none is ever destroyed. A copy switched off
/// joins a queue of free copies, so handing one out takes the one free the longest without walking the pool.
/// </summary>
public sealed class SceneObjectPool : Component
{
    public SceneObject? m_sample;
    public SceneObject? m_holder;
    public List<SceneObject> m_pools = new();

    private readonly Queue<PoolCopy> _free = new();

    /// <summary>Component T of an active copy: a reused inactive one, else a new one under the holder.</summary>
    public T New<T>() where T : class
    {
        if (TakeFree() is { } free)
        {
            free.SetActive(true);
            return Of<T>(free);
        }
        var sample = m_sample ?? throw new InvalidOperationException($"SceneObjectPool {Name}: no sample to copy");
        var copy = SceneObject.Instantiate(sample, m_holder);
        copy.Transform.LocalScale = System.Numerics.Vector2.One;
        copy.AddComponent<PoolCopy>().Pool = this;
        m_pools.Add(copy);
        copy.SetActive(true);
        return Of<T>(copy);
    }

    // The queue holds copies that went off; one switched on again since, by the pool or by anyone, is passed over. A
    // copy switched off while its holder was off went off unseen, so an empty queue still looks for one before the
    // pool grows.
    private SceneObject? TakeFree()
    {
        while (_free.TryDequeue(out var marker))
        {
            marker.Queued = false;
            if (!marker.IsAlive || marker.SceneObject.ActiveSelf) continue;
            return marker.SceneObject;
        }
        foreach (var o in m_pools)
            if (!o.ActiveSelf && o.IsAlive) return o;
        return null;
    }

    internal void Freed(PoolCopy marker)
    {
        if (marker.Queued) return;
        marker.Queued = true;
        _free.Enqueue(marker);
    }

    /// <summary>Deactivates every copy.</summary>
    public void ClearAll()
    {
        foreach (var o in m_pools) o.SetActive(false);
    }

    /// <summary>Deactivates the copy when it is one of this pool's and active; anything else is left alone.</summary>
    public void Clean(SceneObject? poolObj)
    {
        if (poolObj is null || !poolObj.ActiveSelf || poolObj.GetComponent<PoolCopy>()?.Pool != this) return;
        poolObj.SetActive(false);
    }

    private T Of<T>(SceneObject o) where T : class =>
        o.GetComponent<T>() ?? throw new InvalidOperationException($"SceneObjectPool {Name}: {m_sample?.Name} has no {typeof(T).Name}");
}

/// <summary>Marks a copy of a <see cref="SceneObjectPool"/> and tells the pool when the copy goes off.</summary>
public sealed class PoolCopy : Component
{
    public SceneObjectPool? Pool;
    internal bool Queued;

    protected override void OnDisable() => Pool?.Freed(this);
}
