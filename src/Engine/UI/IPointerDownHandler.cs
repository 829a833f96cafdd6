namespace Lorestone.Engine.UI;

/// <summary>Receives a UI event: a pointer press began on the element.</summary>
public interface IPointerDownHandler
{
    void OnPointerDown(UIEventData data);
}
