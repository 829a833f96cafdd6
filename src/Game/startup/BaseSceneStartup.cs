using Lorestone.Game.Core;
using System.Collections;
using System.Numerics;
using Lorestone.Engine.Audio;
using Lorestone.Engine.Core;
using Lorestone.Engine.Physics;
using Lorestone.Engine.Rendering;
using Lorestone.Engine.Tweening;
using Lorestone.Game.Character;
using Lorestone.Game.Input;
using Lorestone.Game.Localization;

namespace Lorestone.Game.Startup;

/// <summary>
/// The scene's start-up and closing: loads the scene's banks, gathers the scene's main objects,
/// plays the opening with the pause menu held back, hands control to the player, and at the end
/// fades the loading screen in and loads the next scene. Region start-ups extend the slots.
/// </summary>
/// <remarks>
/// Runs after the scene's ordinary behaviours so that, when it gathers its references on creation,
/// the character and the other main objects of its own scene already exist.
/// </remarks>
[ExecutionOrder(1)]
public class BaseSceneStartup : Behaviour, ISceneStartup
{
    /// <summary>Name of the object that loads the scene's banks.</summary>
    public const string BankLoaderName = "FMODBankLoader";

    /// <summary>ID of the localised word before the chapter number.</summary>
    public const string ChapterTextId = "startmenu_chapter";

    /// <summary>Development builds only: play the full opening instead of the short start-up.</summary>
    public bool PlayStartupAnimation;

    /// <summary>Raised at the end of the creation step.</summary>
    public EditorEvent BeforeStartup = new();

    /// <summary>Raised when the opening is over and the player has control.</summary>
    public EditorEvent StartupFinished = new();

    /// <summary>The scene's wind speed (-10 to 10), read by the drifting clouds.</summary>
    public float WindSpeed;

    /// <summary>Start colour of the camera's ambient particles.</summary>
    public MinMaxGradient AmbientParticles_Color = Color.White;

    /// <summary>A menu scene: it always plays its opening and hands over with the "UI" map.</summary>
    public bool IsUIScene;

    /// <summary>When set, the loading screen at the end of this scene names this chapter.</summary>
    public string NextChapterString = "";

    /// <summary>Banks loaded when the scene is created.</summary>
    public List<string> banksToLoad = new();

    /// <summary>Banks unloaded by <see cref="UnloadBanks"/>.</summary>
    public List<string> banksToUnload = new();

    protected GeneralInputHandler? _input;
    protected CharacterStates? _states;
    protected CharacterSounds? _sounds;
    protected CharacterAnimation? _animation;
    protected CharacterMovement? _movement;
    protected ISoundManager? _soundMan;
    protected IPauseMenu? _pauseMenu;
    protected ILevelClipping? _levelClipping;
    private IPlayerWorld? _playerWorld;
    private bool _closing;

    private const string DefaultMap = "Default";
    private const string UiMap = "UI";

    event Action? ISceneStartup.StartupFinished
    {
        add { if (value is not null) StartupFinished.AddListener(value); }
        remove { if (value is not null) StartupFinished.RemoveListener(value); }
    }

    /// <summary>True once a closing routine has begun.</summary>
    public bool IsClosing => _closing;

    /// <summary>The creation step: banks, references, hidden pointer, then <see cref="BaseStartup"/>.</summary>
    protected override void OnCreate()
    {
        LoadBanks(); // 1. the region's sounds first, so the opening can play them
        GatherReferences(); // 2.
        App.CursorVisible = false; // 3. play is driven by keys, pad or touch
        BaseStartup(); // 4.
    }

    /// <summary>Gathers the scene's main objects through the service locator.</summary>
    protected void GatherReferences()
    {
        var services = GameService.Instance;
        _input = services?.InputHandler;
        _states = services?.CharacterStates;
        _sounds = _states != null ? _states.GetComponent<CharacterSounds>() : null;
        _animation = services?.CharacterAnimation;
        _movement = services?.CharacterMovement;
        _soundMan = services?.SoundManager;
        _pauseMenu = services?.PauseMenuController;
        _levelClipping = Objects.FindFirst<ILevelClipping>();
        _playerWorld = GetComponent<IPlayerWorld>();
    }

    /// <summary>The scene's set-up step: holds the pause menu back, switches the world to the chosen character and raises <see cref="BeforeStartup"/>.</summary>
    protected virtual void BaseStartup()
    {
        Live(_pauseMenu)?.BlockPauseMenu(true); // 1. no pausing into a half-built scene
        Live(_playerWorld)?.Toggle(); // 2. the world of the chosen character
        BeforeStartup.Invoke(); // 3.
    }

    protected override void OnStart()
    {
        if (!App.IsDevelopmentBuild || PlayStartupAnimation || IsUIScene) StartRoutine(StartupRoutine());
        else StartRoutine(StartupWithoutAnimation());
    }

    /// <summary>The scene's opening; a scene's own start-up replaces it and ends it with <see cref="FinishStartup"/>.</summary>
    protected virtual IEnumerator StartupRoutine()
    {
        yield return null;
    }

    /// <summary>The short start-up of development builds: a second, the loading screen fades out, control one frame later.</summary>
    protected IEnumerator StartupWithoutAnimation()
    {
        yield return Wait.Seconds(1f); // 1. a second for the scene's own start-ups to settle
        Live(_levelClipping)?.Startup(); // 2.
        // 3. control only once the player can see
        if (LoadingScreen.Instance is { } screen) yield return screen.Hide().WaitForCompletion();
        else yield return null;
        yield return null; // 4. and one frame more
        FinishStartup();
    }

    /// <summary>Ends the opening: raises <see cref="StartupFinished"/>, releases the pause menu and switches the input map.</summary>
    public virtual void FinishStartup()
    {
        StartupFinished.Invoke(); // 1.
        Live(_pauseMenu)?.BlockPauseMenu(false); // 2.
        if (_input == null) _input = GameService.Instance?.InputHandler;
        // 3. the input map last, so no input reaches the scene before it is ready
        _input?.SwitchMap(IsUIScene ? UiMap : DefaultMap);
    }

    /// <summary>Ends the scene and loads the next one in build order.</summary>
    public virtual void FinishScene()
    {
        if (!BeginClosing()) return;
        if (HWLog.CanLog(this)) Log.Info("Finishing Up Scene " + Scenes.ActiveSceneName, this);
        StartRoutine(FinishUpRoutine());
    }

    /// <summary>Ends the scene and loads the named scene.</summary>
    public void FinishSceneAndLoad(string sceneName)
    {
        if (!BeginClosing()) return;
        if (HWLog.CanLog(this)) Log.Info("DEBUG Finishing Up Scene " + Scenes.ActiveSceneName, this);
        StartRoutine(FinishUpRoutineAndLoadNextScene(sceneName));
    }

    /// <summary>The closing: touch controls off, the loading screen in, every tween killed, the next scene by build index.</summary>
    protected virtual IEnumerator FinishUpRoutine()
    {
        yield return CloseScene();
        var buildList = Scenes.BuildList;
        if (buildList.Count == 0)
        {
            Log.Error("The build list is empty; there is no scene to load", this);
            yield break;
        }
        int next = Scenes.ActiveSceneBuildIndex + 1;
        if (next >= buildList.Count)
        {
            // Only the outro ends the chain, and it has its own closing; an opaque screen for good is no ending.
            Log.Error("There is no scene after '" + Scenes.ActiveSceneName + "' in the build list; loading the title instead", this);
            next = 0;
        }
        if (HWLog.CanLog(this)) Log.Info("Loading Scene " + buildList[next], this); // 6.
        Scenes.Load(next); // 7. build order is play order
    }

    /// <summary>The closing of <see cref="FinishSceneAndLoad"/>: as <see cref="FinishUpRoutine"/>, then the named scene.</summary>
    protected IEnumerator FinishUpRoutineAndLoadNextScene(string sceneName)
    {
        yield return CloseScene();
        if (HWLog.CanLog(this)) Log.Info("Loading Scene " + sceneName, this);
        Scenes.Load(sceneName);
        if (EngineContext.Current?.Scenes.IsLoadPending == false && Scenes.BuildList.Count > 0)
        {
            // The loader has written why; the player is not left behind an opaque screen.
            Log.Error("Scene '" + sceneName + "' cannot be loaded; loading the title instead", this);
            Scenes.Load(0);
        }
    }

    /// <summary>Loads <see cref="banksToLoad"/> through a loader object that starts with the scene.</summary>
    public void LoadBanks()
    {
        var loaderObject = new SceneObject(BankLoaderName);
        loaderObject.SetActive(false);
        var loader = loaderObject.AddComponent<SceneBankLoader>();
        loader.Banks.AddRange(banksToLoad);
        loaderObject.SetActive(true);
        foreach (var bank in banksToLoad) Log.Info(bank + " bank loaded!", this);
    }

    /// <summary>Unloads <see cref="banksToUnload"/>; their sounds stop at once.</summary>
    public void UnloadBanks()
    {
        foreach (var bank in banksToUnload) Audio.UnloadBank(bank);
        foreach (var bank in banksToUnload) Log.Info(bank + " bank unloaded!", this);
    }

    /// <summary>The line the closing loading screen shows: the chapter word and <see cref="NextChapterString"/>, or nothing.</summary>
    public string ChapterLine()
    {
        if (string.IsNullOrEmpty(NextChapterString)) return "";
        var texts = LocalizationManager.Instance;
        texts?.ParseOnStartup(); // the word comes from the table
        return (texts?.GetText(ChapterTextId) ?? ChapterTextId) + " " + NextChapterString;
    }

    // One closing per scene: a second trigger would cut the fade-in short and load over a half-shown screen.
    private bool BeginClosing()
    {
        if (_closing)
        {
            Log.Info("The scene is already closing", this);
            return false;
        }
        _closing = true;
        return true;
    }

    private IEnumerator CloseScene()
    {
        if (_input == null) _input = GameService.Instance?.InputHandler;
        // 1. touch controls off: nothing may be pressed into the closing
        if (_input != null && _input.DeviceHandler is { CurrentInput: DeviceHandler.InputType.TOUCH })
            _input.GetTouchHandler()?.DisableGameplayInput(false, false, false, false, false);
        yield return null; // 2. one frame for the touch controls to go
        // 3.-4. the chapter line, and the screen fully in before anything is torn down
        if (LoadingScreen.Instance is { } screen) yield return screen.Show(ChapterLine()).WaitForCompletion();
        else Log.Warning("There is no loading screen to show; the next scene loads without it", this);
        Tweens.KillAll(); // 5. no tween may outlive its scene's objects
    }

    /// <summary>Holds the character still (no moving, no jumping) or lets it go.</summary>
    protected void HoldCharacter(bool on)
    {
        if (_states != null) _states.BlockMoveAndJump = on;
    }

    /// <summary>Puts the character, and its body with it, at a point.</summary>
    protected void PlaceCharacter(Vector3 at)
    {
        if (_states == null) return;
        _states.Transform.Position = at;
        _states.GetComponent<PhysicsBody>()?.MovePosition(new Vector2(at.X, at.Y));
    }

    // A seam's object may have been destroyed since it was gathered.
    private static T? Live<T>(T? reference) where T : class =>
        reference is EngineObject o && o == null ? null : reference;
}
