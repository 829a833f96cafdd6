namespace Lorestone.Engine.UI;

/// <summary>Receives a UI event: a press began and ended on the element.</summary>
public interface IPointerClickHandler
{
    void OnPointerClick(UIEventData data);
}
