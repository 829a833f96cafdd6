namespace Lorestone.Engine.UI;

/// <summary>Receives a UI event: the press that began on the element ended.</summary>
public interface IPointerUpHandler
{
    void OnPointerUp(UIEventData data);
}
