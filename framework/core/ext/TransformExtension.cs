using tevro.engine;

namespace tevro;

public static class TransformExtension
{
    /// <summary>The transforms of the direct children, in order.</summary>
    public static Transform[] FindAllChildren(this Transform transform)
    {
        ArgumentNullException.ThrowIfNull(transform);
        var children = transform.SceneObject.Children;
        var result = new Transform[children.Count];
        for (var i = 0; i < result.Length; i++) result[i] = children[i].Transform;
        return result;
    }

    public static void RemoveAllChildren(this Transform transform)
    {
        ArgumentNullException.ThrowIfNull(transform);
        transform.SceneObject.RemoveAllChildren();
    }

    /// <summary>Destroys the child at a name or path at the end of the frame; none found, nothing happens.</summary>
    public static void RemoveChild(this Transform transform, string name)
    {
        ArgumentNullException.ThrowIfNull(transform);
        SceneObject.Destroy(SceneNodeExt.Find(transform.SceneObject, name));
    }
}
