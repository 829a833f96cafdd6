using Lorestone.Engine.Audio;
using Lorestone.Engine.Core;

namespace Lorestone.Game.Character;

/// <summary>The character's one-shot sounds, played where it stands; all muted by <see cref="CharacterStates.DontPlayCharacterSounds"/>.</summary>
public sealed class CharacterSounds : Behaviour
{
    [EditorField] private string _footstepEvent = "event:/SFX/Character/Footstep";
    [EditorField] private string _jumpEvent = "event:/SFX/Character/Jump";
    [EditorField] private string _landEvent = "event:/SFX/Character/Land";
    [EditorField] private string _interactEvent = "event:/SFX/Character/Interact";
    [EditorField] private string _climbEvent = "event:/SFX/Character/Climb";
    [EditorField] private string _climbUpEvent = "event:/SFX/Character/ClimbUp";

    private AudioEventInstance? _footsteps, _jump, _land, _interact, _climb, _climbUp;
    private CharacterStates? _states;
    private Action? _onJump;
    private Action? _onLand;

    /// <summary>How many sounds were asked for so far (tools and tests read it).</summary>
    public int RequestCount { get; private set; }
    /// <summary>The event path asked for last.</summary>
    public string LastRequested { get; private set; } = "";

    protected override void OnCreate()
    {
        _states = GetComponent<CharacterStates>();
        if (_states is null) return;
        _onJump = PlayJump;
        _onLand = PlayLand;
        _states.JumpEvent.AddListener(_onJump);
        _states.LandEvent.AddListener(_onLand);
    }

    protected override void OnDestroy()
    {
        if (_states == null) return;
        if (_onJump is not null) _states.JumpEvent.RemoveListener(_onJump);
        if (_onLand is not null) _states.LandEvent.RemoveListener(_onLand);
    }

    /// <summary>One footstep.</summary>
    public void PlayFootstep() => _footsteps = Play(_footstepEvent);
    /// <summary>The jump.</summary>
    public void PlayJump() => _jump = Play(_jumpEvent);
    /// <summary>A landing.</summary>
    public void PlayLand() => _land = Play(_landEvent);
    /// <summary>The default interaction sound.</summary>
    public void PlayInteract() => _interact = Play(_interactEvent);
    /// <summary>A rung step or the climb down from a ledge.</summary>
    public void PlayClimb() => _climb = Play(_climbEvent);
    /// <summary>The climb over the top.</summary>
    public void PlayClimbUp() => _climbUp = Play(_climbUpEvent);

    /// <summary>An interactable's own sound, or the default one (with a warning) when no loaded bank has it.</summary>
    public void PlayInteract(string customInteractSound)
    {
        if (Muted) return;
        if (Audio.HasEvent(customInteractSound))
        {
            _interact = Play(customInteractSound);
            return;
        }
        Log.Warning("Custom Interact sound is probably not in Master Bank - Playing default sound instead", this);
        PlayInteract();
    }

    private bool Muted => _states != null && _states.DontPlayCharacterSounds;

    private AudioEventInstance? Play(string path)
    {
        if (Muted || string.IsNullOrEmpty(path)) return null;
        RequestCount++;
        LastRequested = path;
        var instance = Audio.CreateInstance(path);
        if (instance is null) return null;
        instance.Position = Transform.Position;
        instance.Start();
        instance.Release();
        return instance;
    }
}
