using Lorestone.Engine.Cameras;
using Lorestone.Engine.Core;
using Lorestone.Engine.Rendering;
using Lorestone.Game.Character;
using Lorestone.Game.Companion;
using Lorestone.Game.Core;
using Lorestone.Game.Input;

namespace Lorestone.Game.Startup;

/// <summary>
/// The service locator: lazy, self-refreshing references to the scene's main objects. A cache that
/// holds nothing, or an object destroyed by a scene change, is looked up again on the next access;
/// every property may return nothing, and callers cope with that.
/// </summary>
public sealed class GameService : Behaviour
{
    private static readonly RuntimeLocal<GameService> s_instance = new();
    private static readonly RuntimeLocal<bool> s_quitting = new();

    private CameraBrain? _cameraBrain;
    private Camera? _mainCamera;
    private HWSettings? _hwSettings;
    private IPauseMenu? _pauseMenu;
    private IGlobalSounds? _globalSounds;
    private ISoundManager? _soundManager;
    private GeneralInputHandler? _inputHandler;
    private CharacterStates? _states;
    private CharacterAnimation? _characterAnimation;
    private CharacterActions? _characterAction;
    private CharacterMovement? _characterMovement;
    private CompanionController? _companionController;

    /// <summary>The locator, found or created on first access; nothing once the game is shutting down.</summary>
    public static GameService? Instance
    {
        get
        {
            if (s_quitting.Value) return null;
            if (s_instance.Value == null)
            {
                var found = Objects.FindFirst<GameService>();
                if (found is null)
                {
                    var o = new SceneObject("GameService");
                    found = o.AddComponent<GameService>(); // registers itself on creation
                }
                s_instance.Value = found;
                Objects.KeepAcrossLoads(found.SceneObject);
            }
            return s_instance.Value;
        }
    }

    /// <summary>True once the registered locator was destroyed (the game is shutting down).</summary>
    public static bool IsQuitting => s_quitting.Value;

    /// <summary>The input handler (on the persistent input object).</summary>
    public GeneralInputHandler? InputHandler => Lookup(ref _inputHandler, "GeneralInputHandler not found!");

    /// <summary>The player character's shared states.</summary>
    public CharacterStates? CharacterStates => Lookup(ref _states, "No CharacterStates found");

    /// <summary>The character's states where a scene may have none (the cinematics): no error line when missing.</summary>
    public CharacterStates? CharacterStatesIfAny => Lookup(ref _states, null);

    /// <summary>The player character's animation front end.</summary>
    public CharacterAnimation? CharacterAnimation => Lookup(ref _characterAnimation, null);

    /// <summary>The player character's interactions.</summary>
    public CharacterActions? CharacterAction => Lookup(ref _characterAction, null);

    /// <summary>The player character's motion.</summary>
    public CharacterMovement? CharacterMovement => Lookup(ref _characterMovement, null);

    /// <summary>The companion's decision layer (scenes from the Florest on have one).</summary>
    public CompanionController? CompanionController => Lookup(ref _companionController, null);

    /// <summary>The virtual-camera brain.</summary>
    public CameraBrain? CameraBrain => _cameraBrain == null ? _cameraBrain = Objects.FindFirst<CameraBrain>() : _cameraBrain;

    /// <summary>The engine's main camera.</summary>
    public Camera? MainCamera => _mainCamera == null ? _mainCamera = Camera.Main : _mainCamera;

    /// <summary>The scene's pause menu, if it has one.</summary>
    public IPauseMenu? PauseMenuController
    {
        get
        {
            if (_pauseMenu is EngineObject o && o == null) _pauseMenu = null; // destroyed with its scene
            return _pauseMenu ??= Objects.FindFirst<IPauseMenu>();
        }
    }

    /// <summary>The global interface sounds, if the sound manager is there.</summary>
    public IGlobalSounds? GlobalSounds
    {
        get
        {
            if (_globalSounds is EngineObject o && o == null) _globalSounds = null;
            return _globalSounds ??= Objects.FindFirst<IGlobalSounds>();
        }
    }

    /// <summary>The sound manager on the persistent sound object, if there is one.</summary>
    public ISoundManager? SoundManager
    {
        get
        {
            if (_soundManager is EngineObject o && o == null) _soundManager = null;
            _soundManager ??= Objects.FindFirst<ISoundManager>();
            if (_soundManager is null && HWLog.CanLog(this)) Log.Error("No SoundManager found!", this);
            return _soundManager;
        }
    }

    /// <summary>The settings asset.</summary>
    public HWSettings? HWSettings
    {
        get
        {
            if (_hwSettings == null) _hwSettings = Core.HWSettings.Instance;
            if (_hwSettings is null)
                Log.Error("HWSettings reference could not be set in GameService! This can easily be resolved: /n Just open the Project Settings/Build Settings at the Other Settings Tab. ", this);
            return _hwSettings;
        }
    }

    protected override void OnCreate()
    {
        var registered = s_instance.Value;
        if (registered == null && !s_quitting.Value)
        {
            // One placed in a scene must outlive the next load like a created one, or its
            // destruction there would read as the game shutting down.
            s_instance.Value = this;
            Objects.KeepAcrossLoads(SceneObject);
        }
        else if (registered != this) SceneObject.DestroyNow(SceneObject);
    }

    protected override void OnDestroy()
    {
        if (ReferenceEquals(s_instance.Value, this)) s_quitting.Value = true;
    }

    /// <summary>Finds, caches and returns a scene object of a type; writes the error line through the filter when there is none.</summary>
    internal T? Lookup<T>(ref T? cache, string? errorLine) where T : Component
    {
        if (cache != null) return cache;
        cache = Objects.FindFirst<T>();
        if (cache is null && errorLine is not null && HWLog.CanLog(this)) Log.Error(errorLine, this);
        return cache;
    }
}
