namespace tevro.engine;

/// <summary>Each move during a drag.</summary>
public interface IDragHandler
{
    void OnDrag(PointerEventData eventData);
}
