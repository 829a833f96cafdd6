namespace Lorestone.Engine.UI;

/// <summary>Receives a UI event: submit was pressed while the element is selected.</summary>
public interface ISubmitHandler
{
    void OnSubmit(UIEventData data);
}
