using Lorestone.Engine.Core;

namespace Lorestone.Game.Localization;

/// <summary>
/// A behaviour that follows the language: from its first frame to its destruction it hears every
/// language switch of the manager in use.
/// </summary>
public abstract class ILanguageSwitchable : Behaviour
{
    [NotSaved] private LocalizationManager? _subscribedTo;
    [NotSaved] private EventHandler? _handler;

    /// <summary>Called on every language switch.</summary>
    public abstract void SwitchLanguage(object? sender, EventArgs args);

    protected override void OnStart()
    {
        var manager = LocalizationManager.Instance;
        if (manager is null || _subscribedTo is not null) return;
        _handler ??= SwitchLanguage;
        manager.LanguageChanged += _handler;
        _subscribedTo = manager;
    }

    protected override void OnDestroy()
    {
        if (_subscribedTo is not null && _handler is not null) _subscribedTo.LanguageChanged -= _handler;
        _subscribedTo = null;
    }
}
