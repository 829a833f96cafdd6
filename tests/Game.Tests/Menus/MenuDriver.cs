using System.Numerics;
using Lorestone.Engine.Core;
using Lorestone.Engine.Input;
using Lorestone.Engine.UI;
using Lorestone.Game.Tests.Harness;

namespace Lorestone.Game.Tests.Menus;

/// <summary>How a menu test plays: keys only, a pad only, or the mouse only.</summary>
public enum MenuInput { Keyboard, Pad, Mouse }

/// <summary>
/// Plays a menu the way a player does with one kind of input: keys and pads walk the selection
/// toward a button by direction presses and submit it, the mouse moves over it and clicks.
/// </summary>
public sealed class MenuDriver
{
    private readonly SceneHarness _h;
    private readonly MenuInput _input;
    private readonly ScriptedInputDevice? _pad;

    public MenuDriver(SceneHarness harness, MenuInput input)
    {
        _h = harness;
        _input = input;
        if (input == MenuInput.Pad)
        {
            _pad = ScriptedInputDevice.Gamepad("Xbox Wireless Controller");
            _h.Runner.Context.RequireSystem<InputSystem>().AddDevice(_pad);
            _pad.Press("buttonNorth"); // pick the pad up: the scheme follows the last device used
            _h.Step(2);
            _pad.Release("buttonNorth");
            _h.Step(2);
        }
    }

    public ScriptedInputDevice? Pad => _pad;

    /// <summary>The selectable at a scene path (its Button, or any selectable).</summary>
    public Selectable Find(string path) => Objects.Find(path)?.GetComponent<Selectable>() ?? throw new InvalidOperationException("no selectable at " + path);

    /// <summary>Waits until the button can be used, reaches it with this input, and presses it.</summary>
    public void Press(string path, float waitSeconds = 8f)
    {
        var target = Find(path);
        if (!_h.RunUntil(() => target.IsInteractable(), waitSeconds)) throw new InvalidOperationException(path + " never became usable");
        _h.Step(2);
        if (_input == MenuInput.Mouse) Click(target);
        else
        {
            Reach(target);
            Submit();
        }
        _h.Step(3);
    }

    /// <summary>Goes back one screen with Cancel (Escape or the pad's east button).</summary>
    public void Cancel()
    {
        if (_input == MenuInput.Pad) Tap(() => _pad!.Press("buttonEast"), () => _pad!.Release("buttonEast"));
        else Tap(() => _h.Keyboard.Press(Key.Escape), () => _h.Keyboard.Release(Key.Escape));
    }

    private void Click(Selectable target)
    {
        var ui = _h.Runner.Context.RequireSystem<UISystem>();
        ui.LayoutAll();
        var canvas = ui.Canvases.First(c => c.Mode == CanvasMode.ScreenOverlay && target.SceneObject.Transform.IsChildOf(c.Transform));
        var r = target.GetComponent<RectTransform>()!.Rect;
        var pixel = new Vector2(r.X + r.Width / 2f, r.Y + r.Height / 2f) * canvas.ScaleFactor;
        _h.Mouse.MoveMouse(pixel);
        _h.Step(2);
        _h.Mouse.Press("leftButton");
        _h.Step(2);
        _h.Mouse.Release("leftButton");
        _h.Step(1);
    }

    // Walks the selection toward the target one direction press at a time, as a player would.
    private void Reach(Selectable target)
    {
        for (int step = 0; step < 16; step++)
        {
            var current = EventSystem.Current?.CurrentSelected;
            if (current == target) return;
            var (first, second) = current is null ? (new Vector2(0, -1), Vector2.Zero) : Toward(current, target);
            Navigate(first);
            // Nothing that way (the end of a row): try the other axis, as a player would.
            if (EventSystem.Current?.CurrentSelected == current && second != Vector2.Zero) Navigate(second);
        }
        throw new InvalidOperationException($"could not reach {target.SceneObject.Name} with {_input}; selected: {EventSystem.Current?.CurrentSelected?.SceneObject.Name ?? "nothing"}");
    }

    // The main direction toward the target and the other axis's direction (zero when aligned).
    private static (Vector2 First, Vector2 Second) Toward(Selectable from, Selectable to)
    {
        var a = from.GetComponent<RectTransform>()!.Rect;
        var b = to.GetComponent<RectTransform>()!.Rect;
        float dx = (b.X + b.Width / 2f) - (a.X + a.Width / 2f), dy = (b.Y + b.Height / 2f) - (a.Y + a.Height / 2f);
        var h = new Vector2(MathF.Abs(dx) > 1f ? MathF.Sign(dx) : 0, 0);
        var v = new Vector2(0, MathF.Abs(dy) > 1f ? MathF.Sign(dy) : 0);
        return MathF.Abs(dx) > MathF.Abs(dy) ? (h, v) : (v, h);
    }

    private void Navigate(Vector2 dir)
    {
        if (_input == MenuInput.Pad)
        {
            _pad!.SetVector("dpad", dir);
            _h.Step(2);
            _pad.SetVector("dpad", Vector2.Zero);
            _h.Step(2);
            return;
        }
        Key key = dir.X > 0 ? Key.RightArrow : dir.X < 0 ? Key.LeftArrow : dir.Y > 0 ? Key.UpArrow : Key.DownArrow;
        Tap(() => _h.Keyboard.Press(key), () => _h.Keyboard.Release(key));
    }

    private void Submit()
    {
        if (_input == MenuInput.Pad) Tap(() => _pad!.Press("buttonSouth"), () => _pad!.Release("buttonSouth"));
        else Tap(() => _h.Keyboard.Press(Key.Enter), () => _h.Keyboard.Release(Key.Enter));
    }

    private void Tap(Action down, Action up)
    {
        down();
        _h.Step(2);
        up();
        _h.Step(2);
    }
}
