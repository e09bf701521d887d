namespace tevro.engine;

/// <summary>Ray casts against the box colliders of the running game.</summary>
public static class Physics
{
    public const int AllLayers = ~0;

    /// <summary>The nearest collider on the layers of <paramref name="layerMask"/> that the ray enters within the distance.</summary>
    public static bool Raycast(Ray ray, out RaycastHit hit, float maxDistance = float.PositiveInfinity, int layerMask = AllLayers)
    {
        hit = default;
        var found = false;
        foreach (var c in BoxCollider.All)
        {
            if (!OnLayers(c, layerMask) || !c.Raycast(ray, maxDistance, out var h)) continue;
            if (found && h.Distance >= hit.Distance) continue;
            hit = h;
            found = true;
        }
        return found;
    }

    /// <summary>Every collider the ray enters within the distance, nearest first.</summary>
    public static RaycastHit[] RaycastAll(Ray ray, float maxDistance = float.PositiveInfinity, int layerMask = AllLayers)
    {
        var hits = new List<RaycastHit>();
        foreach (var c in BoxCollider.All)
            if (OnLayers(c, layerMask) && c.Raycast(ray, maxDistance, out var h)) hits.Add(h);
        hits.Sort(static (a, b) => a.Distance.CompareTo(b.Distance));
        return hits.ToArray();
    }

    private static bool OnLayers(BoxCollider c, int mask) => (mask & (1 << (c.SceneObject.Layer & 31))) != 0;
}
