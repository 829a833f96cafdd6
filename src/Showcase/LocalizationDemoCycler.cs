using System.Text.RegularExpressions;
using Lorestone.Engine.Core;
using Lorestone.Engine.Tweening;
using Lorestone.Engine.UI;
using Lorestone.Game.Localization;

namespace Lorestone.Showcase;

/// <summary>
/// Steps the localisation demo through every language: the heading names the language in itself,
/// the chapter line and the lorestone line (typed out, pauses left out) follow, and with a shot
/// folder each language is captured once its line is revealed.
/// </summary>
public sealed partial class LocalizationDemoCycler : Behaviour
{
    public TextLabel? Heading;
    public TextLabel? Chapter;
    public LanguageSwitchableText? Lore;
    public string? ShotFolder;
    /// <summary>An environment variable that, when set, names <see cref="ShotFolder"/>.</summary>
    public string ShotFolderVariable = "";
    /// <summary>A prompt that shows a key binding, and its text ID.</summary>
    public LanguageSwitchableText? Prompt;
    public string PromptId = "";
    /// <summary>The control scheme whose bindings the prompt names.</summary>
    public string BindingGroup = "MK";
    public float SecondsPerLanguage = 2.5f;

    private static readonly Language[] s_order = { Language.EN, Language.DE, Language.RU, Language.ES, Language.FR, Language.PT, Language.IT };
    private int _index;
    private float _shown;
    private bool _captured;
    private Sequence _reveal;

    protected override void OnCreate()
    {
        if (ShotFolderVariable.Length > 0 && Environment.GetEnvironmentVariable(ShotFolderVariable) is { Length: > 0 } folder) ShotFolder = folder;
        if (Prompt is null) return;
        foreach (var binding in Prompt.TextBindingAttributes)
            if (binding?.ActionReference?.Asset is { } actions) actions.BindingGroupMask = BindingGroup;
        Prompt.SetText(PromptId);
    }

    protected override void OnStart() => Show(0);

    protected override void OnUpdate()
    {
        _shown += GameTime.DeltaTime;
        if (!_captured && ShotFolder is not null && _shown >= SecondsPerLanguage - 0.3f)
        {
            _captured = true;
            Directory.CreateDirectory(ShotFolder);
            App.CaptureScreenshot(Path.Combine(ShotFolder, $"localization_{_index}_{s_order[_index]}.png"));
        }
        if (_shown >= SecondsPerLanguage) Show((_index + 1) % s_order.Length);
    }

    private void Show(int index)
    {
        _index = index;
        _shown = 0f;
        _captured = false;
        var manager = LocalizationManager.Instance;
        if (manager is null) return;
        manager.SwitchLanguage(s_order[index]);
        if (Heading != null) Heading.Text = LocalizationManager.GetNiceLanguageString(s_order[index]);
        if (Chapter != null) Chapter.Text = manager.GetText("startmenu_chapter") + " 2";
        if (Lore != null && Lore.Label != null)
        {
            // The lorestone's own reader plays the pauses; here they are left out.
            Lore.SetText(LanguageSwitchableText.NONE);
            Lore.SetFont();
            string line = Pauses().Replace(manager.GetText("lore_cave_01"), "");
            Lore.Label.Text = Lore.GetColorProcessedText(line);
            Lore.Label.ForceMeshUpdate();
            _reveal.Kill();
            _reveal = Lore.Label.DOTypewrite(1f, 0.012f);
        }
    }

    [GeneratedRegex(@"\[[0-9.]+\]")]
    private static partial Regex Pauses();
}
