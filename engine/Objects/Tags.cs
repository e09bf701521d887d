namespace tevro.engine;

/// <summary>Finding objects by their <see cref="SceneObject.Tag"/> ("Shape", "MainCanvas", ...), active ones only, in scene order.</summary>
public static class Tags
{
    /// <summary>The first active object with the tag across the loaded scenes, kept objects last; none when no object has it.</summary>
    public static SceneObject? FindWithTag(this Game game, string tag)
    {
        ArgumentException.ThrowIfNullOrEmpty(tag);
        foreach (var scene in game.Scenes.All)
            foreach (var root in scene.Roots)
                if (First(root, tag) is { } found) return found;
        return null;
    }

    public static List<SceneObject> FindAllWithTag(this Game game, string tag)
    {
        ArgumentException.ThrowIfNullOrEmpty(tag);
        var list = new List<SceneObject>();
        foreach (var scene in game.Scenes.All)
            foreach (var root in scene.Roots)
                Collect(root, tag, list);
        return list;
    }

    public static bool CompareTag(this SceneObject o, string tag) => string.Equals(o.Tag, tag, StringComparison.Ordinal);

    private static SceneObject? First(SceneObject node, string tag)
    {
        if (!node.ActiveInHierarchy) return null;
        if (node.CompareTag(tag)) return node;
        foreach (var child in node.ChildList)
            if (First(child, tag) is { } found) return found;
        return null;
    }

    private static void Collect(SceneObject node, string tag, List<SceneObject> list)
    {
        if (!node.ActiveInHierarchy) return;
        if (node.CompareTag(tag)) list.Add(node);
        foreach (var child in node.ChildList) Collect(child, tag, list);
    }
}
