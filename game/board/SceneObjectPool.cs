using tevro.engine;

/// <summary>
/// The game's own pool of copies of one scene object: the first inactive copy is handed out again, and a new
/// copy is made only when every copy is active. Copies live as long as the scene; none is ever destroyed.
/// </summary>
public sealed class SceneObjectPool : Component
{
    public SceneObject? m_sample;
    public SceneObject? m_holder;
    public List<SceneObject> m_pools = new();

    /// <summary>Component T of an active copy: a reused inactive one, else a new one under the holder.</summary>
    public T New<T>() where T : class
    {
        foreach (var o in m_pools)
            if (!o.ActiveSelf)
            {
                o.SetActive(true);
                return Of<T>(o);
            }
        var sample = m_sample ?? throw new InvalidOperationException($"SceneObjectPool {Name}: no sample to copy");
        var copy = SceneObject.Instantiate(sample, m_holder);
        copy.Transform.LocalScale = System.Numerics.Vector2.One;
        m_pools.Add(copy);
        copy.SetActive(true);
        return Of<T>(copy);
    }

    /// <summary>Deactivates every copy.</summary>
    public void ClearAll()
    {
        foreach (var o in m_pools) o.SetActive(false);
    }

    /// <summary>Deactivates the copy when it is one of this pool's and active; anything else is left alone.</summary>
    public void Clean(SceneObject? poolObj)
    {
        if (poolObj is null || !poolObj.ActiveSelf || !m_pools.Contains(poolObj)) return;
        poolObj.SetActive(false);
    }

    private T Of<T>(SceneObject o) where T : class =>
        o.GetComponent<T>() ?? throw new InvalidOperationException($"SceneObjectPool {Name}: {m_sample?.Name} has no {typeof(T).Name}");
}
