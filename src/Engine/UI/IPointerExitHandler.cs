namespace Lorestone.Engine.UI;

/// <summary>Receives a UI event: the pointer left the element.</summary>
public interface IPointerExitHandler
{
    void OnPointerExit(UIEventData data);
}
