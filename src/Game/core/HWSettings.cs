using Lorestone.Engine.Content;
using Lorestone.Engine.Core;
using Lorestone.Game.Startup;

namespace Lorestone.Game.Core;

/// <summary>
/// The game's settings asset: the scene table and level numbers, the player's progress and character
/// choice, and their persistence in the preference store. Progress is read lazily and written at once.
/// </summary>
public sealed class HWSettings : DataAsset
{
    public const string SCENE_START = "00_Start";
    public const string SCENE_INTRO = "01_Intro";
    public const string SCENE_CULTURE = "11_Region-Culture";
    public const string SCENE_CAVE = "12_Region-Cave";
    public const string SCENE_REALM = "13_Region-Realm";
    public const string SCENE_FLOREST = "14_Region-Florest";
    public const string SCENE_RITUAL = "15_Region-Ritual";
    public const string SCENE_OUTROCREDITS = "20_OutroCredits";

    public const int GAMELEVEL_START = -1;
    public const int GAMELEVEL_INTRO = 0;
    public const int GAMELEVEL_CULTURE = 1;
    public const int GAMELEVEL_CAVE = 2;
    public const int GAMELEVEL_REALM = 3;
    public const int GAMELEVEL_FLOREST = 4;
    public const int GAMELEVEL_RITUAL = 5;
    public const int GAMELEVEL_OUTRO = 6;

    /// <summary>The scenes in build order: a scene's build index is its place here, its level number the index minus one.</summary>
    public static readonly IReadOnlyList<string> SceneTable =
        [SCENE_START, SCENE_INTRO, SCENE_CULTURE, SCENE_CAVE, SCENE_REALM, SCENE_FLOREST, SCENE_RITUAL, SCENE_OUTROCREDITS];

    private const string KeyCurrentGameLevel = "CurrentGameLevel";
    private const string KeyPlayer = "Player";
    private const string KeyCompletedOska = "CompletedPlaythroughOska";
    private const string KeyCompletedIlvo = "CompletedPlaythroughIlvo";

    private static readonly RuntimeLocal<HWSettings> s_instance = new();

    /// <summary>The settings in use; set when the asset is enabled.</summary>
    public static HWSettings? Instance { get => s_instance.Value; internal set => s_instance.Value = value; }

    /// <summary>The log filter in use; empty means no class may log through it.</summary>
    public HWLog? ActiveLogger;

    /// <summary>Version text the start menu shows.</summary>
    public string buildInfo = "";

    [EditorField] private Player _player;

    /// <summary>Set by the start menu's credits button, read by the outro to skip straight to the credits; not stored.</summary>
    [NotSaved] public bool JumpStraightToCredits;

    [NotSaved] private int _currentGameLevel = -1;
    [NotSaved] private bool _completedPlaythroughOska;
    [NotSaved] private bool _completedPlaythroughIlvo;

    protected override void OnEnable()
    {
        Instance = this;
        ActiveLogger?.ListChanged();
    }

    /// <summary>The level reached (-1 until a region has started); cached after the first read.</summary>
    public int CurrentGameLevel
    {
        get
        {
            if (_currentGameLevel != -1) return _currentGameLevel;
            if (Prefs.HasKey(KeyCurrentGameLevel)) _currentGameLevel = Prefs.GetInt(KeyCurrentGameLevel, -1);
            return _currentGameLevel;
        }
        set
        {
            _currentGameLevel = value;
            Prefs.SetInt(KeyCurrentGameLevel, value);
        }
    }

    public bool CompletedPlaythroughOska
    {
        get
        {
            if (Prefs.HasKey(KeyCompletedOska)) _completedPlaythroughOska = Prefs.GetInt(KeyCompletedOska) != 0;
            return _completedPlaythroughOska;
        }
        set
        {
            _completedPlaythroughOska = value;
            Prefs.SetInt(KeyCompletedOska, value ? 1 : 0);
        }
    }

    public bool CompletedPlaythroughIlvo
    {
        get
        {
            if (Prefs.HasKey(KeyCompletedIlvo)) _completedPlaythroughIlvo = Prefs.GetInt(KeyCompletedIlvo) != 0;
            return _completedPlaythroughIlvo;
        }
        set
        {
            _completedPlaythroughIlvo = value;
            Prefs.SetInt(KeyCompletedIlvo, value ? 1 : 0);
        }
    }

    /// <summary>The chosen character; stored as "Player" (value + 1) but never read back at start.</summary>
    public Player CurrentPlayer
    {
        get => _player;
        set
        {
            _player = value;
            Prefs.SetInt(KeyPlayer, (int)value + 1);
        }
    }

    /// <summary>Forced touch controls: a pass-through to the input handler's device detection.</summary>
    public bool TouchControls
    {
        get => GameService.Instance?.InputHandler?.DeviceHandler?.IsSetToTouch() ?? false;
        set => GameService.Instance?.InputHandler?.DeviceHandler?.SetTouch(value);
    }

    /// <summary>Sets the character from a list index in <see cref="Player"/> order.</summary>
    public void SetPlayerByIndex(int index) => CurrentPlayer = (Player)index;
}
