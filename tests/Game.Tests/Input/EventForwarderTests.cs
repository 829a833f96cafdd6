/*
 * Drives EventForwarderButton and EventForwarderStick with a scripted mouse inside a loaded scene.
 * Area lays a stretched, clear image on its own canvas and returns it with a PointerProbe; each
 * test then adds the forwarder it checks and sets its target. Frames are stepped after each mouse
 * change so that the UI has handled it before the asserts read the result.
 */
using System.Numerics;
using Lorestone.Engine.Core;
using Lorestone.Engine.UI;
using Lorestone.Game.Core;
using Lorestone.Game.Input;
using Lorestone.Game.Tests.Harness;

namespace Lorestone.Game.Tests.Input;

/// <summary>Large invisible touch areas that pass presses on to a button or a stick, played with the mouse through the UI.</summary>
public sealed class EventForwarderTests
{
    /// <summary>Hears what a forwarder passes on.</summary>
    public sealed class PointerProbe : Component, IPointerDownHandler, IPointerUpHandler
    {
        /// <summary>
        /// Counts, not flags, so that a press passed on twice would show.
        /// </summary>
        public int Downs, Ups;
        public void OnPointerDown(UIEventData data) => Downs++;
        public void OnPointerUp(UIEventData data) => Ups++;
    }

    private static (SceneObject area, PointerProbe probe) Area(SceneHarness h)
    {
        var canvas = new SceneObject("Forward Canvas");
        // The high order puts the area over any canvas of the loaded scene with a lower one.
        canvas.AddComponent<Canvas>().SortOrder = 300;
        var area = new SceneObject("Area");
        area.Transform.SetParent(canvas.Transform);
        area.AddComponent<RectTransform>().Stretch();
        area.AddComponent<Image>().Color = Color.Clear;
        // The target has no parent and no image, so what the probe counts comes from the
        // forwarder, not from a direct hit.
        var target = new SceneObject("Target");
        var probe = target.AddComponent<PointerProbe>();
        h.Step(2);
        return (area, probe);
    }

    public static TheoryData<float, bool> Drags => new()
    {
        { 0f, true },    // a tap
        { 4f, true },    // a wobble: 4 px a frame stays inside the slop
        { 30f, false },  // a swipe
    };

    [Theory, MemberData(nameof(Drags))]
    public void A_button_area_forwards_taps_and_wobbles_but_not_swipes(float pixelsPerFrame, bool forwarded)
    {
        using var h = new SceneHarness("96_GalleryLore");
        var (area, probe) = Area(h);
        var forwarder = area.AddComponent<EventForwarderButton>();
        forwarder.Target = probe.SceneObject;
        h.Step(2);

        var p = new Vector2(400f, 300f);
        h.Mouse.MoveMouse(p);
        h.Step(2);
        h.Mouse.Press("leftButton");
        h.Step();
        Assert.Equal(1, probe.Downs);
        for (int i = 1; i <= 5; i++)
        {
            // Offsets are taken from the press point: after five frames the wobble is 20 px away
            // and the swipe 150 px.
            h.Mouse.MoveMouse(p + new Vector2(pixelsPerFrame * i, 0f));
            h.Step();
        }
        Assert.Equal(!forwarded, forwarder.IsBlocked);
        h.Mouse.Release("leftButton");
        h.Step(2);
        // The down was already passed on before the drag began, so a swipe ends with one down and
        // no up.
        Assert.Equal(forwarded ? 1 : 0, probe.Ups);
        Assert.False(forwarder.IsBlocked, "the next press starts clean");
    }

    [Fact]
    public void A_stick_area_moves_its_holder_under_the_finger_and_drives_the_on_screen_stick_within_its_range()
    {
        using var h = new SceneHarness("96_GalleryLore");
        var (area, _) = Area(h);
        var holderObj = new SceneObject("Holder");
        holderObj.Transform.SetParent(area.GetComponentInParent<Canvas>()!.Transform);
        var holder = holderObj.AddComponent<RectTransform>();
        // Anchored at the canvas origin, so AnchoredPosition can be compared directly with the
        // mouse position in canvas units.
        holder.AnchorMin = holder.AnchorMax = Vector2.Zero;
        var group = holderObj.AddComponent<UIGroup>();
        // Starts hidden, so the alpha of 1 after the press must come from the forwarder.
        group.Alpha = 0f;
        var knobObj = new SceneObject("Knob");
        knobObj.Transform.SetParent(holderObj.Transform);
        knobObj.AddComponent<RectTransform>();
        var stick = knobObj.AddComponent<OnScreenStick>();
        stick.m_MovementRange = 50f;
        var forwarder = area.AddComponent<EventForwarderStick>();
        forwarder.Target = knobObj;
        forwarder.Holder = holder;
        forwarder.CG = group;
        h.Step(2);

        var p = new Vector2(300f, 200f);
        h.Mouse.MoveMouse(p);
        h.Step(2);
        h.Mouse.Press("leftButton");
        h.Step();
        Assert.Equal(1f, group.Alpha);
        var canvas = area.GetComponentInParent<Canvas>()!;
        // The mouse moves in pixels; dividing by ScaleFactor gives canvas units, compared here to
        // the nearest whole unit.
        Assert.Equal(p.X / canvas.ScaleFactor, holder.AnchoredPosition.X, 0);

        // 20 canvas units right: 0.4 of the range; 200 further: held at the range.
        h.Mouse.MoveMouse(p + new Vector2(20f * canvas.ScaleFactor, 0f));
        h.Step(2);
        Assert.Equal(0.4f, stick.Value.X, 2);
        h.Mouse.MoveMouse(p + new Vector2(220f * canvas.ScaleFactor, 0f));
        h.Step(2);
        // Unclamped, 220 over a range of 50 would be 4.4.
        Assert.Equal(1f, stick.Value.Length(), 2);

        h.Mouse.Release("leftButton");
        h.Step(2);
        Assert.Equal(Vector2.Zero, stick.Value);
        Assert.Equal(0f, group.Alpha);
    }
}
