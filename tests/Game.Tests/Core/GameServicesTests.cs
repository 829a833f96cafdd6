/*
 * Checks the services the rest of the game leans on: HWSettings with its stored progress, the
 * HWLog filter and the GameService locator. The settings tests load assets from inline YAML
 * through GameFixture and then compare the properties with the raw preference keys, to tell cached
 * values from stored ones. The locator tests load small scenes built in code and watch which
 * GameService stays registered and which camera it returns. The instances are reached through
 * static properties, so every test gets its own fixture and disposes it.
 */
using Lorestone.Engine.Cameras;
using Lorestone.Engine.Core;
using Lorestone.Engine.Runtime;
using Lorestone.Game.Core;
using Lorestone.Game.Startup;

namespace Lorestone.Game.Tests.Core;

public sealed class GameServicesTests : IDisposable
{
    private const string SettingsYaml = "kind: HWSettings\nActiveLogger: assets/HWLog.asset.yaml\n";
    /// <summary>
    /// One class is listed and refused, which lets a test tell a filter in use from the default
    /// that allows unknown classes.
    /// </summary>
    private const string LogYaml = "kind: HWLog\nDebugDictionary:\n  - { Class: Quiet, AllowDebugLog: false }\n";
    private readonly GameFixture _game = new();

    public void Dispose() => _game.Dispose();

    private HWSettings LoadSettings()
    {
        // The settings name this asset by its path, so it is put in place before they are loaded.
        _game.LoadAsset<HWLog>("assets/HWLog.asset.yaml", LogYaml);
        return _game.LoadAsset<HWSettings>("assets/HWSettings.asset.yaml", SettingsYaml);
    }

    [Fact]
    public void Enabling_the_settings_asset_makes_it_the_instance_with_its_filter_built()
    {
        var settings = LoadSettings();
        Assert.Same(settings, HWSettings.Instance);
        // The refusal comes from the asset's own entry. An unlisted class would be added and
        // allowed, so false shows that the list was read.
        Assert.False(HWLog.CanLog("Quiet"));
    }

    [Fact]
    public void The_level_is_minus_one_until_set_and_then_cached_and_stored()
    {
        var settings = LoadSettings();
        Assert.Equal(-1, settings.CurrentGameLevel);
        Assert.False(Prefs.HasKey("CurrentGameLevel"));
        settings.CurrentGameLevel = HWSettings.GAMELEVEL_CAVE;
        // The store now says 5 while the property was set to 2, the value of GAMELEVEL_CAVE;
        // reading 2 below proves the cached level wins.
        Prefs.SetInt("CurrentGameLevel", 5);          // a cached level does not read the store again
        Assert.Equal(2, settings.CurrentGameLevel);
    }

    [Fact]
    public void A_stored_level_of_minus_one_reads_like_a_missing_key()
    {
        var settings = LoadSettings();
        Prefs.SetInt("CurrentGameLevel", -1);
        // Minus one doubles as "not set", so reading it must not fill the cache. Otherwise the 4
        // stored next would never be seen.
        Assert.Equal(-1, settings.CurrentGameLevel);
        Prefs.SetInt("CurrentGameLevel", 4);
        Assert.Equal(4, settings.CurrentGameLevel);   // looked at the store again
    }

    [Fact]
    public void Progress_and_character_persist_into_the_next_run()
    {
        var settings = LoadSettings();
        Assert.False(settings.CompletedPlaythroughOska);
        settings.CompletedPlaythroughOska = true;
        settings.CurrentPlayer = Player.Ilvo;
        // The character is written to the store as its enum number, even though the next run does
        // not read it back.
        Assert.Equal(2, Prefs.GetInt("Player"));
        string prefs = _game.PreferencesFile;
        // The first run is ended before the second opens the same preferences file.
        _game.Runner.Dispose();

        using var next = new GameFixture(prefs);
        var again = next.LoadAsset<HWSettings>("assets/HWSettings.asset.yaml", "kind: HWSettings\n");
        Assert.True(again.CompletedPlaythroughOska);
        Assert.False(again.CompletedPlaythroughIlvo);
        Assert.Equal(Player.Oska, again.CurrentPlayer); // the character is not restored from the store
    }

    [Fact]
    public void CanLog_adds_an_unknown_class_once_and_allows_it()
    {
        var settings = LoadSettings();
        int before = settings.ActiveLogger!.DebugDictionary.Count;
        // Passing an object looks it up by its type's full name. The first call adds the entry and
        // writes the log line, the second finds it, so the count rises by one only.
        Assert.True(HWLog.CanLog(this));
        Assert.True(HWLog.CanLog(this));
        Assert.Equal(before + 1, settings.ActiveLogger.DebugDictionary.Count);
        Assert.Single(_game.Runner.Runtime.Log.Entries, e => e.Message.StartsWith("Added new logging entry for class ~" + GetType().FullName + "~"));

        // DisableAll also covers the entry that was added while running, so the same class is
        // refused from here on.
        settings.ActiveLogger.DisableAll();
        Assert.False(HWLog.CanLog(this));
    }

    [Fact]
    public void Without_settings_or_filter_nothing_may_log()
    {
        Assert.False(HWLog.CanLog(this));
        // These settings name no logger, so the second check covers an instance without a filter,
        // where the first covered no instance at all.
        _game.LoadAsset<HWSettings>("assets/HWSettings.asset.yaml", "kind: HWSettings\n");
        Assert.False(HWLog.CanLog(this));
    }

    [Fact]
    public void The_locator_finds_the_new_scene_objects_after_a_scene_change()
    {
        var runtime = _game.Runner.Runtime;
        runtime.AddSystem(new CameraSystem());
        runtime.Scenes.AddSource(new CodeSceneSource()
            .Add("A", s => new SceneObject("CamA", s).AddComponent<CameraBrain>())
            .Add("B", s => new SceneObject("CamB", s).AddComponent<CameraBrain>()));
        runtime.Scenes.LoadNow("A");
        // This first read gives the locator a camera it could hold on to; after the change to B it
        // has to look again instead of returning the destroyed one.
        var first = GameService.Instance!.CameraBrain;
        Assert.Equal("CamA", first!.Name);

        Scenes.Load("B");
        // Scenes.Load only asks for the change, and the step carries it out. LoadNow above needs
        // no step.
        _game.Runner.Step();
        var second = GameService.Instance!.CameraBrain;
        Assert.Equal("CamB", second!.Name);
        Assert.True(first == null); // the old one is gone
    }

    [Fact]
    public void A_locator_placed_in_a_scene_is_kept_across_loads_and_keeps_finding_objects()
    {
        var runtime = _game.Runner.Runtime;
        runtime.AddSystem(new CameraSystem());
        runtime.Scenes.AddSource(new CodeSceneSource()
            .Add("A", s =>
            {
                // The locator is part of scene A, so loading A a second time creates another one
                // beside the kept one.
                new SceneObject("Services", s).AddComponent<GameService>();
                new SceneObject("CamA", s).AddComponent<CameraBrain>();
            })
            .Add("B", s => new SceneObject("CamB", s).AddComponent<CameraBrain>()));
        runtime.Scenes.LoadNow("A");
        var placed = GameService.Instance!;
        Assert.Equal("Services", placed.Name);
        Assert.Equal("CamA", placed.CameraBrain!.Name);

        // B has no locator of its own, so the kept one must outlive A. Going back to A then brings
        // the duplicate, which must give way without replacing the kept one.
        foreach (string next in new[] { "B", "A" })
        {
            Scenes.Load(next);
            _game.Runner.Step();
            // Destroying the duplicate must not count as the registered locator's end, or Instance
            // would return null from then on.
            Assert.False(GameService.IsQuitting, $"after loading {next}");
            Assert.Same(placed, GameService.Instance);
            Assert.Equal("Cam" + next, GameService.Instance!.CameraBrain!.Name);
        }
        // Scene A's own copy came back with it and made way for the kept one.
        Assert.Single(Objects.FindAll<GameService>());
    }

    [Fact]
    public void A_second_locator_destroys_itself_and_the_first_stays_registered()
    {
        var first = GameService.Instance!;
        var extra = new SceneObject("Another");
        extra.AddComponent<GameService>();
        // The extra object is gone as soon as AddComponent returns, with no frame stepped in
        // between.
        Assert.True(extra == null);
        Assert.Same(first, GameService.Instance);
        Assert.False(GameService.IsQuitting);
    }

    [Fact]
    public void Once_the_registered_locator_is_destroyed_no_new_one_is_made()
    {
        var first = GameService.Instance!;
        // The registered locator itself is destroyed here. That sets IsQuitting, and Instance then
        // returns null instead of making a new object while the game shuts down.
        SceneObject.DestroyNow(first.SceneObject);
        Assert.True(GameService.IsQuitting);
        Assert.Null(GameService.Instance);
    }

    [Fact]
    public void Without_the_settings_asset_the_locator_writes_its_error_every_time()
    {
        var locator = GameService.Instance!;
        Assert.Null(locator.HWSettings);
        // The second read is on purpose: a failed lookup is not remembered, so it is tried again
        // and writes a second error.
        Assert.Null(locator.HWSettings);
        Assert.Equal(2, _game.Runner.Runtime.Log.Entries.Count(e => e.Level == LogLevel.Error && e.Message.StartsWith("HWSettings reference could not be set")));
    }
}
