/*
 * Plays achievements through AchievementData.TryToUnlock and Load, and checks the result in the
 * asset's own values, in the preference store and in the calls a fake store service receives. Load
 * builds the usual setup: settings, one achievement from inline YAML, and a new FakeStore plugged
 * into AchievementManager.Instance. A test then picks HWSettings.CurrentPlayer and calls
 * TryToUnlock, in that order, because the current player is the one credited. xUnit makes a new
 * instance of the class for each case, so _game starts over each time; the restart test adds its
 * own fixtures over one shared preferences file.
 */
using Lorestone.Engine.Core;
using Lorestone.Game.Core;

namespace Lorestone.Game.Tests.Core;

/// <summary>Achievement progress: one count per character's completed playthrough, unlocked once, kept within its range in the preference store.</summary>
public sealed class AchievementTests : IDisposable
{
    /// <summary>
    /// The range 0 to 2 holds one step per character, so two different characters fill it. The stat
    /// key makes each step visible to the store as well.
    /// </summary>
    private const string BothWorlds = "kind: AchievementData\nAchievementID_Steam: ACH_BOTH\nBothWorldsProgressable: true\nSTAT_KEY: STAT_RUNS\nMinValue: 0\nMaxValue: 2\n";
    /// <summary>
    /// Has no progress range or stat key, so a single call is enough to unlock it and no stat is
    /// sent.
    /// </summary>
    private const string Plain = "kind: AchievementData\nAchievementID_Steam: ACH_PLAIN\n";
    private readonly GameFixture _game = new();

    public void Dispose() => _game.Dispose();

    /// <summary>
    /// Writes calls down as text in the order they arrive, so a test can compare wording, order and
    /// number at once. It counts as connected unless a test clears Initialized.
    /// </summary>
    private sealed class FakeStore : IAchievementService
    {
        public bool Initialized { get; set; } = true;
        public List<string> Calls { get; } = new();
        public void Unlock(string achievementId) => Calls.Add("unlock " + achievementId);
        public void SetStat(string statKey, int value) => Calls.Add($"stat {statKey}={value}");
    }

    private (HWSettings Settings, AchievementData Data, FakeStore Store) Load(string yaml)
    {
        var settings = _game.LoadAsset<HWSettings>("assets/HWSettings.asset.yaml", "kind: HWSettings\n");
        var data = _game.LoadAsset<AchievementData>("assets/Achievement.asset.yaml", yaml);
        var store = new FakeStore();
        // The store must be attached before the first TryToUnlock, or the early calls would be
        // missing from its list.
        AchievementManager.Instance.StoreService = store;
        return (settings, data, store);
    }

    /// <summary>
    /// In the last row Ilvo gives 1 and Oska gives 2, which unlocks; the two further playthroughs
    /// must leave 2 standing and send nothing more.
    /// </summary>
    public static TheoryData<string, int, bool> Playthroughs => new()
    {
        // the characters that finished the story, in order; the progress; unlocked
        { "Oska", 1, false },
        { "Oska Oska", 1, false },
        { "Ilvo Ilvo Ilvo", 1, false },
        { "Oska Ilvo", 2, true },
        { "Ilvo Oska Ilvo Oska", 2, true },
    };

    [Theory, MemberData(nameof(Playthroughs))]
    public void Each_character_counts_once_and_both_unlock_it(string players, int value, bool unlocked)
    {
        var (settings, data, store) = Load(BothWorlds);
        foreach (var p in players.Split(' '))
        {
            // Enum.Parse is case-sensitive and throws on an unknown name, so a typing error in a
            // row fails the test instead of being skipped.
            settings.CurrentPlayer = Enum.Parse<Player>(p);
            data.TryToUnlock();
        }
        Assert.Equal(value, data.CurrentValue);
        Assert.Equal(unlocked, data.Unlocked);
        Assert.Equal(players.Contains("Oska"), settings.CompletedPlaythroughOska);
        Assert.Equal(players.Contains("Ilvo"), settings.CompletedPlaythroughIlvo);
        Assert.Equal(value, Prefs.GetInt(data.ValueKey));
        Assert.Equal(unlocked ? 1 : 0, Prefs.GetInt(data.UnlockedKey));
        Assert.Equal(unlocked ? 1 : 0, store.Calls.Count(c => c == "unlock ACH_BOTH"));
        // The full list is compared, so a repeated playthrough that sent the same stat again would
        // fail. A value of 2 expects exactly STAT_RUNS=1 and then STAT_RUNS=2.
        Assert.Equal(Enumerable.Range(1, value).Select(v => $"stat STAT_RUNS={v}"), store.Calls.Where(c => c.StartsWith("stat")));
    }

    public static TheoryData<string, int, bool> Restarts => new()
    {
        // the characters that finished the story, one game session each ('|' is a restart); the progress; unlocked
        { "Oska | Ilvo", 2, true },
        { "Oska | Oska | Oska", 1, false },
        { "Ilvo Oska | Ilvo | Oska", 2, true },
        { "Ilvo | Ilvo Oska", 2, true },
    };

    [Theory, MemberData(nameof(Restarts))]
    public void Progress_survives_a_restart_of_the_game(string sessions, int value, bool unlocked)
    {
        string dir = Directory.CreateTempSubdirectory("lorestone-achievements-").FullName;
        string prefs = Path.Combine(dir, "preferences.json");
        try
        {
            // Every session has its own FakeStore, so the unlock calls are added up here to show
            // that a later session does not announce the unlock again.
            int tellsOfUnlock = 0;
            // Trimming matters: without it "Oska | Ilvo" would give "Oska " with a trailing space,
            // and the split on spaces below would hand an empty name to Enum.Parse.
            foreach (var session in sessions.Split('|', StringSplitOptions.TrimEntries))
            {
                // Disposed at the end of each pass, so one session is closed before the next opens
                // the same preferences file.
                using var game = new GameFixture(prefs);
                var settings = game.LoadAsset<HWSettings>("assets/HWSettings.asset.yaml", "kind: HWSettings\n");
                var data = game.LoadAsset<AchievementData>("assets/Achievement.asset.yaml", BothWorlds);
                var store = new FakeStore();
                AchievementManager.Instance.StoreService = store;
                foreach (var p in session.Split(' '))
                {
                    settings.CurrentPlayer = Enum.Parse<Player>(p);
                    data.TryToUnlock();
                }
                tellsOfUnlock += store.Calls.Count(c => c == "unlock ACH_BOTH");
            }
            using var last = new GameFixture(prefs);
            var read = last.LoadAsset<AchievementData>("assets/Achievement.asset.yaml", BothWorlds);
            // Nothing is played in this last run, so the values checked below can only come from
            // the file.
            read.Load();
            Assert.Equal(value, read.CurrentValue);
            Assert.Equal(unlocked, read.Unlocked);
            Assert.Equal(unlocked ? 1 : 0, tellsOfUnlock);
        }
        finally
        {
            // A folder that is still held open is left behind, so that a failed clean-up does not
            // replace the test's own result.
            try { Directory.Delete(dir, recursive: true); } catch (IOException) { }
        }
    }

    [Fact]
    public void An_unlocked_two_character_achievement_records_nothing_more()
    {
        var (settings, data, store) = Load(BothWorlds);
        // Only the unlocked flag is stored, with no progress beside it. TryToUnlock has to go by
        // that flag and stop before it credits Ilvo, raises the count or writes its log line.
        Prefs.SetInt(data.UnlockedKey, 1);
        settings.CurrentPlayer = Player.Ilvo;
        data.TryToUnlock();
        Assert.False(settings.CompletedPlaythroughIlvo);
        Assert.Equal(0, data.CurrentValue);
        Assert.Empty(store.Calls);
        Assert.DoesNotContain(_game.Runner.Context.Log.Entries, e => e.Message.StartsWith(AchievementData.TriedLine));
    }

    public static TheoryData<int, int> StoredValues => new()
    {
        // the stored progress (an edited or older file) and what is read
        { 7, 2 }, { -3, 0 }, { 1, 1 },
    };

    [Theory, MemberData(nameof(StoredValues))]
    public void Stored_progress_is_read_back_within_its_range(int stored, int read)
    {
        var (settings, data, _) = Load(BothWorlds);
        Prefs.SetInt(data.ValueKey, stored);
        data.Load();
        Assert.Equal(read, data.CurrentValue);
        settings.CurrentPlayer = Player.Oska;
        data.TryToUnlock();
        // With 7 stored the value is read as 2, already the top, so one more playthrough must not
        // carry it to 3.
        Assert.InRange(data.CurrentValue, data.MinValue, data.MaxValue);
        // Oska's playthrough adds one to what was read: 1 becomes 2 and unlocks, while -3 is read
        // as 0, becomes 1 and stays locked.
        Assert.Equal(read + 1 >= 2, data.Unlocked);
    }

    [Fact]
    public void A_plain_achievement_unlocks_once_and_tells_a_connected_store_once()
    {
        var (_, data, store) = Load(Plain);
        data.TryToUnlock();
        // The second call must change nothing: the store list and the log are both expected to
        // hold a single entry.
        data.TryToUnlock();
        Assert.True(data.Unlocked);
        Assert.Equal(new[] { "unlock ACH_PLAIN" }, store.Calls);
        Assert.Single(_game.Runner.Context.Log.Entries, e => e.Message == AchievementData.TriedLine + "ACH_PLAIN");
    }

    [Fact]
    public void Without_a_connected_store_progress_is_only_kept_locally()
    {
        var (settings, data, store) = Load(BothWorlds);
        // The service stays attached but reports itself as not connected, so the unlock has to
        // reach the preferences without a call to the store.
        store.Initialized = false;
        settings.CurrentPlayer = Player.Oska;
        data.TryToUnlock();
        settings.CurrentPlayer = Player.Ilvo;
        data.TryToUnlock();
        Assert.True(data.Unlocked);
        Assert.Empty(store.Calls);
        Assert.Equal(1, Prefs.GetInt(data.UnlockedKey));
    }

    [Fact]
    public void There_is_one_keeper_and_a_second_one_removes_itself()
    {
        var first = AchievementManager.Instance;
        Assert.Same(first, AchievementManager.Instance);
        var second = new SceneObject("Another").AddComponent<AchievementManager>();
        _game.Runner.Step();
        // The variable still holds its reference. The engine's == reports a destroyed object as
        // equal to null, which is why this is not an Assert.Null.
        Assert.True(second == null, "the second keeper is gone");
        Assert.Same(first, AchievementManager.Instance);
        Assert.Equal(AchievementManager.ObjectName, first.SceneObject.Name);
    }
}
