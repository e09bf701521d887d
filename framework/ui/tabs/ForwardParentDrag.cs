using System.Numerics;
using tevro.engine;

namespace tevro;

/// <summary>
/// Hands a drag its owner cannot use to the nearest ancestor that takes the whole drag sequence: a drag mostly along an
/// axis the owner does not scroll belongs to the ancestor from its start to its end.
/// </summary>
public class ForwardParentDrag
{
    public bool RouteToParent;
    public bool Horizontal = true;
    public bool Vertical;
    public IInitializePotentialDragHandler? ParentInitializePotentialDragHandler;
    public IBeginDragHandler? ParentBeginDragHandler;
    public IDragHandler? ParentDragHandler;
    public IEndDragHandler? ParentEndDragHandler;
    public bool cachedParent;
    public readonly Transform transform;

    public ForwardParentDrag(Transform transform) => this.transform = transform;

    private void FindParent()
    {
        ParentInitializePotentialDragHandler = null;
        ParentBeginDragHandler = null;
        ParentDragHandler = null;
        ParentEndDragHandler = null;
        for (var node = transform.SceneObject.Parent; node is not null; node = node.Parent)
        {
            if (node.GetComponent<IInitializePotentialDragHandler>() is not { } potential) continue;
            // The same component must take the whole sequence.
            if (potential is IBeginDragHandler begin && potential is IDragHandler drag && potential is IEndDragHandler end)
            {
                (ParentInitializePotentialDragHandler, ParentBeginDragHandler, ParentDragHandler, ParentEndDragHandler) = (potential, begin, drag, end);
                break;
            }
        }
        cachedParent = true;
    }

    public void OnInitializePotentialDrag(PointerEventData eventData)
    {
        if (!cachedParent) FindParent();
        ParentInitializePotentialDragHandler?.OnInitializePotentialDrag(eventData);
    }

    /// <summary>Decides who owns the drag, from its movement so far; equal movement on both axes stays with the owner.</summary>
    public void OnBeginDrag(PointerEventData eventData)
    {
        if (!cachedParent) FindParent();
        var d = eventData.Position - eventData.PressPosition;
        if (d == Vector2.Zero) d = eventData.Delta;
        float dx = MathF.Abs(d.X), dy = MathF.Abs(d.Y);
        RouteToParent = (!Horizontal && dx > dy) || (!Vertical && dx < dy);
        if (RouteToParent) ParentBeginDragHandler?.OnBeginDrag(eventData);
    }

    public void OnDrag(PointerEventData eventData)
    {
        if (RouteToParent) ParentDragHandler?.OnDrag(eventData);
    }

    public void OnEndDrag(PointerEventData eventData)
    {
        if (!RouteToParent) return;
        ParentEndDragHandler?.OnEndDrag(eventData);
        RouteToParent = false;
    }
}

/// <summary>A scroll view that hands drags along the axes it does not scroll to the scroll view around it.</summary>
public class ScrollRectExt : ScrollView
{
    public ForwardParentDrag? forwardDrag;

    protected override void Awake() => forwardDrag = new ForwardParentDrag(Transform) { Horizontal = Horizontal, Vertical = Vertical };

    private ForwardParentDrag Forward => forwardDrag ??= new ForwardParentDrag(Transform) { Horizontal = Horizontal, Vertical = Vertical };

    public override void OnInitializePotentialDrag(PointerEventData eventData)
    {
        Forward.OnInitializePotentialDrag(eventData);
        base.OnInitializePotentialDrag(eventData);
    }

    public override void OnBeginDrag(PointerEventData eventData)
    {
        Forward.OnBeginDrag(eventData);
        if (!Forward.RouteToParent) base.OnBeginDrag(eventData);
    }

    public override void OnDrag(PointerEventData eventData)
    {
        if (Forward.RouteToParent) Forward.OnDrag(eventData);
        else base.OnDrag(eventData);
    }

    public override void OnEndDrag(PointerEventData eventData)
    {
        if (Forward.RouteToParent) Forward.OnEndDrag(eventData);
        else base.OnEndDrag(eventData);
    }
}
