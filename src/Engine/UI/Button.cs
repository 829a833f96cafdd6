using Lorestone.Engine.Core;

namespace Lorestone.Engine.UI;

/// <summary>A selectable that raises <see cref="OnClick"/> when clicked or submitted.</summary>
public sealed class Button : Selectable, IPointerClickHandler, ISubmitHandler
{
    public EditorEvent OnClick = new();

    public void OnPointerClick(UIEventData data) => Press();

    public void OnSubmit(UIEventData data) => Press();

    private void Press()
    {
        if (!IsInteractable()) return;
        OnClick.Invoke();
    }
}
