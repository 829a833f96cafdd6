namespace Lorestone.Engine.UI;

/// <summary>Receives a UI event: cancel was pressed while the element is selected.</summary>
public interface ICancelHandler
{
    void OnCancel(UIEventData data);
}
