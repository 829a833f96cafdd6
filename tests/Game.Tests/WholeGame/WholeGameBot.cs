using Lorestone.Engine.Core;
using Lorestone.Engine.UI;
using Lorestone.Game.Core;
using Lorestone.Game.Localization;
using Lorestone.Game.Lore;
using Lorestone.Game.Menus;
using Lorestone.Game.Startup;
using Lorestone.Game.Tests.Harness;
using Lorestone.Game.Tests.Menus;
using Lorestone.Game.Tests.Regions;

namespace Lorestone.Game.Tests.WholeGame;

/// <summary>
/// Plays the whole game as a player does, on one profile: the title and the character choice, every
/// scene in build order through its region's bot, the end screen and back to the title, checking each
/// hand-over on the way (the loading screen over the next scene, its chapter line, the level the next
/// scene stores, in memory and in the file), and quitting and starting again in between.
/// </summary>
public sealed class WholeGameBot : IDisposable
{
    private readonly Player _player;
    private readonly Action<string> _say;
    private readonly string _profile;

    public WholeGameBot(Player player, Action<string> say)
    {
        _player = player;
        _say = say;
        _profile = Directory.CreateTempSubdirectory("lorestone-whole-").FullName;
        Start();
    }

    public SceneHarness H { get; private set; } = null!;

    private Player Other => _player == Player.Oska ? Player.Ilvo : Player.Oska;

    /// <summary>Starts the game on the profile, as launching it again does: a fresh runtime at the title.</summary>
    // The harness starts with the other character set, so only the menu's choice can make it ours.
    public void Start() => H = new SceneHarness(HWSettings.SCENE_START, Other, _profile);

    /// <summary>Leaves the game (the runtime goes, as with a closed window) and starts it again.</summary>
    public void Restart()
    {
        H.Dispose();
        Start();
    }

    // ---- the title ----

    public StartMenuController Menu => H.Get<StartMenuController>("/Menu");

    public void WaitForTitle()
    {
        Assert.Equal(HWSettings.SCENE_START, Scenes.ActiveSceneName);
        Assert.True(H.RunUntil(() => !Menu.InTransition && H.Get<UIGroup>("/Menu/Start").Interactable, 8f), "the title answers");
    }

    /// <summary>Play, the three pages, this bot's character, confirm: the scene the title leads to loads.</summary>
    public void PlayFromTheTitle(string expectedScene)
    {
        WaitForTitle();
        var drive = new MenuDriver(H, MenuInput.Keyboard);
        drive.Press("/Menu/Start/Play");
        for (int page = 0; page < 3; page++) drive.Press("/Menu/Disclaimer/Continue/Button");
        drive.Press("/Menu/Avatars/" + _player);
        Assert.Equal(_player, HWSettings.Instance!.CurrentPlayer);
        drive.Press("/Menu/Choose/Continue/Button");
        var menu = Menu;
        Assert.Equal(expectedScene, menu.NextSceneAndLine().Scene);
        drive.Press("/Menu/Popup/Yes");
        Arrived(expectedScene, "", byClosing: false);
    }

    /// <summary>The chapters strip: every card it lets the player reach, by name, with the scene each leads to.</summary>
    public List<(string Name, string Scene)> WalkTheChapters()
    {
        WaitForTitle();
        var drive = new MenuDriver(H, MenuInput.Keyboard);
        drive.Press("/Menu/Start/Chapters");
        for (int page = 0; page < 3; page++) drive.Press("/Menu/Disclaimer/Continue/Button");
        Assert.True(H.RunUntil(() => H.Get<UIGroup>("/Menu/Chapters").Interactable, 3f), "the chapters strip opens");
        var seen = new List<(string, string)>();
        var menu = Menu;
        for (int i = 0; i < 10; i++)
        {
            int index = i;
            var select = drive.Find("/Menu/Chapters/Select");
            Assert.True(H.RunUntil(() => menu.CurrentChapterIndex == index && select.IsInteractable(), 3f), $"chapter card {i} shows");
            seen.Add((H.Get<TextLabel>("/Menu/Chapters/Chapter Name").Text, menu.NextSceneAndLine().Scene));
            var next = Objects.Find("/Menu/Chapters")!.Transform.Children.First(c => c.SceneObject.Name == "Next").SceneObject;
            if (!next.ActiveSelf) break;
            drive.Press("/Menu/Chapters/Next");
        }
        return seen;
    }

    // ---- the scenes ----

    /// <summary>The intro plays by itself to its end.</summary>
    public void TheIntro()
    {
        var startup = H.Get<IntroSceneStartup>("/Startup");
        Assert.True(H.RunUntil(() => startup.IsClosing, 80f), "the intro comes to its end");
        Assert.True(H.RunUntil(() => Scenes.ActiveSceneName == HWSettings.SCENE_CULTURE, 5f), "the village loads after the intro");
        Arrived(HWSettings.SCENE_CULTURE, Chapter(1));
    }

    public void TheVillage() => Region(() => new CultureBot(H, _player).PlayThrough(failFirst: false), HWSettings.SCENE_CAVE, 2);

    public void TheCaves() => Region(() => new CaveBot(H, _player).PlayThrough(failFirst: false), HWSettings.SCENE_REALM, 3);

    public void TheRealm() => Region(() => new RealmBot(H, _player).PlayThrough(failFirst: false), HWSettings.SCENE_FLOREST, 4);

    public void TheForest() => Region(() => new FlorestBot(H, _player).PlayThrough(failFirst: false), HWSettings.SCENE_RITUAL, 5);

    public void TheRitual() => Region(() => new RitualBot(H, _player).PlayThrough(failFirst: false), HWSettings.SCENE_OUTROCREDITS, null);

    // A region played through by its own bot, to the load of the next scene with the line its closing asks for.
    private void Region(Action playThrough, string next, int? chapter)
    {
        string line = H.Get<BaseSceneStartup>("/Startup").ChapterLine();
        if (chapter is { } n) Assert.Equal(Chapter(n), line);
        playThrough();
        Arrived(next, line);
    }

    /// <summary>The outro and the credits to the end screen, and its way back to the title.</summary>
    public void TheOutroToTheTitle()
    {
        var startup = H.Get<OutroCreditsSceneStartup>("/Startup");
        Assert.False(startup.JumpStraightToCredits, "the outro after the last region plays in full");
        Assert.True(H.RunUntil(() => startup.Credits!.ScrollCredits, 60f), "the credits roll");
        var end = Objects.FindFirst<EndScreen>(includeInactive: true)!;
        Assert.True(H.RunUntil(() => end.SceneObject.ActiveInHierarchy && end.IsUnlocked, 90f), "the end screen answers");
        var settings = HWSettings.Instance!;
        Assert.True(_player == Player.Oska ? settings.CompletedPlaythroughOska : settings.CompletedPlaythroughIlvo, "the playthrough is recorded");
        Assert.Equal(1, Stored().GetInt("CompletedPlaythrough" + _player));
        H.Get<Button>("/End Screen/Back").OnClick.Invoke();
        Assert.True(H.RunUntil(() => Scenes.ActiveSceneName == HWSettings.SCENE_START, 5f), "back at the title");
        Assert.Contains(H.Runner.Context.Log.Entries, e => e.Message == "Loading Scene " + HWSettings.SCENE_START);
    }

    /// <summary>The pause menu's way out, from a region: exit, yes, and at the title the Quit button.</summary>
    public void QuitThroughThePauseMenu()
    {
        H.Keyboard.Press(Lorestone.Engine.Input.Key.Escape);
        H.Step(2);
        H.Keyboard.Release(Lorestone.Engine.Input.Key.Escape);
        var pause = Objects.FindFirst<PauseMenuController>() ?? throw new InvalidOperationException(Scenes.ActiveSceneName + " has no pause menu");
        Assert.True(H.RunUntil(() => pause.IsPaused(), 3f), "the pause menu opens");
        var drive = new MenuDriver(H, MenuInput.Keyboard);
        string root = "/" + pause.SceneObject.Name;
        drive.Press(root + "/Quit");
        drive.Press(root + "/Popup/Yes");
        Assert.True(H.RunUntil(() => Scenes.ActiveSceneName == HWSettings.SCENE_START, 5f), "the exit leads to the title");
        WaitForTitle();
        drive.Press("/Menu/Start/Quit");
        Assert.True(H.Runner.Platform.QuitRequested, "the title's Quit ends the game");
    }

    /// <summary>
    /// A scene has just been loaded by the one before: the loading screen covers it with the line the
    /// closing asked for, the load was logged, and the scene's level is stored, in memory and in the file.
    /// </summary>
    public void Arrived(string scene, string? line, bool byClosing = true)
    {
        Assert.True(H.RunUntil(() => Scenes.ActiveSceneName == scene, 5f), $"{scene} is loaded (now {Scenes.ActiveSceneName})");
        var screen = LoadingScreen.Instance!;
        Assert.True(screen.Alpha > 0.99f, $"{scene} opens behind the loading screen");
        string shown = screen.Line;
        if (line is not null) Assert.Equal(line, shown);
        Assert.Contains(H.Runner.Context.Log.Entries, e => e.Message.StartsWith($"Loaded scene '{scene}'", StringComparison.Ordinal));
        if (byClosing) Assert.Contains(H.Runner.Context.Log.Entries, e => e.Message == "Loading Scene " + scene);
        H.Step(2);
        int level = IndexOf(scene) - 1;
        Assert.Equal(level, HWSettings.Instance!.CurrentGameLevel);
        if (level > HWSettings.GAMELEVEL_START) Assert.Equal(level, Stored().GetInt("CurrentGameLevel", -99));
        _say($"{scene}: level {level} stored, line '{shown}', at {H.Time:0.0} s of game time");
    }

    /// <summary>The preference file as a new start of the game would read it.</summary>
    public PreferenceStore Stored() => new(Path.Combine(_profile, "preferences.json"));

    private static string Chapter(int n) => LocalizationManager.Instance!.GetText(BaseSceneStartup.ChapterTextId) + " " + n;

    private static int IndexOf(string scene)
    {
        for (int i = 0; i < HWSettings.SceneTable.Count; i++) if (HWSettings.SceneTable[i] == scene) return i;
        throw new ArgumentException("not a scene of the game: " + scene);
    }

    public void Dispose()
    {
        H.Dispose();
        try { Directory.Delete(_profile, recursive: true); } catch (IOException) { }
    }
}
