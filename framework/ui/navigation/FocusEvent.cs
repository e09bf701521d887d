using System.Collections;
using tevro.engine;

namespace tevro;

/// <summary>
/// An event carrying the rectangle to bring into view. Listeners bound by the scene stay for the object's life;
/// listeners added from code can all be dropped at once. A copied object gets its own lists.
/// </summary>
public sealed class FocusEvent : ICopyOnInstantiate
{
    private UIEvent<RectLayout> _bound = new();
    private UIEvent<RectLayout> _added = new();

    public int ListenerCount => _bound.ListenerCount + _added.ListenerCount;

    /// <summary>A listener that is part of the scene, as authored.</summary>
    public void Bind(Action<RectLayout> listener) => _bound.AddListener(listener);

    public void AddListener(Action<RectLayout> listener) => _added.AddListener(listener);
    public void RemoveListener(Action<RectLayout> listener) => _added.RemoveListener(listener);

    /// <summary>Drops the listeners added from code; the scene's stay.</summary>
    public void RemoveAllListeners() => _added.RemoveAllListeners();

    public void Invoke(RectLayout rect)
    {
        _bound.Invoke(rect);
        _added.Invoke(rect);
    }

    object ICopyOnInstantiate.CopyForInstance(Func<object, object> remap) => new FocusEvent
    {
        _bound = (UIEvent<RectLayout>)((ICopyOnInstantiate)_bound).CopyForInstance(remap),
        _added = (UIEvent<RectLayout>)((ICopyOnInstantiate)_added).CopyForInstance(remap),
    };
}

/// <summary>Waits out a node whose size a content-size fitter still changes.</summary>
internal static class LayoutWait
{
    /// <summary>True when the node's size follows its content, so its rectangle may still move.</summary>
    public static bool Needed(SceneObject node) => node.GetComponent<ContentSizeFitter>() is not null;

    /// <summary>
    /// Fires once the rectangle equals the one of the frame before, starting from an all-zero rectangle: an
    /// all-zero one fires at once, a stable one a frame later.
    /// </summary>
    public static IEnumerator UntilStable(RectLayout rect, Action fire)
    {
        var last = default(Rect);
        while (true)
        {
            var now = rect.Rect;
            if (now.x == last.x && now.y == last.y && now.width == last.width && now.height == last.height)
            {
                fire();
                yield break;
            }
            last = now;
            yield return null;
        }
    }
}
