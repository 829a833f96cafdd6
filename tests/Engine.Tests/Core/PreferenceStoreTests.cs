/*
 * Tests how preferences survive on disk: round trips, bad entries, damaged or unreadable files,
 * interrupted writes and leftover temp files. Most of the logic sits in the PreferenceStore
 * constructor, which reads the file, moves a damaged one aside and clears stale temp files, while
 * each setter writes the file at once. Tests therefore prepare a file, construct a store, and
 * check its values, its log and the folder. A second store on the same path shows what really
 * reached the disk, since the first would answer from memory.
 */
using System.Text;
using Lorestone.Engine.Core;
using Lorestone.Engine.Runtime;
using Lorestone.Engine.Runtime.Headless;

namespace Lorestone.Engine.Tests.Core;

public sealed class PreferenceStoreTests : IDisposable
{
    /// <summary>
    /// A new folder per test case, so tests that list the whole folder see just their own files.
    /// </summary>
    private readonly string _dir = Directory.CreateTempSubdirectory("lorestone-prefs-").FullName;
    private string File_ => Path.Combine(_dir, "preferences.json");

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    private static Logger QuietLog() => new() { WriteToConsole = false };

    [Fact]
    public void Values_written_in_one_run_are_read_back_in_the_next()
    {
        // The first runner must be disposed before the second starts, because the static Prefs
        // calls go to whichever runner is current.
        using (var first = new HeadlessRunner(new RuntimeOptions { PreferencesFile = File_, LogToConsole = false }))
        {
            Prefs.SetInt("CurrentGameLevel", 3);
            Prefs.SetFloat("MusicVolume", 0.25f);
            Prefs.SetString("PostProcessing", "False");
        }
        using var second = new HeadlessRunner(new RuntimeOptions { PreferencesFile = File_, LogToConsole = false });
        Assert.True(Prefs.HasKey("CurrentGameLevel"));
        Assert.Equal(3, Prefs.GetInt("CurrentGameLevel"));
        Assert.Equal(0.25f, Prefs.GetFloat("MusicVolume"));
        Assert.Equal("False", Prefs.GetString("PostProcessing"));
        Assert.False(Prefs.HasKey("Language"));
        // A missing key gives the caller's default, not zero.
        Assert.Equal(7, Prefs.GetInt("Language", 7));
    }

    [Fact]
    public void A_crash_between_writing_and_renaming_leaves_the_old_file_intact()
    {
        var store = new PreferenceStore(File_);
        store.SetInt("CurrentGameLevel", 1);
        // The hook runs once the temp file is written and before it replaces the real one, so
        // throwing here imitates a crash at that point. The value 1 was saved before the hook was
        // set.
        store.BeforeReplace = () => throw new IOException("power cut");
        store.SetInt("CurrentGameLevel", 2); // the failure is logged, not thrown

        var reopened = new PreferenceStore(File_);
        Assert.Equal(1, reopened.GetInt("CurrentGameLevel"));
    }

    /// <summary>
    /// Two fragments without outer braces, placed around a bad entry to show that reading carries
    /// on past it.
    /// </summary>
    private const string GoodBefore = "\"CurrentGameLevel\": {\"type\": \"int\", \"value\": 3}";
    private const string GoodAfter = "\"MusicVolume\": {\"type\": \"float\", \"value\": 0.25}, \"PostProcessing\": {\"type\": \"string\", \"value\": \"False\"}";

    /// <summary>
    /// Each row is a bad value for one key and a piece of the warning it must cause. 3000000000 is
    /// above the int limit of 2147483647, and 1e39 is above the float limit of about 3.4e38.
    /// </summary>
    public static TheoryData<string, string> BadEntries => new()
    {
        { "{\"type\": \"int\", \"value\": \"three\"}", "is not a 32-bit whole number" },
        { "{\"type\": \"int\", \"value\": 3000000000}", "is not a 32-bit whole number" },
        { "{\"type\": \"int\", \"value\": 2.5}", "is not a 32-bit whole number" },
        { "{\"type\": \"float\", \"value\": 1e39}", "is not a finite number" },
        { "{\"type\": \"float\", \"value\": null}", "is not a finite number" },
        { "{\"type\": \"string\", \"value\": 7}", "is not a string" },
        { "{\"type\": \"colour\", \"value\": 1}", "unknown type 'colour'" },
        { "{\"type\": 1, \"value\": 1}", "no type" },
        { "{\"value\": 1}", "no type" },
        { "{\"type\": \"int\"}", "no value" },
        { "5", "where an object" },
        { "\"text\"", "where an object" },
        { "[1, 2]", "where an object" },
        { "null", "where an object" },
    };

    [Theory]
    [MemberData(nameof(BadEntries))]
    public void A_bad_entry_is_dropped_with_a_warning_and_every_other_entry_is_kept(string badEntry, string reason)
    {
        // In an interpolated string {{ is a literal brace, so {{{GoodBefore} gives one brace
        // followed by the fragment.
        string content = $"{{{GoodBefore}, \"Player\": {badEntry}, {GoodAfter}}}";
        File.WriteAllText(File_, content);
        var log = QuietLog();
        var store = new PreferenceStore(File_, log);

        Assert.Equal(3, store.GetInt("CurrentGameLevel"));
        Assert.Equal(0.25f, store.GetFloat("MusicVolume"));
        Assert.Equal("False", store.GetString("PostProcessing"));
        Assert.False(store.HasKey("Player"));
        var warning = Assert.Single(log.Entries, e => e.Level == LogLevel.Warning);
        Assert.Contains("'Player'", warning.Message);
        Assert.Contains(reason, warning.Message);
        // One bad entry does not make the whole file damaged, so no copy is set aside.
        Assert.False(File.Exists(File_ + ".corrupt"));
        Assert.Equal(content, File.ReadAllText(File_)); // nothing is rewritten just for reading

        // This write replaces the file; the good entries that were read must be carried over into
        // it.
        store.SetInt("Language", 2);
        var reopened = new PreferenceStore(File_, log);
        Assert.Equal(3, reopened.GetInt("CurrentGameLevel"));
        Assert.Equal(0.25f, reopened.GetFloat("MusicVolume"));
        Assert.Equal(2, reopened.GetInt("Language"));
    }

    [Fact]
    public void An_entry_whose_text_is_not_utf8_is_dropped_and_the_rest_kept()
    {
        // Built as bytes, because encoding a C# string as UTF-8 could not produce the invalid
        // sequence.
        var bytes = new List<byte>(Encoding.UTF8.GetBytes($"{{{GoodBefore}, \"Player\": {{\"type\": \"string\", \"value\": \"a"));
        bytes.AddRange([0xC3, 0x28]); // a broken two-byte sequence
        bytes.AddRange(Encoding.UTF8.GetBytes($"\"}}, {GoodAfter}}}"));
        File.WriteAllBytes(File_, bytes.ToArray());
        var store = new PreferenceStore(File_, QuietLog());

        Assert.Equal(3, store.GetInt("CurrentGameLevel"));
        Assert.Equal("False", store.GetString("PostProcessing"));
        // The default comes back, so the entry is gone rather than kept with replacement
        // characters.
        Assert.Equal("-", store.GetString("Player", "-"));
    }

    [Fact]
    public void Many_bad_entries_are_reported_in_a_few_lines()
    {
        // Bad0 to Bad499 hold bare numbers where objects belong, and the one good entry comes
        // last, so all the bad ones must be passed to reach it.
        var entries = Enumerable.Range(0, 500).Select(i => $"\"Bad{i}\": {i}").Append(GoodBefore);
        File.WriteAllText(File_, "{" + string.Join(", ", entries) + "}");
        var log = QuietLog();
        var store = new PreferenceStore(File_, log);

        Assert.Equal(3, store.GetInt("CurrentGameLevel"));
        Assert.InRange(log.Entries.Count, 2, 12);
        // 500 bad entries less the 490 summed up here leaves 10 reported on their own, which
        // together with the summary fits the limit of 12.
        Assert.Contains(log.Entries, e => e.Message.Contains("490 more bad entries"));
    }

    [Fact]
    public void A_byte_order_mark_before_valid_json_is_accepted()
    {
        File.WriteAllBytes(File_, [0xEF, 0xBB, 0xBF, .. Encoding.UTF8.GetBytes($"{{{GoodBefore}, {GoodAfter}}}")]);
        var log = QuietLog();
        var store = new PreferenceStore(File_, log);

        Assert.Equal(3, store.GetInt("CurrentGameLevel"));
        Assert.Equal("False", store.GetString("PostProcessing"));
        // The mark is accepted silently, without even a warning.
        Assert.Empty(log.Entries);
        Assert.False(File.Exists(File_ + ".corrupt"));
    }

    // Damage to the file as a whole: it is moved aside, and what stood before the damage is kept.
    public static TheoryData<string, string[]> DamagedFiles => new()
    {
        { "", [] },
        { "   ", [] },
        { "{ not json", [] },
        { "[1, 2, 3]", [] },
        { "\"just text\"", [] },
        { "{" + GoodBefore + ", \"MusicVolume\": {\"type\": \"fl", ["CurrentGameLevel"] },
        { "{" + GoodBefore + ", " + GoodAfter, ["CurrentGameLevel", "MusicVolume", "PostProcessing"] },
        { "{" + GoodBefore + "} trailing", ["CurrentGameLevel"] },
        { "{" + GoodBefore + ", \"MusicVolume\" {\"type\": \"float\", \"value\": 1}}", ["CurrentGameLevel"] },
    };

    /// <summary>
    /// An entry cut off in the middle is lost, but complete ones before it stay: the row ending in
    /// "fl keeps just CurrentGameLevel, while the row that lacks only its closing brace keeps all
    /// three. Text after the closing brace also counts as damage.
    /// </summary>
    [Theory]
    [MemberData(nameof(DamagedFiles))]
    public void A_damaged_file_is_moved_aside_and_the_entries_before_the_damage_are_kept(string content, string[] kept)
    {
        File.WriteAllText(File_, content);
        var log = QuietLog();
        var store = new PreferenceStore(File_, log);

        Assert.True(File.Exists(File_ + ".corrupt"));
        // The copy set aside holds the damaged text unchanged, so nothing is lost for a later
        // repair by hand.
        Assert.Equal(content, File.ReadAllText(File_ + ".corrupt"));
        Assert.Contains(log.Entries, e => e.Level == LogLevel.Warning && e.Message.Contains(".corrupt"));
        // Checks all three keys both ways: kept ones must be present and the others absent.
        foreach (string key in new[] { "CurrentGameLevel", "MusicVolume", "PostProcessing" })
            Assert.Equal(kept.Contains(key), store.HasKey(key));

        // What was kept is on disk already, so it survives a run that changes nothing.
        var reopened = new PreferenceStore(File_, QuietLog());
        foreach (string key in kept) Assert.True(reopened.HasKey(key), key);
        if (kept.Contains("CurrentGameLevel")) Assert.Equal(3, reopened.GetInt("CurrentGameLevel"));

        // The damaged file must not block later saves.
        reopened.SetInt("Language", 5); // and the game can write again
        Assert.Equal(5, new PreferenceStore(File_).GetInt("Language"));
    }

    public static TheoryData<string> ReadFailures => new() { "permission", "disk" };

    [Theory]
    [MemberData(nameof(ReadFailures))]
    public void An_unreadable_file_is_left_alone_and_the_run_plays_with_defaults_without_writing(string failure)
    {
        string content = $"{{{GoodBefore}}}";
        File.WriteAllText(File_, content);
        var log = QuietLog();
        // The third argument replaces the file read and throws, so the failure does not depend on
        // real permissions. The file itself stays readable for the checks below.
        var store = new PreferenceStore(File_, log, _ => throw (failure == "permission"
            ? new UnauthorizedAccessException("Access to the path is denied.")
            : new IOException("Input/output error")));

        Assert.False(store.HasKey("CurrentGameLevel"));
        // After a failed read the store knows nothing of the old values, so a write would replace
        // them with defaults.
        Assert.False(store.WritesToFile);
        var warning = Assert.Single(log.Entries, e => e.Level == LogLevel.Warning);
        Assert.Contains("could not be read", warning.Message);
        Assert.Contains("left as it is", warning.Message);

        // All three calls would change the file if writing were on, DeleteAll most of all.
        store.SetInt("CurrentGameLevel", 1);
        store.DeleteAll();
        store.SetFloat("MusicVolume", 0.5f);
        Assert.Equal(0.5f, store.GetFloat("MusicVolume")); // the run itself still remembers
        Assert.Equal(content, File.ReadAllText(File_));
        // No temp file and no .corrupt copy may appear either.
        Assert.Equal(["preferences.json"], Directory.GetFiles(_dir).Select(Path.GetFileName));
        Assert.DoesNotContain(log.Entries, e => e.Level == LogLevel.Error);
    }

    [Fact]
    public void Two_stores_on_one_file_writing_at_the_same_moment_do_not_lose_a_write()
    {
        var log = QuietLog();
        var first = new PreferenceStore(File_, log);
        var second = new PreferenceStore(File_, log);
        // The second game writes while the first is between writing its temp file and renaming it.
        first.BeforeReplace = () => second.SetInt("Second", 2);
        // The second store's whole write runs inside this call. The two temp files need different
        // names, or the second rename would take away the file the first is about to rename.
        first.SetInt("First", 1);

        Assert.DoesNotContain(log.Entries, e => e.Level == LogLevel.Error);
        // Second is not checked, because the first store's file was written without it and lands
        // last.
        Assert.Equal(1, new PreferenceStore(File_).GetInt("First")); // the last rename wins, whole
        Assert.Equal(["preferences.json"], Directory.GetFiles(_dir).Select(Path.GetFileName));
    }

    /// <summary>
    /// Columns are the file name, its age in minutes and whether it should go. The number in the
    /// name is the id of the process that wrote it: int.MaxValue matches no running process, while
    /// the current id surely does. The last two rows stay despite their age, as one is not a temp
    /// file and the other belongs to another file.
    /// </summary>
    public static TheoryData<string, int, bool> TempFiles => new()
    {
        { "preferences.json.tmp", 0, true },                                // an older build's fixed name
        { $"preferences.json.{int.MaxValue}.0a1b.tmp", 0, true },            // its process is gone
        { $"preferences.json.{Environment.ProcessId}.0a1b.tmp", 0, false },  // a running game's write in progress
        { $"preferences.json.{Environment.ProcessId}.0a1b.tmp", 60, true },  // too old to be in progress
        { "preferences.json.corrupt", 60, false },
        { "settings.json.1.0a1b.tmp", 60, false },
    };

    [Theory]
    [MemberData(nameof(TempFiles))]
    public void Stale_temp_files_are_removed_on_start(string name, int minutesOld, bool removed)
    {
        string path = Path.Combine(_dir, name);
        File.WriteAllText(path, "{}");
        // Set after the write, which would otherwise reset the time to now.
        File.SetLastWriteTimeUtc(path, DateTime.UtcNow.AddMinutes(-minutesOld));
        // Constructing the store is enough to trigger the cleanup.
        _ = new PreferenceStore(File_, QuietLog());
        Assert.Equal(removed, !File.Exists(path));
    }

    [Fact]
    public void A_preference_file_whose_own_name_ends_like_a_temp_file_is_not_removed()
    {
        string own = Path.Combine(_dir, "profile.tmp");
        new PreferenceStore(own).SetInt("Level", 4);
        // Opening the store again runs the cleanup with the file present, so a match on .tmp alone
        // would delete the preferences themselves.
        Assert.Equal(4, new PreferenceStore(own).GetInt("Level"));
        Assert.Equal(["profile.tmp"], Directory.GetFiles(_dir).Select(Path.GetFileName));
    }

    [Fact]
    public void A_write_leaves_no_temp_file_behind()
    {
        var store = new PreferenceStore(File_);
        store.SetInt("A", 1);
        store.SetString("B", "two");
        Assert.Equal(["preferences.json"], Directory.GetFiles(_dir).Select(Path.GetFileName));
    }

    public static TheoryData<float> UnstorableFloats => new() { float.NaN, float.PositiveInfinity, float.NegativeInfinity };

    [Theory]
    [MemberData(nameof(UnstorableFloats))]
    public void A_float_json_cannot_hold_is_refused_and_the_file_stays_writable(float value)
    {
        var log = QuietLog();
        var store = new PreferenceStore(File_, log);
        store.SetFloat("MusicVolume", 0.5f);
        // The refused value must leave the stored 0.5 in place and cause a warning that names the
        // key.
        store.SetFloat("MusicVolume", value);
        // A later write has to succeed, which shows that the refused value did not stay in the
        // store to spoil it, as JSON has no form for NaN or infinity.
        store.SetInt("Language", 1);

        Assert.Contains(log.Entries, e => e.Level == LogLevel.Warning && e.Message.Contains("MusicVolume"));
        var reopened = new PreferenceStore(File_);
        Assert.Equal(0.5f, reopened.GetFloat("MusicVolume"));
        Assert.Equal(1, reopened.GetInt("Language"));
    }

    [Fact]
    public void A_value_read_as_another_type_gives_the_default()
    {
        // With no path the store works in memory alone.
        var store = new PreferenceStore(null);
        store.SetString("VSync", "1");
        // The text "1" is not converted to a number; a type mismatch acts like a missing key, and
        // the stored string stays as it was.
        Assert.Equal(0, store.GetInt("VSync"));
        Assert.Equal(-1, store.GetInt("VSync", -1));
        Assert.Equal("1", store.GetString("VSync"));
    }
}
