/*
 * Builds a panel of labels fed from the localisation table and hands the changing ones to a
 * LocalizationDemoCycler, which steps through the languages. Labels made by Plain get their text
 * from the cycler. Those made by Localised carry a LanguageSwitchableText: the menu words and the
 * prompt get a text ID here and are not touched by the cycler again, while the lorestone line is
 * written by it on each language change.
 */
using Lorestone.Engine.Content;
using Lorestone.Engine.Core;
using Lorestone.Engine.Input;
using Lorestone.Engine.Rendering;
using Lorestone.Engine.Text;
using Lorestone.Engine.UI;
using Lorestone.Game.Localization;

namespace Lorestone.Showcase;

/// <summary>
/// The localisation table at work: menu words, a chapter line, a prompt with a colour marker and the
/// action's key, and a lorestone line typed out, all following the language as it cycles through
/// the seven (Russian in the Cyrillic face).
/// </summary>
public sealed class LocalizationDemo : IDemoScene
{
    public string Name => "Localization";

    public void Build(Scene scene, ContentLoader content)
    {
        var rs = EngineContext.Require().RequireSystem<RenderSystem>();
        var camObj = new SceneObject("Main Camera", scene) { Tag = Camera.MainCameraTag };
        camObj.Transform.Position = new Vector3(0, 0, -10);
        camObj.AddComponent<Camera>().BackgroundColor = Color.FromHex("#0B1026");

        var manager = LocalizationManager.Instance;
        // Leaving here keeps the camera but adds no canvas and no cycler.
        if (manager is null) return; // the error line says why
        // The table is parsed before the SetText calls below ask for any entry.
        manager.ParseOnStartup();

        var canvasObj = new SceneObject("Canvas", scene);
        canvasObj.AddComponent<Canvas>();

        var panel = Element("Panel", canvasObj.Transform, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(1500, 940));
        var panelImage = panel.AddComponent<Image>();
        panelImage.Sprite = rs.LoadSprite("art/ui.svg#panel");
        panelImage.Type = ImageType.Sliced;
        panelImage.SliceSize = new Vector4(56, 56, 56, 56);
        panelImage.Color = Color.FromHex("#1E1B30").WithAlpha(0.9f);

        var heading = Plain("Language", panel.Transform, manager.DefaultFont, 64f, new Vector2(0, -80), new Vector2(1300, 90), TextAlignment.Center);
        heading.Color = Color.FromHex("#FFD9A0");

        string[] menu = { "menu_play", "menu_chapters", "menu_settings", "menu_music_volume", "menu_show_subtitles", "menu_language" };
        for (int i = 0; i < menu.Length; i++)
        {
            // The first three words fill the left column and the rest the right, 70 units apart.
            // For i = 4, x is 330 and y is -190 - 1 * 70 = -260.
            var (label, text) = Localised("Menu " + menu[i], panel.Transform, 40f, new Vector2(i < 3 ? -330 : 330, -190 - (i % 3) * 70), new Vector2(600, 64), TextAlignment.Center);
            label.Color = i < 3 ? Color.FromHex("#FFF6E0") : Color.FromHex("#F6C38B");
            text.SetText(menu[i]);
        }

        var chapter = Plain("Chapter", panel.Transform, manager.DefaultFont, 36f, new Vector2(0, -410), new Vector2(1300, 56), TextAlignment.Center);
        chapter.Color = Color.FromHex("#FFF1C9").WithAlpha(0.8f);

        var (promptLabel, prompt) = Localised("Prompt", panel.Transform, 38f, new Vector2(0, -490), new Vector2(1360, 60), TextAlignment.Center);
        promptLabel.Color = Color.FromHex("#FFF6E0");
        prompt.UseColorAttributes = true;
        prompt.TextColorAttributes.Add(new TextColorAttribute { TextAttribute = "<Key>", Color = Color.FromHex("#F08A3C") });
        // Reads the label's colour at this point, so that colour has to be set first; text after
        // this marker then matches the rest of the prompt.
        prompt.TextColorAttributes.Add(new TextColorAttribute { TextAttribute = "<Default>", Color = promptLabel.Color });
        var actions = InputAssetFiles.Load("input/Default.input.yaml", EngineContext.Require().Log);
        // If the asset does not load, the prompt is still shown, only without the key put in for
        // {Action}.
        if (actions is not null)
        {
            // The mask is set here because the cycler's own Prompt field stays null in this demo,
            // so its OnCreate returns before setting one.
            actions.BindingGroupMask = "MK";
            prompt.UseBindingAttributes = true;
            prompt.TextBindingAttributes.Add(new TextBindingAttribute
            {
                TextAttribute = "{Action}",
                ActionReference = new InputActionReference { Asset = actions, Action = "Default/Action" },
            });
        }
        // Comes after the colour and binding settings so that they are in place when the text is
        // first processed.
        prompt.SetText("prompt_read_stone");

        // Gets no text ID here. The cycler's Show sets it to NONE and writes the line itself,
        // because it has to strip the pause marks and type the line out.
        var (loreLabel, lore) = Localised("Lore", panel.Transform, 40f, new Vector2(0, -700), new Vector2(1320, 260), TextAlignment.Center);
        loreLabel.Color = Color.FromHex("#FFE6A8");
        lore.UseSpecialMaterial = true;
        lore.UseColorAttributes = true;
        lore.TextColorAttributes.Add(new TextColorAttribute { TextAttribute = "Glow", Color = Color.FromHex("#6FF2E0") });

        var driver = new SceneObject("Language Cycle", scene).AddComponent<LocalizationDemoCycler>();
        driver.Heading = heading;
        driver.Chapter = chapter;
        driver.Lore = lore;
        // An unset variable gives null, and the cycler then takes no pictures.
        driver.ShotFolder = Environment.GetEnvironmentVariable("LORESTONE_LOCALIZATION_SHOTS");
    }

    /// <summary>
    /// Parents the object before placing it, since anchor and offset are relative to the parent's
    /// rectangle.
    /// </summary>
    private static SceneObject Element(string name, Transform parent, Vector2 anchor, Vector2 pos, Vector2 size)
    {
        var o = new SceneObject(name);
        o.Transform.SetParent(parent, keepWorld: false);
        o.AddComponent<RectTransform>().Place(anchor, pos, size);
        return o;
    }

    /// <summary>
    /// Anchored to the top centre of the parent, so the negative y offsets in Build count down from
    /// the panel's top edge. The font is passed in because no LanguageSwitchableText is there to
    /// choose one.
    /// </summary>
    private static TextLabel Plain(string name, Transform parent, FontAsset? font, float size, Vector2 pos, Vector2 box, TextAlignment align)
    {
        var l = Element(name, parent, new Vector2(0.5f, 1f), pos, box).AddComponent<TextLabel>();
        l.Font = font;
        l.FontSize = size;
        l.Alignment = align;
        l.RaycastTarget = false;
        return l;
    }

    /// <summary>
    /// Returns both components, as the caller styles the label but sets the text ID and markers on
    /// the switchable text. No font is set here; the switchable text has its own SetFont.
    /// </summary>
    private static (TextLabel, LanguageSwitchableText) Localised(string name, Transform parent, float size, Vector2 pos, Vector2 box, TextAlignment align)
    {
        var o = Element(name, parent, new Vector2(0.5f, 1f), pos, box);
        var l = o.AddComponent<TextLabel>();
        l.FontSize = size;
        l.Alignment = align;
        l.RaycastTarget = false;
        return (l, o.AddComponent<LanguageSwitchableText>());
    }
}
