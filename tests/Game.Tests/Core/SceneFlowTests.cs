/*
 * Checks the loading screen's fades and the small scene-change components on a headless runner
 * with scenes built in code. The constructor adds the tween system, registers "Title" and "Level"
 * and starts in "Title"; MakeScreen builds a loading screen by hand. Time moves only when a test
 * steps the runner, so the fade lengths are pinned by checking just before and just after they
 * should end.
 */
using Lorestone.Engine.Core;
using Lorestone.Engine.Runtime;
using Lorestone.Engine.Runtime.Headless;
using Lorestone.Engine.Tweening;
using Lorestone.Engine.UI;
using Lorestone.Game.Core;
using Lorestone.Game.Startup;

namespace Lorestone.Game.Tests.Core;

public sealed class SceneFlowTests : IDisposable
{
    /// <summary>
    /// A frame is 0.05 s, so 0.1 s is two steps. The times in the tests leave at least about a
    /// frame of room around each limit.
    /// </summary>
    private readonly HeadlessRunner _run = new(frameSeconds: 0.05f);

    public SceneFlowTests()
    {
        _run.Runtime.AddSystem(new TweenSystem());
        _run.Runtime.Scenes.AddSource(new CodeSceneSource()
            .Add("Title", s => new SceneObject("TitleRoot", s))
            .Add("Level", s => new SceneObject("LevelRoot", s)));
        // The order gives the build indexes: "Title" is 0 and "Level" is 1.
        _run.Runtime.Scenes.SetBuildList(["Title", "Level"]);
        _run.Runtime.Scenes.LoadNow("Title");
    }

    public void Dispose() => _run.Dispose();

    private (LoadingScreen Screen, UIGroup Whole, UIGroup Content, TextLabel Chapter) MakeScreen()
    {
        var o = new SceneObject("Loading");
        // The object stays inactive while it is put together, so the screen has its content group
        // and chapter label before it is switched on.
        o.SetActive(false);
        var whole = o.AddComponent<UIGroup>();
        var contentObject = new SceneObject("Content");
        contentObject.Transform.SetParent(o.Transform);
        var content = contentObject.AddComponent<UIGroup>();
        var chapter = contentObject.AddComponent<TextLabel>();
        var screen = o.AddComponent<LoadingScreen>();
        screen.SetParts(content, chapter);
        o.SetActive(true);
        return (screen, whole, content, chapter);
    }

    [Fact]
    public void The_screen_starts_opaque_hides_in_1_2_s_and_shows_again_with_its_chapter_line_in_1_s()
    {
        var (screen, whole, content, chapter) = MakeScreen();
        Assert.Equal(1f, whole.Alpha);
        var hide = screen.Hide();
        // The hide lasts 1.2 s, so it must still run at 1.15 s and be over at 1.25 s.
        _run.RunFor(1.15f);
        Assert.True(hide.IsActive);
        _run.RunFor(0.1f);
        Assert.False(hide.IsActive);
        Assert.Equal(0f, whole.Alpha);
        Assert.Equal(0f, content.Alpha);

        var show = screen.Show("Chapter 2");
        // The two groups fade one after the other: at 0.6 s the overlay is already opaque, while
        // the content is only checked at 1.05 s, after the whole second.
        _run.RunFor(0.6f);
        Assert.Equal("Chapter 2", chapter.Text);
        Assert.Equal(1f, whole.Alpha, 3);
        _run.RunFor(0.45f);
        Assert.False(show.IsActive);
        Assert.Equal(1f, content.Alpha, 3);
    }

    [Fact]
    public void Showing_while_hiding_cuts_the_fade_off_and_fades_back_from_where_it_was()
    {
        var (screen, whole, _, _) = MakeScreen();
        screen.Hide();
        _run.RunFor(0.8f); // content faded, the overlay halfway
        float midway = whole.Alpha;
        Assert.InRange(midway, 0.05f, 0.95f);
        screen.Show("");
        _run.Step();
        // Had the old fade kept running, or the new one started from zero, the alpha would have
        // dropped below the midway value in this frame.
        Assert.True(whole.Alpha >= midway);
        _run.RunFor(1.1f);
        Assert.Equal(1f, whole.Alpha, 3);
    }

    [Fact]
    public void A_second_loading_screen_destroys_itself_and_the_first_survives_scene_loads()
    {
        var (first, _, _, _) = MakeScreen();
        var (second, _, _, _) = MakeScreen();
        // No step is needed, as the second screen destroys itself while it is being switched on.
        Assert.True(second == null);
        Assert.Same(first, LoadingScreen.Instance);
        Scenes.Load("Level");
        _run.Step();
        Assert.Same(first, LoadingScreen.Instance);
        Assert.False(first == null);
    }

    [Fact]
    public void LoadSceneWithIndex_waits_its_delay_and_LoadStartScene_goes_back_at_once()
    {
        var loader = new SceneObject("Loader").AddComponent<LoadSceneWithIndex>();
        loader.index = 1;
        loader.LoadScene();
        // Together with the next run this places the delay between 0.4 s and 0.6 s.
        _run.RunFor(0.4f);
        Assert.Equal("Title", Scenes.ActiveSceneName);
        _run.RunFor(0.2f);
        Assert.Equal("Level", Scenes.ActiveSceneName);

        new SceneObject("Back").AddComponent<LoadStartScene>().OnClick();
        _run.Step();
        Assert.Equal("Title", Scenes.ActiveSceneName);
    }

    [Fact]
    public void Markers_are_found_by_their_key()
    {
        var a = new SceneObject("Move").AddComponent<SceneReferenceByString>();
        a.ID = "MoveOuterRectTouch";
        var b = new SceneObject("Act").AddComponent<SceneReferenceByString>();
        b.ID = "InteractionRectTouch";
        Assert.Same(b, SceneReferenceByString.Find("InteractionRectTouch"));
        // An unknown key gives null, so a caller has to expect a missing marker.
        Assert.Null(SceneReferenceByString.Find("Nothing"));
    }
}
