using Lorestone.Engine.Core;
using Lorestone.Engine.Runtime;
using Lorestone.Engine.Runtime.Headless;

namespace Lorestone.Engine.Tests.Core;

public sealed class PreferenceStoreTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("lorestone-prefs-").FullName;
    private string File_ => Path.Combine(_dir, "preferences.json");

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    [Fact]
    public void Values_written_in_one_run_are_read_back_in_the_next()
    {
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
        Assert.Equal(7, Prefs.GetInt("Language", 7));
    }

    [Fact]
    public void A_crash_between_writing_and_renaming_leaves_the_old_file_intact()
    {
        var store = new PreferenceStore(File_);
        store.SetInt("CurrentGameLevel", 1);
        store.BeforeReplace = () => throw new IOException("power cut");
        store.SetInt("CurrentGameLevel", 2); // the failure is logged, not thrown

        var reopened = new PreferenceStore(File_);
        Assert.Equal(1, reopened.GetInt("CurrentGameLevel"));
    }

    [Theory]
    [InlineData("{ not json")]
    [InlineData("[1, 2, 3]")]
    [InlineData("{\"Level\": {\"type\": \"int\", \"value\": \"three\"}}")]
    [InlineData("{\"Level\": {\"type\": \"colour\", \"value\": 1}}")]
    public void A_corrupt_file_is_moved_aside_with_a_warning_and_defaults_are_used(string content)
    {
        File.WriteAllText(File_, content);
        var log = new Logger { WriteToConsole = false };
        var store = new PreferenceStore(File_, log);

        Assert.False(store.HasKey("Level"));
        Assert.True(File.Exists(File_ + ".corrupt"));
        Assert.Equal(content, File.ReadAllText(File_ + ".corrupt"));
        Assert.Contains(log.Entries, e => e.Level == LogLevel.Warning && e.Message.Contains(".corrupt"));

        store.SetInt("Level", 5); // and the game can write again
        Assert.Equal(5, new PreferenceStore(File_).GetInt("Level"));
    }

    [Fact]
    public void A_value_read_as_another_type_gives_the_default()
    {
        var store = new PreferenceStore(null);
        store.SetString("VSync", "1");
        Assert.Equal(0, store.GetInt("VSync"));
        Assert.Equal(-1, store.GetInt("VSync", -1));
        Assert.Equal("1", store.GetString("VSync"));
    }
}
