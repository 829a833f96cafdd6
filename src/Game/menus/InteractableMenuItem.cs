using Lorestone.Engine.Audio;
using Lorestone.Engine.Core;
using Lorestone.Engine.UI;

namespace Lorestone.Game.Menus;

/// <summary>
/// The interface sounds of a menu element: one when the pointer or the pad's selection arrives, one
/// when it leaves, one when the element is clicked or submitted. Hover and selection stay silent on
/// phones and tablets, where there is no pointer to hover.
/// </summary>
public sealed class InteractableMenuItem : Behaviour, IPointerClickHandler, IPointerEnterHandler, IPointerExitHandler, ISelectHandler, IDeselectHandler, ISubmitHandler
{
    [EditorField] private string _clickAndSubmitSound = "";
    [EditorField] private string _hoverAndSelectedSound = "";
    [EditorField] private string _pointerExitAndDeselectSound = "";

    /// <summary>Silences the selection sound while set (a selection made by code).</summary>
    public bool DontPlaySelectSound;

    [NotSaved] private bool _hasPointerOnIt;
    [NotSaved] private bool _isOnMobile;
    [NotSaved] private AudioEventInstance? _hoverInstance;
    [NotSaved] private AudioEventInstance? _exitInstance;
    [NotSaved] private Button? _button;
    [NotSaved] private bool _started;

    /// <summary>Set for tests and for a forced touch build: behave as on a phone.</summary>
    public bool ForceMobile;

    public bool HasPointerOnIt => _hasPointerOnIt;

    protected override void OnStart()
    {
        _isOnMobile = ForceMobile || App.Platform is RuntimePlatform.Android or RuntimePlatform.IPhone;
        if (!string.IsNullOrEmpty(_hoverAndSelectedSound)) _hoverInstance = Audio.CreateInstance(_hoverAndSelectedSound);
        if (!string.IsNullOrEmpty(_pointerExitAndDeselectSound)) _exitInstance = Audio.CreateInstance(_pointerExitAndDeselectSound);
        _button = GetComponent<Button>();
        _button?.OnClick.AddListener(PlayClick);
        _started = true;
    }

    protected override void OnDestroy()
    {
        _button?.OnClick.RemoveListener(PlayClick);
        _hoverInstance?.Release();
        _exitInstance?.Release();
    }

    private void PlayClick() => PlaySound(InteractionType.CLICK_SUBMIT);

    public void PlaySound(InteractionType type)
    {
        switch (type)
        {
            case InteractionType.EXIT_DESELECT:
                _exitInstance?.Start();
                break;
            case InteractionType.HOVER_SELECTED:
                _hoverInstance?.Start();
                break;
            case InteractionType.CLICK_SUBMIT:
                if (string.IsNullOrEmpty(_clickAndSubmitSound)) break;
                var one = Audio.CreateInstance(_clickAndSubmitSound);
                one?.Start();
                one?.Release(); // plays to its end
                break;
        }
    }

    /// <summary>Stops all three sounds, letting them fade out.</summary>
    public void KillAllSounds()
    {
        _hoverInstance?.Stop();
        _exitInstance?.Stop();
    }

    public void OnPointerClick(UIEventData data)
    {
        if (_button == null) PlaySound(InteractionType.CLICK_SUBMIT);
        EventSystem.Current?.SetSelected(null);
    }

    public void OnPointerEnter(UIEventData data)
    {
        if (!_started || _isOnMobile || !Usable()) return;
        _hasPointerOnIt = true;
        PlaySound(InteractionType.HOVER_SELECTED);
    }

    public void OnSelect(UIEventData data)
    {
        if (!_started || _isOnMobile || DontPlaySelectSound || !Usable() || _hasPointerOnIt) return;
        PlaySound(InteractionType.HOVER_SELECTED);
    }

    public void OnSubmit(UIEventData data)
    {
        if (!_started || _isOnMobile) return;
        if (_button == null) PlaySound(InteractionType.CLICK_SUBMIT);
    }

    public void OnPointerExit(UIEventData data)
    {
        if (!_started || _isOnMobile) return;
        _hasPointerOnIt = false;
        if (!string.IsNullOrEmpty(_pointerExitAndDeselectSound)) PlaySound(InteractionType.EXIT_DESELECT);
    }

    public void OnDeselect(UIEventData data)
    {
        if (!_started || _isOnMobile) return;
        if (!string.IsNullOrEmpty(_pointerExitAndDeselectSound)) PlaySound(InteractionType.EXIT_DESELECT);
    }

    private bool Usable() => _button == null || _button.IsInteractable();
}
