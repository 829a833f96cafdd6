namespace Lorestone.Engine.UI;

/// <summary>Receives a UI event: the element became the event system's selection.</summary>
public interface ISelectHandler
{
    void OnSelect(UIEventData data);
}
