/*
 * Runs scene start-ups and closings on a headless runtime and checks their timing, sound banks,
 * input map and touch controls. Rig sets up the systems and three scenes, and can add a loading
 * screen and an input object; AddStartup places a BaseSceneStartup, or a probe derived from it,
 * while the scene is being built. The usual order is screen, then input, then LoadNow, so that the
 * start-up finds both, after which frames are stepped by hand. Later tests cover SystemLoader,
 * which fills in missing input and sound objects, and what a start-up does as its scene is
 * created.
 */
using Lorestone.Game.Startup;
using System.Collections;
using Lorestone.Engine.Audio;
using Lorestone.Engine.Content;
using Lorestone.Engine.Core;
using Lorestone.Engine.Input;
using Lorestone.Engine.Rendering;
using Lorestone.Engine.Runtime;
using Lorestone.Engine.Runtime.Headless;
using Lorestone.Engine.Tweening;
using Lorestone.Engine.UI;
using Lorestone.Game.Character;
using Lorestone.Game.Input;

namespace Lorestone.Game.Tests.Core;

public sealed class SceneStartupTests
{
    /// <summary>
    /// One frame at 60 per second, also used to turn frame counts back into seconds.
    /// </summary>
    private const float Frame = 1f / 60f;

    /// <summary>
    /// Holds one runtime with its tween, input and audio systems. The caller can supply the content
    /// of "Title"; the screen and the input are made only on request, since some tests run without
    /// them.
    /// </summary>
    private sealed class Rig : IDisposable
    {
        public Rig(bool development, Action<Scene>? title = null)
        {
            // The file name carries a new Guid, so no preferences are shared between tests. The
            // development flag decides whether a start-up may skip its opening.
            Run = new HeadlessRunner(new RuntimeOptions { DevelopmentBuild = development, LogToConsole = false, PreferencesFile = Path.Combine(Path.GetTempPath(), "lorestone-startup-" + Guid.NewGuid().ToString("N") + ".json"), SystemLanguage = SystemLanguage.English }, Frame);
            Run.Runtime.AddSystem(new TweenSystem());
            Run.Runtime.AddSystem(new InputSystem());
            Sound = Run.Runtime.AddSystem(new AudioSystem(bankFolder: AudioContent.FindBankFolder()));
            Run.Runtime.Scenes.AddSource(new CodeSceneSource()
                .Add("Title", title ?? (s => new SceneObject("TitleRoot", s)))
                .Add("Level", s => new SceneObject("LevelRoot", s))
                .Add("Credits", s => new SceneObject("CreditsRoot", s)));
            // A closing by build index follows this order: "Title" leads to "Level", and "Credits"
            // has nothing after it.
            Run.Runtime.Scenes.SetBuildList(["Title", "Level", "Credits"]);
        }

        public HeadlessRunner Run { get; }
        public AudioSystem Sound { get; }

        /// <summary>
        /// These three stay null until MakeScreen has run, so a test that reads them has to call it
        /// first.
        /// </summary>
        public LoadingScreen Screen { get; private set; } = null!;
        public UIGroup Whole { get; private set; } = null!;
        public TextLabel Chapter { get; private set; } = null!;

        public void MakeScreen()
        {
            var o = new SceneObject("Loading");
            // Kept inactive until SetParts has been called, so the screen never wakes without its
            // content and label.
            o.SetActive(false);
            Whole = o.AddComponent<UIGroup>();
            var inner = new SceneObject("Content");
            inner.Transform.SetParent(o.Transform);
            var content = inner.AddComponent<UIGroup>();
            Chapter = inner.AddComponent<TextLabel>();
            Screen = o.AddComponent<LoadingScreen>();
            Screen.SetParts(content, Chapter);
            o.SetActive(true);
        }

        /// <summary>
        /// Builds the input object inactive and switches it on once all its parts are in place.
        /// With touch set, a TouchProbe is added to note the calls that show or hide the touch
        /// controls.
        /// </summary>
        public GeneralInputHandler MakeInput(bool touch = false)
        {
            var o = new SceneObject("Input");
            o.SetActive(false);
            var player = o.AddComponent<PlayerInput>();
            player.Actions = InputAssetFiles.Load("input/Default.input.yaml")!;
            // Keeps the bindings those of the asset, whatever the preferences hold.
            player.LoadStoredBindings = false;
            // Input starts switched off, so the current map name stays empty until a hand-over.
            // That lets a test see whether the hand-over has happened.
            player.Enabled = false;
            var devices = o.AddComponent<DeviceHandler>();
            devices.GeneralInputActions = player.Actions;
            devices.forceTouchInput = touch;
            if (touch) o.AddComponent<TouchProbe>();
            var handler = o.AddComponent<GeneralInputHandler>();
            o.SetActive(true);
            return handler;
        }

        /// <summary>
        /// Returns matching log lines in the order they were written. The match is on the start
        /// only, so a short prefix can catch several kinds of line.
        /// </summary>
        public List<string> Lines(string startsWith)
        {
            var lines = new List<string>();
            foreach (var e in Run.Runtime.Log.Entries)
                if (e.Message.StartsWith(startsWith, StringComparison.Ordinal)) lines.Add(e.Message);
            return lines;
        }

        public void Dispose() => Run.Dispose();
    }

    private static T AddStartup<T>(Scene s, Action<T>? setup = null) where T : BaseSceneStartup, new()
    {
        var o = new SceneObject("Startup", s);
        var startup = o.AddComponent<T>();
        // Runs after AddComponent has returned, so the settings made here work only if the
        // start-up reads them later than its own creation.
        setup?.Invoke(startup);
        return startup;
    }

    [Fact]
    public void A_development_build_without_the_opening_shows_the_screen_1_s_hides_it_in_1_2_s_and_hands_over_a_frame_later()
    {
        BaseSceneStartup? startup = null;
        using var rig = new Rig(development: true, s => startup = AddStartup<OpeningProbeStartup>(s));
        rig.MakeScreen();
        var input = rig.MakeInput();
        rig.Run.Runtime.Scenes.LoadNow("Title");

        // The character finds the start-up through its narrow seam and hears the hand-over there.
        var seam = Objects.FindFirst<ISceneStartup>();
        Assert.Same(startup, seam);
        int handedOverAt = -1, hiddenAt = -1;
        seam!.StartupFinished += () => handedOverAt = GameTime.FrameCount;

        // 200 frames are about 3.3 s, well past the expected 2.2 s, so a start-up that never hands
        // over ends in a failed check and not an endless loop.
        for (int i = 0; i < 200 && handedOverAt < 0; i++)
        {
            rig.Run.Step();
            float t = GameTime.Time;
            // Stops slightly short of 1 s, so rounding in the frame times cannot place the first
            // fading frame inside the check.
            if (t < 0.99f) Assert.Equal(1f, rig.Whole.Alpha);
            // Keeps the first frame at which the screen is fully clear; later frames must not
            // overwrite it.
            if (hiddenAt < 0 && rig.Whole.Alpha == 0f) hiddenAt = GameTime.FrameCount;
        }

        // The build is a development one and the opening was not switched on, so the probe's
        // routine must not have run.
        Assert.Equal(0, ((OpeningProbeStartup)startup!).OpeningsPlayed);
        Assert.True(hiddenAt > 0, "the loading screen never hid");
        // 2.2 s is 132 frames, so anything from frame 130 to 135 is accepted.
        Assert.InRange(hiddenAt * Frame, 2.2f - 2 * Frame, 2.2f + 3 * Frame); // 1 s shown, 1.2 s fading
        // The routine sees the fade's end on the next frame, then waits one frame more.
        Assert.Equal(hiddenAt + 2, handedOverAt);
        Assert.Equal("Default", input.CurrentMapName);
    }

    [Theory]
    [InlineData(false, false, false, true)]  // release: always the opening
    [InlineData(false, true, false, true)]
    [InlineData(false, false, true, true)]
    [InlineData(true, true, false, true)]    // development with the opening switched on
    [InlineData(true, false, true, true)]    // menu scenes always play theirs
    [InlineData(true, false, false, false)]  // development, gameplay scene, opening off: the short start-up
    public void Which_start_up_runs(bool development, bool playOpening, bool uiScene, bool expectOpening)
    {
        OpeningProbeStartup? startup = null;
        using var rig = new Rig(development, s => startup = AddStartup<OpeningProbeStartup>(s, st =>
        {
            st.PlayStartupAnimation = playOpening;
            st.IsUIScene = uiScene;
        }));
        rig.MakeScreen();
        var input = rig.MakeInput();
        rig.Run.Runtime.Scenes.LoadNow("Title");
        // Three frames are enough for the probe, which yields once and finishes, but far less than
        // the second the short start-up waits.
        rig.Run.Step(3);

        Assert.Equal(expectOpening ? 1 : 0, startup!.OpeningsPlayed);
        // The probe's opening hands over at once; the short start-up is still waiting.
        Assert.Equal(expectOpening ? (uiScene ? "UI" : "Default") : "", input.CurrentMapName);
    }

    [Theory]
    [InlineData("2", "Chapter 2")]   // the game's table, in English
    [InlineData("", "")]
    public void The_closing_shows_the_chapter_line_then_kills_every_tween_and_loads_the_next_build_index(string chapter, string expectedLine)
    {
        BaseSceneStartup? startup = null;
        using var rig = new Rig(development: false, s => startup = AddStartup<BaseSceneStartup>(s, st => st.NextChapterString = chapter));
        rig.MakeScreen();
        rig.Run.Runtime.Scenes.LoadNow("Title");
        // The screen is cleared first, so the closing has a full fade-in to play.
        rig.Screen.Hide();
        rig.Run.RunFor(1.5f);
        Assert.Equal(0f, rig.Whole.Alpha);
        // With an empty chapter the label must be emptied. Without this old text the second row
        // would pass even if nothing were written.
        rig.Chapter.Text = "stale";

        float value = 0f;
        // Would run for 30 s by itself, so if it is inactive after about one second, the closing
        // must have killed it.
        var unrelated = Tweens.To(() => value, v => value = v, 1f, 30f);
        startup!.FinishScene();
        // The fade-in lasts 1 s: at 0.9 s the old scene must still be there, and 0.2 s later the
        // next one.
        rig.Run.RunFor(0.9f);
        Assert.Equal(expectedLine, rig.Chapter.Text);
        Assert.Equal("Title", Scenes.ActiveSceneName);          // the fade-in is not over yet
        Assert.True(unrelated.IsActive);

        rig.Run.RunFor(0.2f);
        Assert.Equal("Level", Scenes.ActiveSceneName);
        Assert.False(unrelated.IsActive);
        // The closing kills every tween, but the screen must keep its full alpha so the change of
        // scenes is not seen.
        Assert.Equal(1f, rig.Whole.Alpha);                      // opaque across the load
        Assert.Same(rig.Screen, LoadingScreen.Instance);
    }

    [Fact]
    public void On_touch_the_hand_over_shows_the_gameplay_controls_and_the_closing_switches_them_off_first()
    {
        BaseSceneStartup? startup = null;
        // The opening is switched on because it is the quick way in a development build: the probe
        // hands over within the three frames below.
        using var rig = new Rig(development: true, s => startup = AddStartup<OpeningProbeStartup>(s, st => st.PlayStartupAnimation = true));
        rig.MakeScreen();
        var touch = rig.MakeInput(touch: true).GetComponent<TouchProbe>()!;
        rig.Run.Runtime.Scenes.LoadNow("Title");
        rig.Run.Step(3);
        // One call with all five flags set is expected at the hand-over.
        Assert.Equal(["enable True True True True True"], touch.Calls);

        startup!.FinishScene();
        rig.Run.Step(2);
        // The switch-off comes within two frames of FinishScene, long before the fade is over, and
        // exactly once.
        Assert.Equal(["enable True True True True True", "disable False False False False False"], touch.Calls);
    }

    [Fact]
    public void A_second_closing_does_not_cut_the_first_fade_short()
    {
        BaseSceneStartup? startup = null;
        using var rig = new Rig(development: false, s => startup = AddStartup<BaseSceneStartup>(s));
        rig.MakeScreen();
        rig.Run.Runtime.Scenes.LoadNow("Title");
        rig.Screen.Hide();
        rig.Run.RunFor(1.5f);

        startup!.FinishScene();
        rig.Run.RunFor(0.5f);
        // Asks for another scene half a second into the first closing; the request must be
        // ignored.
        startup.FinishSceneAndLoad("Credits");
        // This is 0.8 s after the first call, so the first fade has not ended and nothing may have
        // loaded.
        rig.Run.RunFor(0.3f);
        Assert.Equal("Title", Scenes.ActiveSceneName);
        rig.Run.RunFor(0.3f);
        // At 1.1 s the first closing has loaded its own target. A restarted fade would still show
        // "Title" here, and a replaced target would show "Credits".
        Assert.Equal("Level", Scenes.ActiveSceneName);
    }

    [Theory]
    [InlineData(null, "There is no scene after 'Credits'")]   // the last scene, closing by build index
    [InlineData("Nowhere", "Scene 'Nowhere' cannot be loaded")]
    public void A_closing_with_nowhere_to_go_falls_back_to_the_title_with_an_error_line(string? target, string line)
    {
        using var rig = new Rig(development: false);
        rig.MakeScreen();
        // "Credits" is last in the build list, so closing by index finds no next scene.
        rig.Run.Runtime.Scenes.LoadNow("Credits");
        var startup = new SceneObject("Startup").AddComponent<BaseSceneStartup>();
        if (target is null) startup.FinishScene();
        else startup.FinishSceneAndLoad(target);
        // The fallback still goes through the normal closing time before the title appears.
        rig.Run.RunFor(1.2f);
        Assert.Equal("Title", Scenes.ActiveSceneName);
        // The error must be written once, not once for each frame of the closing.
        Assert.Single(rig.Lines(line));
    }

    [Fact]
    public void LoadSceneWithName_unloads_all_eight_scene_banks_before_the_closing_and_then_loads_by_name()
    {
        using var rig = new Rig(development: false, s =>
        {
            // Two banks are enough to show that loading happens; the unload check below goes
            // through the whole SceneBanks list, including banks that were never loaded here.
            AddStartup<BaseSceneStartup>(s, st => st.banksToLoad.AddRange(["culture", "cave"]));
            var loader = new SceneObject("To credits", s).AddComponent<LoadSceneWithName>();
            loader.Name = "Credits";
        });
        rig.MakeScreen();
        rig.Run.Runtime.Scenes.LoadNow("Title");
        rig.Run.Step();
        Assert.True(Audio.IsBankLoaded("culture"));
        Assert.True(Audio.IsBankLoaded("cave"));
        // The prefix "c" catches both bank lines in one list, which also fixes their order.
        // Another log line starting with a small c would break this check.
        Assert.Equal(["culture bank loaded!", "cave bank loaded!"], rig.Lines("c"));
        Assert.NotNull(Objects.Find(BaseSceneStartup.BankLoaderName));

        Objects.FindFirst<LoadSceneWithName>()!.FinishScene();
        // No frame has been stepped since FinishScene, so the banks have to be gone by the time
        // the call returns.
        foreach (var bank in LoadSceneWithName.SceneBanks) Assert.False(Audio.IsBankLoaded(bank), bank);
        // The closing is already under way, although the scene changes only after its fade.
        Assert.True(Objects.FindFirst<BaseSceneStartup>()!.IsClosing);
        Assert.Equal(1f, rig.Whole.Alpha);
        // Longer than the one-second fade, so the load by name is over when the scene is checked.
        rig.Run.RunFor(1.2f);
        Assert.Equal("Credits", Scenes.ActiveSceneName);
    }

    [Fact]
    public void UnloadBanks_unloads_its_list_and_writes_a_line_for_each()
    {
        BaseSceneStartup? startup = null;
        using var rig = new Rig(development: false, s => startup = AddStartup<BaseSceneStartup>(s, st =>
        {
            // The same two banks are loaded at the start and listed for unloading, so the check
            // cannot pass merely because they were never loaded.
            st.banksToLoad.AddRange(["realm", "florest"]);
            st.banksToUnload.AddRange(["realm", "florest"]);
        }));
        // No loading screen was made here, so the start-up has to manage without one.
        rig.Run.Runtime.Scenes.LoadNow("Title");
        rig.Run.Step();
        startup!.UnloadBanks();
        Assert.False(Audio.IsBankLoaded("realm"));
        Assert.False(Audio.IsBankLoaded("florest"));
        // The longer prefix "realm bank un" leaves out the "bank loaded!" line that starts the
        // same way. The two lists are joined by hand, so the order between the banks is not
        // tested.
        Assert.Equal(["realm bank unloaded!", "florest bank unloaded!"], rig.Lines("realm bank un").Concat(rig.Lines("florest bank un")));
    }

    [Fact]
    public void SystemLoader_creates_each_missing_object_once_and_removes_itself()
    {
        var inputTemplate = SceneObject.CreateTemplate("InputHandler");
        inputTemplate.AddComponent<PlayerInput>().Enabled = false;
        // Keeps the created input alive across loads, so the loaders in the later scenes meet one
        // that already exists.
        inputTemplate.AddComponent<KeepAcrossLoadsProbe>();
        var soundTemplate = SceneObject.CreateTemplate("Sound");
        soundTemplate.AddComponent<SoundManagerProbe>();
        void Loader(Scene s, bool withSound)
        {
            var l = new SceneObject("SystemLoader", s).AddComponent<SystemLoader>();
            l.InputHandler = inputTemplate;
            // A null template stands for a loader with no sound object to create.
            l.SoundManager = withSound ? soundTemplate : null;
        }
        using var rig = new Rig(development: false, s => Loader(s, withSound: false));
        rig.Run.Runtime.Scenes.AddSource(new CodeSceneSource()
            .Add("WithSound", s => Loader(s, withSound: true))
            .Add("PlacedInput", s =>
            {
                Loader(s, withSound: true);
                // Placed after the loader in the file, so it is created after the loader ran.
                new SceneObject("Own input", s).AddComponent<PlayerInput>().Enabled = false;
            }));

        // First load: no input exists, so one is made from the template, and the loader removes
        // itself.
        rig.Run.Runtime.Scenes.LoadNow("Title");
        rig.Run.Step();
        Assert.Single(Objects.FindAll<PlayerInput>());
        // The created object takes the loader's fixed name, not the template's, which tells it
        // apart from one placed in a scene.
        Assert.Equal(SystemLoader.InputObjectName, Objects.FindFirst<PlayerInput>()!.SceneObject.Name);
        Assert.Empty(Objects.FindAll<SoundManagerProbe>());      // no template: nothing to create
        Assert.Null(Objects.FindFirst<SystemLoader>());

        // Second load: the input has been kept, so only the sound object is missing and only that
        // may be created.
        rig.Run.Runtime.Scenes.LoadNow("WithSound");
        rig.Run.Step();
        Assert.Single(Objects.FindAll<PlayerInput>());          // the kept one; no second copy
        Assert.Equal(SystemLoader.SoundObjectName, Assert.Single(Objects.FindAll<SoundManagerProbe>()).SceneObject.Name);
        Assert.Null(Objects.FindFirst<SystemLoader>());

        // Loading the same scene again runs a fresh loader, and there must still be one object of
        // each kind.
        rig.Run.Runtime.Scenes.LoadNow("WithSound");
        rig.Run.Step();
        Assert.Single(Objects.FindAll<SoundManagerProbe>());
        Assert.Single(Objects.FindAll<PlayerInput>());
    }

    [Fact]
    public void SystemLoader_leaves_an_input_placed_in_its_own_scene_alone()
    {
        var inputTemplate = SceneObject.CreateTemplate("InputHandler");
        inputTemplate.AddComponent<PlayerInput>().Enabled = false;
        using var rig = new Rig(development: false, s =>
        {
            new SceneObject("SystemLoader", s).AddComponent<SystemLoader>().InputHandler = inputTemplate;
            // Created after the loader in the same scene. The loader therefore must not decide the
            // moment it is created, or it would make a second input before this one exists.
            new SceneObject("Own input", s).AddComponent<PlayerInput>().Enabled = false;
        });
        rig.Run.Runtime.Scenes.LoadNow("Title");
        rig.Run.Step();
        // The name shows which of the two survived: the scene's own input, with nothing made from
        // the template.
        Assert.Equal("Own input", Assert.Single(Objects.FindAll<PlayerInput>()).SceneObject.Name);
    }

    [Fact]
    public void The_creation_step_gathers_the_character_hides_the_pointer_and_blocks_the_pause_menu_until_hand_over()
    {
        PauseProbe? pause = null;
        OpeningProbeStartup? startup = null;
        int beforeStartup = 0;
        using var rig = new Rig(development: false, s =>
        {
            // The start-up comes first in the file, the character and the pause menu after it.
            startup = AddStartup<OpeningProbeStartup>(s);
            // Added right after the component is created, and still heard once, so the event fires
            // only when the scene has been built.
            startup.BeforeStartup.AddListener(() => beforeStartup++);
            var character = new SceneObject("Character", s);
            character.AddComponent<CharacterStates>();
            character.AddComponent<CharacterSounds>();
            pause = new SceneObject("Pause", s).AddComponent<PauseProbe>();
        });
        rig.Run.Runtime.Scenes.LoadNow("Title");

        // Checked without stepping a frame: LoadNow alone must have run the creation step, after
        // the character and the pause menu were placed.
        Assert.Equal(1, beforeStartup);
        Assert.False(App.CursorVisible);
        Assert.Equal([true], pause!.Blocks);
        Assert.NotNull(startup!.States);
        // The sounds must be those on the same object as the character's states.
        Assert.Same(startup.States!.GetComponent<CharacterSounds>(), startup.Sounds);
        Assert.Empty(rig.Lines("No CharacterStates found"));

        rig.Run.Step(3);
        // The probe's hand-over falls within these three frames and lifts the block. The list
        // shows one block followed by one release, with no repeats.
        Assert.Equal([true, false], pause.Blocks);
    }
}
