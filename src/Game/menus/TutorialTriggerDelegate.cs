using Lorestone.Engine.Core;
using Lorestone.Game.Input;
using Lorestone.Game.Startup;

namespace Lorestone.Game.Menus;

/// <summary>
/// Plays the control prompts among its children while the character stands in a trigger area (its
/// Show and Hide are bound to the area's enter and exit), and switches to the matching prompt within
/// a frame when the player picks up another device there.
/// </summary>
public sealed class TutorialTriggerDelegate : Behaviour
{
    [NotSaved] private readonly List<TutorialAnimation> _animations = new();
    [NotSaved] private DeviceHandler? _devices;
    [NotSaved] private bool _inTriggerArea;
    [NotSaved] private bool _active;

    public bool InTriggerArea => _inTriggerArea;

    protected override void OnCreate()
    {
        _devices = GameService.Instance?.InputHandler?.DeviceHandler;
        Collect(Transform);
    }

    private void Collect(Transform t)
    {
        foreach (var c in t.Children)
        {
            if (c.SceneObject.GetComponent<TutorialAnimation>() is { } a) _animations.Add(a);
            Collect(c);
        }
    }

    public void Show()
    {
        _inTriggerArea = true;
        var current = Current();
        foreach (var a in _animations)
        {
            if (a == null) continue;
            if (a.Input == current) a.Show();
            else a.Hide(); // the prompt of the device put down stops
        }
        _active = true;
    }

    public void Hide()
    {
        _inTriggerArea = false;
        foreach (var a in _animations) if (a != null) a.Hide();
        _active = false;
    }

    protected override void OnUpdate()
    {
        if (_inTriggerArea) Show();
        else if (_active) Hide();
    }

    private DeviceHandler.InputType Current()
    {
        if (_devices == null) _devices = GameService.Instance?.InputHandler?.DeviceHandler;
        return _devices?.CurrentInput ?? DeviceHandler.InputType.MK;
    }
}
