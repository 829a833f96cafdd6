/*
 * Keeps the panel's fields, its labels, the running game and the stored values in step. Most
 * settings share one path: a Setup method loads the value, an OnClick method changes it, and both
 * end in the Set method that applies it and redraws the labels. Volumes go through the
 * SoundManager, the assists through AssistSettings, and the display settings are written to Prefs
 * here. The static ReadStored methods need no panel, so ApplyStoredDisplaySettings can use them on
 * its own.
 */
using Lorestone.Engine.Core;
using Lorestone.Engine.Rendering;
using Lorestone.Engine.Tweening;
using Lorestone.Engine.UI;
using Lorestone.Game.Sound;
using Lorestone.Game.Core;
using Lorestone.Game.Input;
using Lorestone.Game.Localization;
using Lorestone.Game.Startup;
using Tavrin;

namespace Lorestone.Game.Menus;

/// <summary>
/// The settings panel the start and pause menus embed: music and effects volume in steps of 5, the
/// language, vertical sync, post-processing, the target frame rate and the assist options, each applied and stored the
/// moment it changes. A stored value that is damaged falls back to its default and is written again.
/// </summary>
public sealed class SettingsController : Behaviour
{
    /// <summary>
    /// Changing the text of a key makes HasKey miss values already saved under the old one, so
    /// players would get the defaults back.
    /// </summary>
    public const string KeyVSync = "VSync";
    public const string KeyPostProcessing = "PostProcessing";
    public const string KeyTargetFPS = "TargetFPS";

    public float DefaultFadeDuration = 0.4f;
    public Ease DefaultFadeEase = Ease.InOutQuart;

    /// <summary>
    /// Volumes are held here as percentages from 0 to 100, while the SoundManager works with 0 to
    /// 1; SetMusic and SetSFX divide by 100 on the way out.
    /// </summary>
    public float Music = 60f;
    public float SFX = 60f;

    [EditorField] private TextLabel? _musicText = null;
    [EditorField] private TextLabel? _sfxText = null;
    [EditorField] private TextLabel? _languageText = null;
    [EditorField] private bool _VSyncOn;
    [EditorField] private TextLabel? _vsyncOnText = null;
    [EditorField] private TextLabel? _vsyncOffText = null;
    public List<PostProcessProfile?> PostProcessing_Profiles = new();
    [EditorField] private bool _ppOn;
    [EditorField] private TextLabel? _ppOnText = null;
    [EditorField] private TextLabel? _ppOffText = null;
    /// <summary>
    /// Unlike the two switches, which OnStart replaces with stored values, this scene value stays
    /// when _setupFpsOnStart is off, and the first toggle then starts from it.
    /// </summary>
    [EditorField] private int _fps = 60;
    [EditorField] private TextLabel? _fps30Text = null;
    [EditorField] private TextLabel? _fps60Text = null;
    [EditorField] private TextLabel? _gameSpeedText = null;
    [EditorField] private TextLabel? _reducedShakeOnText = null;
    [EditorField] private TextLabel? _reducedShakeOffText = null;
    [EditorField] private TextLabel? _interfaceScaleText = null;
    [NotSaved] private int _gameSpeed = 100;
    [NotSaved] private bool _reducedShake;
    [NotSaved] private int _interfaceScale = 100;
    /// <summary>Apply the stored frame rate when the panel starts (the scene's choice).</summary>
    [EditorField] private bool _setupFpsOnStart = true;

    [NotSaved] public UIGroup? _CG;
    [NotSaved] private SoundManager? _soundManager;
    /// <summary>
    /// The latest fade of the panel. ShowSettings and HideSettings kill it before starting their
    /// own, so two fades never pull the alpha in opposite directions.
    /// </summary>
    [NotSaved] private Sequence _panelSeq;

    public bool VSyncOn => _VSyncOn;
    public bool PostProcessingOn => _ppOn;
    public int Fps => _fps;
    public int GameSpeed => _gameSpeed;
    public bool ReducedShake => _reducedShake;
    public int InterfaceScale => _interfaceScale;

    protected override void OnCreate()
    {
        _CG = GetComponent<UIGroup>();
        _soundManager = GameService.Instance?.SoundManager as SoundManager;
    }

    protected override void OnStart()
    {
        SetupMusic();
        SetupSFX();
        SetupLanguage();
        SetupVSync();
        SetupPP();
        if (_setupFpsOnStart) SetupFPS();
        SetupAssists();
        var texts = LocalizationManager.Instance;
        if (texts is not null) texts.LanguageChanged += OnLanguageChanged;
    }

    protected override void OnDestroy()
    {
        // Without this the manager's event would keep a reference to the destroyed panel and go on
        // calling it.
        if (LocalizationManager.Current is { } texts) texts.LanguageChanged -= OnLanguageChanged;
    }

    // ---- panel ----

    public Sequence ShowSettings()
    {
        _panelSeq.Kill();
        // Unscaled time keeps the fade independent of the game's time scale.
        var seq = Tweens.Sequence().SetUnscaled();
        if (_CG != null) seq.Append(_CG.FadeTo(1f, DefaultFadeDuration).SetEase(DefaultFadeEase));
        // Input opens only once the fade has finished; if HideSettings kills the sequence earlier,
        // this callback is not reached by normal playback.
        seq.AppendCallback(() => _CG?.SetInteractable(true));
        return _panelSeq = seq;
    }

    /// <summary>
    /// The override multiplies the duration, so a smaller number is faster: 0.5 turns the default
    /// 0.4 into 0.2.
    /// </summary>
    public Sequence HideSettings(float speedOverride)
    {
        _panelSeq.Kill();
        // Input closes before the fade begins, so a panel that is fading out takes no more clicks.
        _CG?.SetInteractable(false);
        var seq = Tweens.Sequence().SetUnscaled();
        if (_CG != null) seq.Append(_CG.FadeTo(0f, DefaultFadeDuration * speedOverride).SetEase(DefaultFadeEase));
        return _panelSeq = seq;
    }

    // ---- volumes ----

    public void OnClick_Music(float direction)
    {
        // Only the sign of direction counts, and 0 leaves the volume as it is. A step past the
        // end, such as 100 to 105, is brought back to 100 in SetMusic.
        Music += 5f * MathF.Sign(direction);
        SetMusic();
    }

    public void OnClick_SFX(float direction)
    {
        SFX += 5f * MathF.Sign(direction);
        SetSFX();
    }

    public void SetupMusic()
    {
        // A volume of 0.35 becomes 35; rounding removes float noise so that later steps stay on
        // whole numbers. With no SoundManager the panel keeps its own value, divided and
        // multiplied by 100 again.
        Music = MathF.Round((Sound()?.musicVolume ?? Music / 100f) * 100f, MidpointRounding.ToEven);
        SetMusic();
    }

    public void SetupSFX()
    {
        SFX = MathF.Round((Sound()?.sfxVolume ?? SFX / 100f) * 100f, MidpointRounding.ToEven);
        SetSFX();
    }

    public void SetMusic()
    {
        // The finite test comes first because Clamp lets NaN through; NaN and the infinities
        // become 60.
        Music = float.IsFinite(Music) ? Math.Clamp(Music, 0f, 100f) : 60f;
        Sound()?.ChangeMusicVolume(Music / 100f);
        if (_musicText != null) _musicText.Text = Whole(Music);
    }

    public void SetSFX()
    {
        SFX = float.IsFinite(SFX) ? Math.Clamp(SFX, 0f, 100f) : 60f;
        Sound()?.ChangeSfxVolume(SFX / 100f);
        if (_sfxText != null) _sfxText.Text = Whole(SFX);
    }

    // ---- language ----

    public void OnClick_Language(float direction) => SetLanguage((int)MathF.Round(direction));

    public void SetupLanguage() => ShowLanguage();

    public void SetLanguage(int step)
    {
        var texts = LocalizationManager.Instance;
        if (texts is null) return;
        var list = texts.EnabledLanguages.Get();
        if (list.Count == 0)
        {
            Log.Warning("No language is enabled; the language stays " + texts.GetLanguage(), this);
            return;
        }
        // IndexOf gives -1 for a language that is not in the list; a step forward or of 0 then
        // picks the first entry, a step back the last. Otherwise, with three languages at index 0
        // and step -1, the remainder is -1, adding 3 gives 2, and the last one is chosen. The
        // empty list has to be ruled out before this, as the remainder would divide by zero.
        int i = list.IndexOf(texts.GetLanguage());
        // Wraps both ways; a current language the build no longer offers steps from the first one.
        i = i < 0 ? (step >= 0 ? 0 : list.Count - 1) : ((i + step) % list.Count + list.Count) % list.Count;
        texts.SwitchLanguage(list[i]);
        ShowLanguage();
    }

    private void ShowLanguage()
    {
        if (_languageText != null && LocalizationManager.Instance is { } texts) _languageText.Text = texts.GetLanguage().ToString();
    }

    /// <summary>
    /// Keeps the label right when the language is changed from somewhere other than this panel.
    /// </summary>
    private void OnLanguageChanged(object? sender, EventArgs e) => ShowLanguage();

    // ---- vertical sync ----

    public void OnClick_ToggleVSync()
    {
        _VSyncOn = !_VSyncOn;
        SetVSync();
    }

    public void SetupVSync()
    {
        _VSyncOn = ReadStoredVSync(this) != 0;
        SetVSync();
    }

    public void SetVSync()
    {
        App.VSync = _VSyncOn;
        Show(_vsyncOnText, _VSyncOn);
        Show(_vsyncOffText, !_VSyncOn);
        Prefs.SetInt(KeyVSync, _VSyncOn ? 1 : 0);
    }

    // ---- post-processing ----

    public void OnClick_TogglePP()
    {
        _ppOn = !_ppOn;
        SetPP();
    }

    public void SetupPP()
    {
        _ppOn = ReadStoredPostProcessing(this);
        SetPP();
    }

    public void SetPP()
    {
        // Empty slots in the list are skipped. The switch changes the profiles themselves, so
        // whatever else uses them is affected too.
        foreach (var profile in PostProcessing_Profiles) profile?.SetAllActive(_ppOn);
        Show(_ppOnText, _ppOn);
        Show(_ppOffText, !_ppOn);
        // The renderer follows this key for every camera.
        Prefs.SetString(KeyPostProcessing, _ppOn ? "True" : "False");
    }

    // ---- frame rate ----

    public void OnClick_ToggFPS()
    {
        _fps = _fps == 30 ? 60 : 30;
        SetFPS();
    }

    public void SetupFPS()
    {
        _fps = ReadStoredFps(this);
        SetFPS();
    }

    public void SetFPS()
    {
        // Anything but 30 becomes 60, so the frame rate, the two labels and the stored value
        // always agree on one of the two choices.
        if (_fps != 30) _fps = 60;
        App.TargetFrameRate = _fps;
        Show(_fps30Text, _fps == 30);
        Show(_fps60Text, _fps == 60);
        Prefs.SetInt(KeyTargetFPS, _fps);
    }

    // ---- assists ----

    public void SetupAssists()
    {
        // The field takes what the Apply method returns rather than what was read, so the label
        // shows the value AssistSettings settled on. The click handlers rely on this as well.
        _gameSpeed = AssistSettings.ApplyGameSpeed(AssistSettings.ReadGameSpeed(this));
        _reducedShake = AssistSettings.ReadReducedShake(this);
        AssistSettings.ApplyReducedShake(_reducedShake);
        _interfaceScale = AssistSettings.ApplyInterfaceScale(AssistSettings.ReadInterfaceScale(this));
        ShowAssists();
    }

    /// <summary>Game speed in steps of 10 between 60 and 100 %; it stops at the ends.</summary>
    public void OnClick_GameSpeed(float direction)
    {
        _gameSpeed = AssistSettings.ApplyGameSpeed(_gameSpeed + AssistSettings.GameSpeedStep * MathF.Sign(direction));
        ShowAssists();
    }

    public void OnClick_ToggleReducedShake()
    {
        _reducedShake = !_reducedShake;
        AssistSettings.ApplyReducedShake(_reducedShake);
        ShowAssists();
    }

    /// <summary>Interface size in steps of 10 between 80 and 150 %; it stops at the ends.</summary>
    public void OnClick_InterfaceScale(float direction)
    {
        _interfaceScale = AssistSettings.ApplyInterfaceScale(_interfaceScale + AssistSettings.InterfaceScaleStep * MathF.Sign(direction));
        ShowAssists();
    }

    private void ShowAssists()
    {
        if (_gameSpeedText != null) _gameSpeedText.Text = Percent(_gameSpeed);
        if (_interfaceScaleText != null) _interfaceScaleText.Text = Percent(_interfaceScale);
        Show(_reducedShakeOnText, _reducedShake);
        Show(_reducedShakeOffText, !_reducedShake);
    }

    private static string Percent(int v) => v.ToString(System.Globalization.CultureInfo.InvariantCulture) + " %";

    public void CheatToIPhone()
    {
        if (GameService.Instance?.InputHandler?.DeviceHandler is { } devices) devices.CurrentDevice = DeviceHandler.DeviceType.IPHONE;
    }

    // ---- stored values ----

    /// <summary>Applies the stored display settings (vertical sync, frame rate) before any menu exists.</summary>
    public static void ApplyStoredDisplaySettings()
    {
        App.VSync = ReadStoredVSync(null) != 0;
        App.TargetFrameRate = ReadStoredFps(null);
        // The result is not needed here; the call is made for its write, which leaves a valid
        // value under the key the renderer follows.
        ReadStoredPostProcessing(null);
        AssistSettings.ApplyStored(null);
    }

    /// <summary>The stored vertical-sync count (1 or 0); a missing or damaged one becomes 1 and is written.</summary>
    public static int ReadStoredVSync(object? source)
    {
        // A missing key skips the warning, so a first start writes the default quietly and only a
        // damaged value is logged.
        if (Prefs.HasKey(KeyVSync))
        {
            // The fallback is neither 0 nor 1, so if GetInt returns it, the value counts as
            // damaged instead of passing for a real choice.
            int v = Prefs.GetInt(KeyVSync, int.MinValue);
            if (v is 0 or 1) return v;
            Log.Warning($"The stored vertical sync '{StoredValueText.Describe(KeyVSync)}' is not 0 or 1; it is on again", source);
        }
        Prefs.SetInt(KeyVSync, 1);
        return 1;
    }

    /// <summary>The stored post-processing switch; a missing or damaged one becomes "True" and is written.</summary>
    public static bool ReadStoredPostProcessing(object? source)
    {
        if (Prefs.HasKey(KeyPostProcessing))
        {
            // The fallback does not parse as a bool, so it leads to the warning and the default.
            // TryParse ignores case and surrounding white space.
            string v = Prefs.GetString(KeyPostProcessing, "\0");
            if (bool.TryParse(v, out bool on))
            {
                // "true" reads as on too; store it in the one spelling the renderer expects.
                Prefs.SetString(KeyPostProcessing, on ? "True" : "False");
                return on;
            }
            Log.Warning($"The stored post-processing '{StoredValueText.Describe(KeyPostProcessing)}' is not True or False; it is on again", source);
        }
        Prefs.SetString(KeyPostProcessing, "True");
        return true;
    }

    /// <summary>The stored frame rate (30 or 60); a missing, damaged or other value becomes 60 and is written.</summary>
    public static int ReadStoredFps(object? source)
    {
        if (Prefs.HasKey(KeyTargetFPS))
        {
            int v = Prefs.GetInt(KeyTargetFPS, int.MinValue);
            if (v is 30 or 60) return v;
            Log.Warning($"The stored frame rate '{StoredValueText.Describe(KeyTargetFPS)}' is not 30 or 60; it is 60 again", source);
        }
        Prefs.SetInt(KeyTargetFPS, 60);
        return 60;
    }

    /// <summary>
    /// Looks the manager up again while the field is null, so a panel created before the
    /// SoundManager was available still finds it later.
    /// </summary>
    private SoundManager? Sound()
    {
        if (_soundManager == null) _soundManager = GameService.Instance?.SoundManager as SoundManager;
        return _soundManager;
    }

    /// <summary>
    /// Callers clamp to 0 to 100 first, so the cast to int cannot overflow.
    /// </summary>
    private static string Whole(float v) => ((int)MathF.Round(v)).ToString(System.Globalization.CultureInfo.InvariantCulture);

    /// <summary>
    /// Labels are optional: one not assigned in the scene is skipped. It switches the label's whole
    /// scene object, not just its text.
    /// </summary>
    private static void Show(TextLabel? label, bool show)
    {
        if (label != null) label.SceneObject.SetActive(show);
    }
}
