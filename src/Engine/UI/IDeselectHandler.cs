namespace Lorestone.Engine.UI;

/// <summary>Receives a UI event: the element stopped being the selection.</summary>
public interface IDeselectHandler
{
    void OnDeselect(UIEventData data);
}
