using System.Numerics;
using tevro.engine;

namespace tevro;

/// <summary>
/// The pointing hand. It taps at a point or an element, or drags from one point to another: the drag
/// animation calls <see cref="OnDragStart"/> when the move should begin, the move runs linearly, and at its
/// end the drag-end trigger fires and the hand goes back to the start for the next round.
/// </summary>
public class UITutorialHand : Component
{
    public const string ObjectName = "UITutorialHand";

    /// <summary>Plays the tap and drag animations; its object is the animated one.</summary>
    public Animator? animator;
    public string touchBoolKey = "Touch";
    public string dragBoolKey = "Drag";
    public string dragEndTriggerKey = "DragEnd";
    public Vector2 positionOffset;
    public Vector2 anchorOffset;

    public Vector2 dragFrom;
    public Vector2 dragTo;
    public float dragDuration;
    /// <summary>A drag move is running.</summary>
    public bool onStartDrag;
    private Tween? _move;

    public RectLayout Rect => SceneObject.UseTransform<RectLayout>();

    /// <summary>Taps at a point of the manager's space.</summary>
    public void Show(Vector2 position)
    {
        Rect.AnchoredPosition = position + anchorOffset;
        Play();
    }

    /// <summary>Taps on a scene element.</summary>
    public void Show(Transform target)
    {
        Rect.Position = target.Position + positionOffset;
        Play();
    }

    public void Play()
    {
        StopMove();
        SceneObject.SetActive(true);
        animator?.SceneObject.SetActive(true);
        SetBool(touchBoolKey, true);
    }

    public void PlayDrag(Vector2 from, Vector2 to, float duration)
    {
        StopMove();
        SceneObject.SetActive(true);
        animator?.SceneObject.SetActive(true);
        SetBool(dragBoolKey, true);
        dragFrom = from;
        dragTo = to;
        dragDuration = duration;
        Rect.AnchoredPosition = from + anchorOffset;
    }

    /// <summary>Called by the drag animation when the hand should start moving.</summary>
    public void OnDragStart()
    {
        if (onStartDrag) return;
        onStartDrag = true;
        var rect = Rect;
        _move = rect.AnchorMoveTo(dragTo + anchorOffset, Math.Max(0, dragDuration)).SetEase(Ease.Linear).OnComplete(OnDragEnd);
    }

    public void Hide()
    {
        StopMove();
        SceneObject.SetActive(false);
        SetBool(dragBoolKey, false);
        SetBool(touchBoolKey, false);
        animator?.SceneObject.SetActive(false);
    }

    private void OnDragEnd()
    {
        _move = null;
        if (animator is { HasController: true } a && dragEndTriggerKey.Length > 0) a.SetTrigger(dragEndTriggerKey);
        Rect.AnchoredPosition = dragFrom + anchorOffset;
        onStartDrag = false;
    }

    private void StopMove()
    {
        if (_move is { IsActive: true }) _move.Kill();
        _move = null;
        onStartDrag = false;
    }

    private void SetBool(string key, bool value)
    {
        if (animator is { HasController: true } a && key.Length > 0) a.SetBool(key, value);
    }
}
