namespace tevro.engine;

/// <summary>Pressed and released over the same handler without a drag.</summary>
public interface IPointerClickHandler
{
    void OnPointerClick(PointerEventData eventData);
}
