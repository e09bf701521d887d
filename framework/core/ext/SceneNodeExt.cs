using System.Collections;
using tevro.engine;

namespace tevro;

/// <summary>Helpers on scene objects and components. Destruction waits for the end of the frame while a frame runs, else happens at once.</summary>
public static class SceneNodeExt
{
    /// <summary>The direct children, in hierarchy order.</summary>
    public static List<SceneObject> FindAllChildren(this SceneObject node)
    {
        ArgumentNullException.ThrowIfNull(node);
        return new List<SceneObject>(node.Children);
    }

    /// <summary>The descendant at a name or '/'-separated path, else none.</summary>
    public static SceneObject? Find(SceneObject node, string name)
    {
        ArgumentNullException.ThrowIfNull(node);
        return string.IsNullOrEmpty(name) ? null : node.Find(name);
    }

    /// <summary>Destroys the component's whole object.</summary>
    public static void Destroy(this Component component)
    {
        ArgumentNullException.ThrowIfNull(component);
        SceneObject.Destroy(component.SceneObject);
    }

    /// <summary>Runs the action once in the next frame, on a routine of the component; an inactive component never runs it.</summary>
    public static void CallInNextFrame(this Component component, Action action)
    {
        ArgumentNullException.ThrowIfNull(component);
        ArgumentNullException.ThrowIfNull(action);
        component.StartRoutine(NextFrame(action));
    }

    private static IEnumerator NextFrame(Action action)
    {
        yield return null;
        action();
    }

    /// <summary>Destroys every direct child of the component's object, children added this frame included.</summary>
    public static void RemoveAllChildren(this Component component)
    {
        ArgumentNullException.ThrowIfNull(component);
        component.SceneObject.RemoveAllChildren();
    }

    public static void RemoveAllChildren(this SceneObject node)
    {
        ArgumentNullException.ThrowIfNull(node);
        foreach (var child in node.Children.ToArray()) SceneObject.Destroy(child);
    }

    /// <summary>Destroys every component of the object (its transform is not a component and stays).</summary>
    public static void RemoveAllComponents(this SceneObject node)
    {
        ArgumentNullException.ThrowIfNull(node);
        foreach (var c in node.Components.ToArray()) SceneObject.Destroy(c);
    }

    public static void RemoveAllComponents<T>(this SceneObject node) where T : Component
    {
        ArgumentNullException.ThrowIfNull(node);
        foreach (var c in node.GetComponents<T>()) SceneObject.Destroy(c);
    }

    /// <summary>Destroys the first component of type <typeparamref name="T"/>, if there is one.</summary>
    public static void RemoveComponent<T>(this SceneObject node) where T : Component
    {
        ArgumentNullException.ThrowIfNull(node);
        SceneObject.Destroy(node.GetComponent<T>());
    }
}
