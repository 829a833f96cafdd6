/*
 * Checks labels whose text, font, material and reveal follow the language held by the localisation
 * manager. The constructor builds a fresh fixture per test case, with a small table and two real
 * fonts, and leaves English as the starting language. A label shows its text as soon as SetText
 * runs, but it hears of switches only after its first frame, so the usual order is MakeLabel,
 * SetText, Step and then SwitchLanguage. Other tests call the binding attribute, the colour
 * processing or the label's alpha methods directly, without waiting for a switch.
 */
using Lorestone.Engine.Content;
using Lorestone.Engine.Core;
using Lorestone.Engine.Input;
using Lorestone.Engine.Rendering;
using Lorestone.Engine.Text;
using Lorestone.Engine.Tweening;
using Lorestone.Engine.UI;
using Lorestone.Game.Localization;

namespace Lorestone.Game.Tests.Localization;

public sealed class LanguageSwitchableTextTests : IDisposable
{
    /// <summary>
    /// Cells follow the column order of the header: ID, EN, DE, RU, ES, FR, PT, IT. They are
    /// unquoted, so a comma inside a text would add a cell and break its row. The binding_hold and
    /// binding_and rows supply the words placed around control names, such as "Hold E" and "W and
    /// S".
    /// </summary>
    private const string Csv = LocalizationAssets.Header +
        "menu_play,Play,Spielen,Играть,Jugar,Jouer,Jogar,Gioca\n" +
        "prompt,Press <Key>{Action}<Default> to read,Drücke <Key>{Action}<Default> zum Lesen,Нажмите <Key>{Action}<Default>,Pulsa <Key>{Action}<Default>,Appuyez sur <Key>{Action}<Default>,Pressione <Key>{Action}<Default>,Premi <Key>{Action}<Default>\n" +
        "binding_hold,Hold,Halte,Удерживайте,Mantén,Maintenez,Segure,Tieni premuto\n" +
        "binding_and,and,und,и,y,et,e,e\n";

    /// <summary>
    /// ActionHold has a hold interaction, which brings in the word "Hold", and one binding per
    /// scheme, so the scheme in use decides between "E" and "X". Move has a single composite, whose
    /// parts are counted after the composite itself: 0 is the composite, 1 up, 2 down, 3 left and 4
    /// right.
    /// </summary>
    private const string InputYaml =
        "maps:\n" +
        "  - name: Default\n" +
        "    actions:\n" +
        "      - name: ActionHold\n" +
        "        type: button\n" +
        "        interaction: hold(duration=0.4)\n" +
        "        bindings:\n" +
        "          - { path: \"<Keyboard>/e\", groups: [MK] }\n" +
        "          - { path: \"<Gamepad>/buttonWest\", groups: [XInput] }\n" +
        "      - name: Move\n" +
        "        type: value\n" +
        "        control: vector2\n" +
        "        bindings:\n" +
        "          - { composite: 2DVector, groups: [MK], up: \"<Keyboard>/w\", down: \"<Keyboard>/s\", left: \"<Keyboard>/a\", right: \"<Keyboard>/d\" }\n" +
        "schemes:\n" +
        "  - { name: MK, devices: [\"<Keyboard>\"] }\n" +
        "  - { name: XInput, devices: [\"<XInputGamepad>\"] }\n";

    private readonly GameFixture _game = new();
    private readonly LocalizationManager _manager;
    private readonly FontAsset _latin, _cyrillic;

    /// <summary>
    /// The system language is set before the manager loads, because the tests expect English text
    /// without having switched to it. Loading also sets LocalizationManager.Instance, which is read
    /// straight afterwards. The tween system is there for the typewriter reveals, which move on
    /// with the runner's steps.
    /// </summary>
    public LanguageSwitchableTextTests()
    {
        _game.Runner.Runtime.AddSystem(new TweenSystem());
        _game.Runner.Context.App.SystemLanguage = SystemLanguage.English;
        LocalizationAssets.Load(_game, Csv);
        _manager = LocalizationManager.Instance!;
        string fonts = Path.Combine(ContentLoader.FindRoot(AppContext.BaseDirectory)!, "fonts");
        _latin = FontAsset.FromFile(Path.Combine(fonts, "Quicksand-Regular.ttf"));
        _cyrillic = FontAsset.FromFile(Path.Combine(fonts, "Comfortaa-Regular.ttf"));
        _manager.DefaultFont = _latin;
        _manager.CyrillicFont = _cyrillic;
    }

    public void Dispose() => _game.Dispose();

    /// <summary>
    /// Returns a label that has not had its first frame. A test that wants it to follow a switch
    /// must step the runner first.
    /// </summary>
    private static (TextLabel Label, LanguageSwitchableText Text) MakeLabel(string name = "Label")
    {
        var o = new SceneObject(name);
        var label = o.AddComponent<TextLabel>();
        var text = o.AddComponent<LanguageSwitchableText>();
        return (label, text);
    }

    /// <summary>
    /// Turns the 0 to 1 alpha of a character back into a byte by rounding, so the tests can compare
    /// whole numbers and tell 254 from 255.
    /// </summary>
    private static int AlphaByte(TextLabel label, int i) => (int)MathF.Round(label.GetCharacterColor(i).A * 255f);

    [Fact]
    public void A_label_follows_every_switch_in_text_and_font()
    {
        var (label, text) = MakeLabel();
        text.SetText("menu_play");
        Assert.Equal("Play", label.Text);
        Assert.Same(_latin, label.Font);
        _game.Runner.Step(); // subscribes before its first frame

        _manager.SwitchLanguage(Language.RU);
        Assert.Equal("Играть", label.Text);
        Assert.Same(_cyrillic, label.Font);

        // Going back from Russian to a Latin language proves that the font is chosen anew at each
        // of these switches, and not just replaced once.
        _manager.SwitchLanguage(Language.PT);
        Assert.Equal("Jogar", label.Text);
        Assert.Same(_latin, label.Font);
        Assert.True(_manager.ParsedOnStartup); // the first label asked for the table
    }

    [Fact]
    public void A_switch_before_the_first_frame_is_caught_up_when_the_label_starts()
    {
        var (label, text) = MakeLabel();
        text.SetText("menu_play");
        _manager.SwitchLanguage(Language.IT); // not subscribed yet
        Assert.Equal("Play", label.Text);
        _game.Runner.Step();
        Assert.Equal("Gioca", label.Text);
    }

    /// <summary>
    /// While inactive the label keeps its old text, and enabling it brings the text up to date
    /// without a step. For the destroyed label the test reads the error log, where a failing
    /// listener would be reported.
    /// </summary>
    [Fact]
    public void A_disabled_label_catches_up_when_enabled_and_a_destroyed_one_stops_listening()
    {
        var (label, text) = MakeLabel();
        text.SetText("menu_play");
        _game.Runner.Step();
        text.SceneObject.SetActive(false);
        _manager.SwitchLanguage(Language.DE);
        Assert.Equal("Play", label.Text);
        text.SceneObject.SetActive(true);
        Assert.Equal("Spielen", label.Text);

        SceneObject.DestroyNow(text.SceneObject);
        _manager.SwitchLanguage(Language.ES);
        Assert.DoesNotContain(LocalizationAssets.Lines(_game, LogLevel.Error), e => e.Message.Contains("listener"));
    }

    [Fact]
    public void A_label_made_with_its_own_id_shows_it_at_once_and_NONE_keeps_what_is_shown()
    {
        var o = new SceneObject("Own");
        o.SetActive(false);
        var label = o.AddComponent<TextLabel>();
        var text = o.AddComponent<LanguageSwitchableText>();
        text.SelfSetID = true;
        text.ID = "menu_play";
        o.SetActive(true); // made inactive, so creation waits for activation and sees the fields
        Assert.Equal("Play", label.Text);

        // The text is written past the component on purpose: NONE must leave it alone, both when
        // it is set and at a later switch. If the old ID were still in force, the switch to
        // Italian would show "Gioca".
        label.Text = "kept";
        text.SetText(LanguageSwitchableText.NONE);
        Assert.Equal("kept", label.Text);
        _game.Runner.Step();
        _manager.SwitchLanguage(Language.IT);
        Assert.Equal("kept", label.Text);
    }

    /// <summary>
    /// Spanish is chosen before the copy is made, so "Jugar" can only come from the copy reading
    /// its ID at creation, with no step in between. The Label check makes sure the text component
    /// is tied to the label of its own copy. The later switch to German shows that it subscribes
    /// like a label built in code.
    /// </summary>
    [Fact]
    public void A_label_from_a_template_shows_its_own_id_in_the_current_language()
    {
        string file = Path.Combine(_game.Content.Root, "templates", "Sign.template.yaml");
        Directory.CreateDirectory(Path.GetDirectoryName(file)!);
        File.WriteAllText(file,
            "components:\n" +
            "  - kind: TextLabel\n" +
            "  - kind: LanguageSwitchableText\n" +
            "    SelfSetID: true\n" +
            "    ID: menu_play\n");
        _manager.SwitchLanguage(Language.ES);
        var sign = SceneObject.Copy(_game.Content.LoadTemplate("Sign"));
        var label = sign.GetComponent<TextLabel>()!;
        Assert.Equal("Jugar", label.Text);
        Assert.Same(label, sign.GetComponent<LanguageSwitchableText>()!.Label);
        _game.Runner.Step();
        _manager.SwitchLanguage(Language.DE);
        Assert.Equal("Spielen", label.Text);
    }

    /// <summary>
    /// Both cases fall back to the same text but are logged differently: an unknown ID gives a
    /// warning that ends with the ID, while a null one gives an error with the object's name. That
    /// is why the label is called "Sign" here.
    /// </summary>
    [Fact]
    public void Missing_and_absent_ids_show_DEFAULT_TEXT_and_an_absent_one_names_the_object()
    {
        var (label, text) = MakeLabel("Sign");
        text.SetText("no_such_id");
        Assert.Equal("DEFAULT_TEXT", label.Text);
        Assert.EndsWith(" no_such_id", LocalizationAssets.Lines(_game, LogLevel.Warning).Last().Message);

        text.SetText(null);
        Assert.Equal("DEFAULT_TEXT", label.Text);
        Assert.Contains(LocalizationAssets.Lines(_game, LogLevel.Error), e => e.Message == "Loca ID not set in Sign");
    }

    /// <summary>
    /// The attributes are filled in before SetText, since that call replaces the markers. Character
    /// indices count only what is visible and skip the tags: "Press " puts "{" at 6, and "Press
    /// {Action} " puts "t" at 15, although both sit further along in label.Text.
    /// </summary>
    [Fact]
    public void Colour_markers_become_colour_tags_and_colour_the_characters()
    {
        var (label, text) = MakeLabel();
        label.Color = Color.FromHex("#FFF6E0");
        text.UseColorAttributes = true;
        text.TextColorAttributes.Add(new TextColorAttribute { TextAttribute = "<Key>", Color = new Color(1, 0, 0, 1) });
        text.TextColorAttributes.Add(new TextColorAttribute { TextAttribute = "<Default>", Color = Color.FromHex("#FFF6E0") });
        text.SetText("prompt");
        Assert.Equal("Press <#FF0000FF>{Action}<#FFF6E0FF> to read", label.Text);
        Assert.Equal(new Color(1, 0, 0, 1), label.GetCharacterColor("Press ".Length));          // "{"
        Assert.Equal(Color.FromHex("#FFF6E0"), label.GetCharacterColor("Press {Action} ".Length)); // "t"
    }

    /// <summary>
    /// An attribute named without brackets matches a pair of tags and becomes a closed colour span,
    /// while one written as "&lt;Default&gt;" becomes a single opening tag. The "&lt;Default&gt;"
    /// attribute has no colour of its own here, so the label's blue is used and gives #0000FFFF.
    /// With colour attributes off the same kind of input comes back unchanged.
    /// </summary>
    [Fact]
    public void Lore_tags_named_after_a_marker_wrap_the_words_in_a_colour_span()
    {
        var (label, text) = MakeLabel();
        label.Color = new Color(0, 0, 1, 1);
        text.UseColorAttributes = true;
        text.TextColorAttributes.Add(new TextColorAttribute { TextAttribute = "Glow", Color = Color.FromHex("#6FF2E0") });
        text.TextColorAttributes.Add(new TextColorAttribute { TextAttribute = "<Default>" });
        Assert.Equal("each one remembers a <color=#6FF2E0FF>name</color>.<#0000FFFF> Then",
            text.GetColorProcessedText("each one remembers a <Glow>name</Glow>.<Default> Then"));

        text.UseColorAttributes = false;
        Assert.Equal("a <Glow>b</Glow>", text.GetColorProcessedText("a <Glow>b</Glow>"));
    }

    [Theory]
    [InlineData(Language.EN, "Press <Key>Hold E<Default> to read")]
    [InlineData(Language.DE, "Drücke <Key>Halte E<Default> zum Lesen")]
    [InlineData(Language.RU, "Нажмите <Key>Удерживайте E<Default>")]
    public void A_binding_placeholder_shows_the_controls_with_hold_in_the_language(Language lang, string expected)
    {
        var actions = Assert.IsType<InputActionAsset>(InputActionAssetLoader.Parse(InputYaml, "test.input.yaml", new List<string>()));
        var (label, text) = MakeLabel();
        text.UseBindingAttributes = true;
        // The placeholder is replaced by the hold word of the language and the key, so "{Action}"
        // becomes "Halte E" in German. No scheme is set, so the keyboard binding, the first in the
        // list, is shown.
        text.TextBindingAttributes.Add(new TextBindingAttribute
        {
            TextAttribute = "{Action}",
            ActionReference = new InputActionReference { Asset = actions, Action = "Default/ActionHold" },
        });
        text.SetText("prompt");
        _game.Runner.Step();
        _manager.SwitchLanguage(lang);
        Assert.Equal(expected, label.Text); // colour markers stay as written while colour attributes are off
    }

    /// <summary>
    /// The same attribute object is asked twice with only the mask changed in between, so Get must
    /// look up the binding at each call and not keep its first answer.
    /// </summary>
    [Fact]
    public void The_binding_of_the_current_scheme_is_shown_once_a_scheme_is_in_use()
    {
        var actions = InputActionAssetLoader.Parse(InputYaml, "test.input.yaml", new List<string>())!;
        var attr = new TextBindingAttribute { ActionReference = new InputActionReference { Asset = actions, Action = "Default/ActionHold" } };
        Assert.Equal("Hold E", attr.Get());
        actions.BindingGroupMask = "XInput";
        Assert.Equal("Hold X", attr.Get());
    }

    [Theory]
    [InlineData(Language.EN, "W and S")]
    [InlineData(Language.DE, "W und S")]
    [InlineData(Language.FR, "W et S")]
    public void A_composite_reads_its_chosen_parts_joined_in_the_language(Language lang, string expected)
    {
        var actions = InputActionAssetLoader.Parse(InputYaml, "test.input.yaml", new List<string>())!;
        var attr = new TextBindingAttribute
        {
            ActionReference = new InputActionReference { Asset = actions, Action = "Default/Move" },
            IsComposite = true,
            CompositeIndeces = new[] { 1, 2 }, // the composite's up and down parts
        };
        _manager.SwitchLanguage(lang);
        Assert.Equal(expected, attr.Get());
    }

    /// <summary>
    /// A single character's alpha is scaled to 254, so 0.5 gives 127, while setting all characters
    /// scales to 255. A character that was revealed singly can therefore be told from one in a
    /// fully shown text.
    /// </summary>
    [Fact]
    public void Per_character_alpha_reaches_254_and_all_characters_255()
    {
        var (label, _) = MakeLabel();
        label.Text = "Hello";
        label.AnimateVertexAlphaAllCharacters(0f);
        label.AnimateVertexAlphaPerCharacter(1, 1f);
        Assert.Equal(254, AlphaByte(label, 1));
        Assert.Equal(0, AlphaByte(label, 0));
        label.AnimateVertexAlphaPerCharacter(5, 1f);   // past the last character: nothing
        label.AnimateVertexAlphaPerCharacter(-1, 1f);
        Assert.Equal(0, AlphaByte(label, 4));

        label.AnimateVertexAlphaPerCharacter(2, 0.5f);
        Assert.Equal(127, AlphaByte(label, 2));
        label.AnimateVertexAlphaAllCharacters(1f);
        for (int i = 0; i < 5; i++) Assert.Equal(255, AlphaByte(label, i));
    }

    /// <summary>
    /// Ten characters in 0.05 s make one every 0.005 s. One step of about 0.0167 s passes the first
    /// four, and four steps, about 0.067 s, go beyond the end, so the sequence is no longer active.
    /// </summary>
    [Fact]
    public void The_typewriter_hides_everything_then_shows_one_character_per_wait()
    {
        var (label, _) = MakeLabel();
        label.Text = "0123456789";
        var seq = label.DOTypewrite(1f);
        Assert.Equal(0.05f, seq.Duration(), 4);

        _game.Runner.Step(); // 1/60 s: the characters due at 0, 0.005, 0.01 and 0.015 s
        for (int i = 0; i < 10; i++) Assert.Equal(i < 4 ? 254 : 0, AlphaByte(label, i));
        _game.Runner.Step(3);
        for (int i = 0; i < 10; i++) Assert.Equal(254, AlphaByte(label, i));
        Assert.False(seq.IsActive);
    }

    /// <summary>
    /// The replay has to finish within one step. At the pace of the test above only four of the
    /// five letters of "Jouer" would be visible by then, so 254 on all five shows that the replay
    /// runs faster.
    /// </summary>
    [Fact]
    public void A_switch_during_a_typewritten_text_replays_the_reveal_at_once()
    {
        var (label, text) = MakeLabel();
        text.SetText("menu_play", typeWriter: true);
        label.DOTypewrite(1f);
        _game.Runner.Step(5);
        Assert.True(text.IsTypewritten);

        _manager.SwitchLanguage(Language.FR);
        Assert.Equal("Jouer", label.Text);
        Assert.Equal(255, AlphaByte(label, 0)); // a fresh text before the reveal's first pass
        _game.Runner.Step();
        for (int i = 0; i < 5; i++) Assert.Equal(254, AlphaByte(label, i));
        Assert.False(Tweens.IsTweening(label));
    }

    /// <summary>
    /// The special material switches the label to the lore material and lore font of the language.
    /// The Latin lore font is deliberately not the interface font, so the first font check shows
    /// which of the two was taken.
    /// </summary>
    [Fact]
    public void The_lore_material_and_font_follow_the_language_when_asked_for()
    {
        var loreLatin = new Material("glow") { Name = "LoreLatin" };
        var loreCyrillic = new Material("glow") { Name = "LoreCyrillic" };
        _manager.DefaultLoreMat = loreLatin;
        _manager.CyrillicLoreMat = loreCyrillic;
        _manager.DefaultLoreFont = _cyrillic; // any face that differs from the interface one
        var (label, text) = MakeLabel();
        text.UseSpecialMaterial = true;
        text.SetText("menu_play");
        Assert.Same(loreLatin, label.Material);
        Assert.Same(_cyrillic, label.Font);
        _game.Runner.Step();
        _manager.SwitchLanguage(Language.RU);
        Assert.Same(loreCyrillic, label.Material);
        Assert.Same(_cyrillic, label.Font); // no Cyrillic lore face set: the interface font of the language
    }
}
