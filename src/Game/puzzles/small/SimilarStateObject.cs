using Lorestone.Engine.Audio;
using Lorestone.Engine.Core;

namespace Lorestone.Game.Puzzles;

/// <summary>One on/off piece of the similarity puzzle; each change sounds its switch-on or switch-off.</summary>
public sealed class SimilarStateObject : Behaviour
{
    [NotSaved] private bool _currentState;
    [EditorField] private AudioEmitter? _stateObjectActivateSound = default;
    [EditorField] private AudioEmitter? _stateObjectDeactivateSound = default;

    /// <summary>Flips the piece.</summary>
    public void NextState()
    {
        PlaySFX(!_currentState);
        _currentState = !_currentState;
    }

    /// <summary>Sets the piece on or off.</summary>
    public void SetState(bool state)
    {
        PlaySFX(!_currentState);
        _currentState = state;
    }

    public bool GetCurrenState() => _currentState;

    /// <summary>Plays the switch-on sound, or the switch-off one.</summary>
    public void PlaySFX(bool activate)
    {
        var emitter = activate ? _stateObjectActivateSound : _stateObjectDeactivateSound;
        if (emitter != null) emitter.Play();
    }
}
