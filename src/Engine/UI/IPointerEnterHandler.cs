namespace Lorestone.Engine.UI;

/// <summary>Receives a UI event: the pointer moved onto the element.</summary>
public interface IPointerEnterHandler
{
    void OnPointerEnter(UIEventData data);
}
