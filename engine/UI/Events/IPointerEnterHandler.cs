namespace tevro.engine;

/// <summary>The pointer moved onto the object or a descendant.</summary>
public interface IPointerEnterHandler
{
    void OnPointerEnter(PointerEventData eventData);
}
