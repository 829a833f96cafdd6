/*
 * Builds a whole menu in code: a backdrop of hills, an input object, then a canvas holding one
 * panel of controls. The helpers at the bottom each make one kind of control and return its
 * component, which Build links into a ring for up and down navigation. Texts are left blank at
 * first and filled by the local function Apply, which runs once at the end and again on each
 * change of the dropdown. The same input actions serve both the PlayerInput and the EventSystem.
 */
using Lorestone.Engine.Content;
using Lorestone.Engine.Core;
using Lorestone.Engine.Input;
using Lorestone.Engine.Rendering;
using Lorestone.Engine.Text;
using Lorestone.Engine.UI;

namespace Lorestone.Showcase;

/// <summary>A menu driven by keyboard, mouse and pad: buttons, a toggle, a volume slider and a language dropdown, in three languages.</summary>
public sealed class UiDemo : IDemoScene
{
    public string Name => "Ui";

    /// <summary>
    /// Rows are languages in the dropdown's order, and columns follow the labels array in Build. A
    /// new language needs a row here, an option in MakeDropdown and a case in the subtitle's
    /// switch.
    /// </summary>
    private static readonly string[][] s_texts =
    {
        //            title        play          chapters      settings        music            subtitles         language
        new[] { "Lorestone", "Play", "Chapters", "Settings", "Music volume", "Show subtitles", "Language" },
        new[] { "Lorestone", "Spielen", "Kapitel", "Einstellungen", "Musiklautstärke", "Untertitel zeigen", "Sprache" },
        new[] { "Лорстоун", "Играть", "Главы", "Настройки", "Громкость музыки", "Показывать субтитры", "Язык" },
    };

    public void Build(Scene scene, ContentLoader content)
    {
        var ctx = EngineContext.Require();
        var rs = ctx.RequireSystem<RenderSystem>();
        var font = content.LoadAsset<FontAsset>("fonts/UI.font.yaml");
        var lore = content.LoadAsset<FontAsset>("fonts/Lore.font.yaml");

        DemoStage.MainCamera(scene, new Vector3(0, 0, -10), Color.FromHex("#0B1026"));
        // The farther layers are scaled up more, which offsets the shrinking that distance brings
        // in a perspective view.
        foreach (var (id, z, y, scale, tint) in new[] { ("far", 40f, 1.5f, 6f, "#3A3556"), ("mid", 18f, -1.2f, 3.5f, "#2A263F"), ("near", 5f, -3.2f, 1.6f, "#1E1B30") })
            DemoStage.Art(scene, rs, "art/hills.svg#" + id, new Vector3(0, y, z), scale, Color.FromHex(tint));

        // Loaded once and shared below, so the player's map and the event system's navigation read
        // the same actions.
        var actions = InputAssetFiles.Load("input/Default.input.yaml", ctx.Log);
        var inputObj = new SceneObject("Input", scene);
        var player = inputObj.AddComponent<PlayerInput>();
        player.Actions = actions;
        // The menu is driven by the UI map, so that is the one to start in.
        player.DefaultMap = "UI";

        // It turns itself off unless LORESTONE_DEMO_PAD is "scripted", so adding it here costs a
        // normal run nothing.
        inputObj.AddComponent<UiDemoPadScript>();

        var canvasObj = new SceneObject("Canvas", scene);
        canvasObj.AddComponent<Canvas>();
        var events = canvasObj.AddComponent<EventSystem>();
        events.Actions = actions;

        var panel = Element("Panel", canvasObj.Transform, new Vector2(0.5f, 0.5f), new Vector2(0, -20), new Vector2(860, 820));
        var panelImage = panel.AddComponent<Image>();
        panelImage.Sprite = rs.LoadSprite("art/ui.svg#panel");
        panelImage.Type = ImageType.Sliced;
        // Fixed borders of 56 keep the corners in shape while the middle stretches to 860 by 820.
        panelImage.SliceSize = new Vector4(56, 56, 56, 56);
        panelImage.Color = Color.FromHex("#1E1B30").WithAlpha(0.86f);

        // Anchored to the panel's top edge, as the rows below are, so their negative y values
        // count down from it; the lowest row, at -705, still fits the panel's height of 820.
        var title = Label("Title", panel.Transform, lore, 92f, new Vector2(0.5f, 1f), new Vector2(0, -70), new Vector2(760, 120), TextAlignment.Center);
        title.Color = Color.FromHex("#FFD9A0");
        var subtitle = Label("Subtitle", panel.Transform, lore, 30f, new Vector2(0.5f, 1f), new Vector2(0, -150), new Vector2(760, 50), TextAlignment.Center);
        subtitle.Color = Color.FromHex("#F6C38B").WithAlpha(0.8f);

        // These names only label the scene objects; the words shown come from Apply.
        var play = MenuButton(rs, font, panel.Transform, "Play", -250);
        var chapters = MenuButton(rs, font, panel.Transform, "Chapters", -350);
        var settings = MenuButton(rs, font, panel.Transform, "Settings", -450);

        // Each setting's label shares its y with its control (-545, -625, -705), and those values
        // are repeated in the Make helpers, so move both together.
        var music = Label("Music", panel.Transform, font, 34f, new Vector2(0.5f, 1f), new Vector2(-150, -545), new Vector2(380, 60), TextAlignment.Left);
        music.Color = Color.FromHex("#FFF1C9");
        var slider = MakeSlider(rs, panel.Transform);

        var subs = Label("Subtitles", panel.Transform, font, 34f, new Vector2(0.5f, 1f), new Vector2(-150, -625), new Vector2(380, 60), TextAlignment.Left);
        subs.Color = Color.FromHex("#FFF1C9");
        var toggle = MakeToggle(rs, panel.Transform);

        var lang = Label("LanguageLabel", panel.Transform, font, 34f, new Vector2(0.5f, 1f), new Vector2(-150, -705), new Vector2(380, 60), TextAlignment.Left);
        lang.Color = Color.FromHex("#FFF1C9");
        var dropdown = MakeDropdown(rs, font, panel.Transform);

        // The order matters beyond looks: UiDemoPadScript presses down three times from Play to
        // reach the slider and once more for the toggle. An item inserted among the first five
        // would send its presses to the wrong control.
        Chain(play, chapters, settings, slider, toggle, dropdown);
        events.FirstSelected = play;

        // Must stay in the column order of s_texts, since Apply pairs the two by index. Each
        // button has a single text label below it, so the child search finds the right one.
        var labels = new[] { title, play.GetComponentInChildren<TextLabel>()!, chapters.GetComponentInChildren<TextLabel>()!, settings.GetComponentInChildren<TextLabel>()!, music, subs, lang };
        // The language is used as a row index unchecked, so it must be 0 to 2; both callers keep
        // to that, the dropdown through its three options and the start value through its switch.
        void Apply(int language)
        {
            for (int i = 0; i < labels.Length; i++) labels[i].Text = s_texts[language][i];
            subtitle.Text = language switch { 1 => "Ein Rätselspiel in fünf Regionen", 2 => "Головоломка в пяти краях", _ => "A puzzle journey through five regions" };
        }
        // The dropdown reports its value as a float, hence the cast back to an index.
        dropdown.OnValueChanged.AddListener(v => Apply((int)v));
        // An unset or unknown value falls through to 0, English.
        int start = Environment.GetEnvironmentVariable("LORESTONE_DEMO_LANGUAGE") switch { "de" => 1, "ru" => 2, _ => 0 };
        // Set without raising the event, so the listener does not run and Apply has to be called
        // by hand on the next line.
        dropdown.SetValueWithoutNotify(start);
        Apply(start);
        // Gives keyboard and pad a starting point in the ring.
        play.Select();
    }

    /// <summary>
    /// Parents the object before placing it, since anchor and position are relative to the parent's
    /// rectangle. The name-only constructor is used because the parent decides where it belongs.
    /// </summary>
    private static SceneObject Element(string name, Transform parent, Vector2 anchor, Vector2 pos, Vector2 size)
    {
        var o = new SceneObject(name);
        o.Transform.SetParent(parent, keepWorld: false);
        o.AddComponent<RectTransform>().Place(anchor, pos, size);
        return o;
    }

    private static TextLabel Label(string name, Transform parent, FontAsset? font, float size, Vector2 anchor, Vector2 pos, Vector2 box, TextAlignment align)
    {
        var o = Element(name, parent, anchor, pos, box);
        var l = o.AddComponent<TextLabel>();
        l.Font = font;
        l.FontSize = size;
        l.Alignment = align;
        // Text lets the pointer through, so a click on a button's words lands on the button
        // beneath.
        l.RaycastTarget = false;
        return l;
    }

    /// <summary>
    /// The y is an offset from the panel's top edge. The label's own text stays unset until Apply
    /// finds it through GetComponentInChildren, so adding a second TextLabel here could make that
    /// search pick the wrong one.
    /// </summary>
    private static Button MenuButton(RenderSystem rs, FontAsset? font, Transform parent, string name, float y)
    {
        var o = Element(name, parent, new Vector2(0.5f, 1f), new Vector2(0, y), new Vector2(520, 82));
        var bg = o.AddComponent<Image>();
        bg.Sprite = rs.LoadSprite("art/ui.svg#button");
        bg.Type = ImageType.Sliced;
        bg.SliceSize = new Vector4(40, 40, 40, 40);
        var b = o.AddComponent<Button>();
        b.TargetGraphic = bg;
        b.NormalColor = Color.FromHex("#3A3556");
        b.HighlightedColor = Color.FromHex("#6B4E71");
        b.SelectedColor = Color.FromHex("#F08A3C");
        b.PressedColor = Color.FromHex("#C2412D");
        var label = Label("Label", o.Transform, font, 40f, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(500, 70), TextAlignment.Center);
        label.Color = Color.FromHex("#FFF6E0");
        return b;
    }

    /// <summary>
    /// Three layers on one object tree: the track on the root, then the fill, then the knob,
    /// created in that order. The Slider sits on the root with the track.
    /// </summary>
    private static Slider MakeSlider(RenderSystem rs, Transform parent)
    {
        var o = Element("MusicSlider", parent, new Vector2(0.5f, 1f), new Vector2(190, -545), new Vector2(300, 28));
        var track = o.AddComponent<Image>();
        track.Sprite = rs.LoadSprite("art/ui.svg#bar");
        track.Color = Color.FromHex("#3A3556");
        // The same size as the track, so a full fill covers it exactly.
        var fillObj = Element("Fill", o.Transform, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(300, 28));
        var fill = fillObj.AddComponent<Image>();
        fill.Sprite = rs.LoadSprite("art/ui.svg#bar");
        fill.Type = ImageType.Filled;
        fill.Color = Color.FromHex("#FFD08A");
        // Fill and knob both ignore the pointer, leaving the track's image to catch it for the
        // slider on the same object.
        fill.RaycastTarget = false;
        var handle = Element("Handle", o.Transform, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(48, 48));
        var knob = handle.AddComponent<Image>();
        knob.Sprite = rs.LoadSprite("art/ui.svg#knob");
        knob.RaycastTarget = false;
        var s = o.AddComponent<Slider>();
        // The state colours tint the knob, not the track, so selection shows on the part that
        // moves.
        s.TargetGraphic = knob;
        s.SelectedColor = Color.FromHex("#F08A3C");
        s.Fill = fill;
        s.Handle = handle.GetComponent<RectTransform>();
        // Comes after Fill and Handle are assigned, so both are in place when the value arrives.
        s.SetValueWithoutNotify(0.7f);
        return s;
    }

    private static Toggle MakeToggle(RenderSystem rs, Transform parent)
    {
        var o = Element("SubtitleToggle", parent, new Vector2(0.5f, 1f), new Vector2(300, -625), new Vector2(64, 64));
        var box = o.AddComponent<Image>();
        box.Sprite = rs.LoadSprite("art/ui.svg#button");
        box.Type = ImageType.Sliced;
        box.SliceSize = new Vector4(22, 22, 22, 22);
        var checkObj = Element("Check", o.Transform, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(44, 44));
        var check = checkObj.AddComponent<Image>();
        check.Sprite = rs.LoadSprite("art/ui.svg#check");
        check.Color = Color.FromHex("#1C1A24");
        check.PreserveAspect = true;
        var t = o.AddComponent<Toggle>();
        t.TargetGraphic = box;
        t.NormalColor = Color.FromHex("#FFD9A0");
        t.SelectedColor = Color.FromHex("#F08A3C");
        // The toggle is handed the check image to show its state; setting IsOn afterwards means
        // the image is already known when the value changes.
        t.Checkmark = check;
        t.IsOn = true;
        return t;
    }

    private static Dropdown MakeDropdown(RenderSystem rs, FontAsset? font, Transform parent)
    {
        var o = Element("LanguageDropdown", parent, new Vector2(0.5f, 1f), new Vector2(190, -705), new Vector2(300, 64));
        var bg = o.AddComponent<Image>();
        bg.Sprite = rs.LoadSprite("art/ui.svg#button");
        bg.Type = ImageType.Sliced;
        bg.SliceSize = new Vector4(30, 30, 30, 30);
        var d = o.AddComponent<Dropdown>();
        d.TargetGraphic = bg;
        d.NormalColor = Color.FromHex("#3A3556");
        d.SelectedColor = Color.FromHex("#F08A3C");
        d.HighlightedColor = Color.FromHex("#6B4E71");
        // The index of an option is the language number Apply receives, so the order must match
        // the rows of s_texts.
        d.Options.AddRange(new[] { "English", "Deutsch", "Русский" });
        var caption = Label("Caption", o.Transform, font, 32f, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(270, 56), TextAlignment.Center);
        caption.Color = Color.FromHex("#FFF6E0");
        d.Caption = caption;
        d.ItemFont = font;
        return d;
    }

    /// <summary>
    /// Links the items into a closed ring in the order given, replacing their up and down targets.
    /// </summary>
    private static void Chain(params Selectable[] items)
    {
        for (int i = 0; i < items.Length; i++)
        {
            items[i].Navigation.Mode = NavigationMode.Explicit;
            // Adding the length first keeps the index from going negative. With six items, item 0
            // goes up to (0 + 5) % 6 = 5, the dropdown, and item 5 goes down to 6 % 6 = 0, Play.
            items[i].Navigation.SelectOnUp = items[(i + items.Length - 1) % items.Length];
            items[i].Navigation.SelectOnDown = items[(i + 1) % items.Length];
        }
    }
}
