using System.Collections;
using System.Numerics;
using Lorestone.Engine.Core;
using Lorestone.Engine.Input;
using Lorestone.Engine.Timeline;
using Lorestone.Game.Startup;
using Lorestone.Game.World;

namespace Lorestone.Showcase;

/// <summary>
/// Plays the mirror-world from the column of light to the last stone with a scripted keyboard, as a
/// player would: runs over the waves and walks over the rings, sets the similarity
/// stones to both patterns, leads the mirror image onto its plate, sets the displays to the glyphs'
/// code, holds both sync places and opens the last stone (the others are passed by). A hold variable stops time that many seconds in, for a picture.
/// </summary>
public sealed class RealmTourPilot : TourPilot
{
    /// <summary>An environment variable that, when set, names a folder for a picture of every beat.</summary>
    public string ShotsVariable = "";

    private string? _shots;
    private ScriptedInputDevice _keys = null!;
    private InputActionAsset _asset = null!;

    protected override IEnumerator Play(ScriptedInputDevice keys, InputActionAsset asset)
    {
        _keys = keys;
        _asset = asset;
        StartHold();
        if (ShotsVariable.Length > 0 && Environment.GetEnvironmentVariable(ShotsVariable) is { Length: > 0 } folder)
        {
            _shots = folder;
            Directory.CreateDirectory(folder);
        }
        var states = GameService.Instance!.CharacterStates!;
        var arrival = Objects.Find("/Arrival")?.GetComponent<TimelinePlayer>();
        while (arrival != null && !arrival.IsPlaying && states.BlockMoveAndJump) yield return null;
        yield return Wait.Seconds(1.6f);
        Shot("01-arrival");
        while (states.BlockMoveAndJump) yield return null;
        yield return Wait.Seconds(0.5f);

        yield return WalkTo(12.5f);
        yield return Wait.Seconds(0.8f);
        Shot("02-hints");
        // The run floor: run over the waves, walk over the rings.
        // No stop on the way: standing still drops the floor.
        var t = states.Transform;
        _keys.PressAction(_asset, "Run");
        _keys.MoveAction(_asset, "Move", Vector2.UnitX);
        while (t.Position.X < 18f) yield return null;
        Shot("03-run-floor");
        while (t.Position.X < 20.9f) yield return null;
        _keys.ReleaseAction(_asset, "Run");
        yield return WalkTo(29.5f);

        // Both patterns of the similarity stones.
        foreach (int stone in new[] { 0, 2 }) yield return Interact(X("/Similarity/Stone " + stone));
        yield return Interact(X("/Similarity/Check Stone"));
        yield return Wait.Seconds(0.8f);
        Shot("04-similarity");
        foreach (int stone in new[] { 1, 0 }) yield return Interact(X("/Similarity/Stone " + stone));
        yield return Interact(X("/Similarity/Check Stone"));
        yield return Wait.Seconds(1.5f);
        Shot("05-similarity-open");

        // The mirror: in beside the glass, then back until the image stands on its plate.
        yield return WalkTo(43f);
        yield return Wait.Seconds(1f);
        var wall = Objects.Find("/Mirror Glass/Wall");
        _keys.MoveAction(_asset, "Move", -Vector2.UnitX);
        while (t.Position.X > 41.5f) yield return null;
        Shot("06-mirror");
        while (wall != null && wall.ActiveSelf) yield return null;
        _keys.MoveAction(_asset, "Move", Vector2.Zero);
        yield return Wait.Seconds(1.5f);
        yield return WalkTo(47f);

        // The glyphs, then the code on the three displays.
        yield return WalkTo(55f);
        yield return Wait.Seconds(1f);
        Shot("07-glyphs");
        int[] code = { 1, 3, 2 };
        for (int i = 0; i < 3; i++)
        {
            string letter = "ABC"[i].ToString();
            var state = Objects.Find("/Symbol Display/Symbol " + letter)?.GetComponent<StateObject>();
            yield return WalkTo(X("/Symbol Display/Switch " + letter));
            while (state != null && state.GetStateIndex() != code[i])
            {
                while (states.CurrentInteractable == null) yield return null;
                yield return Tap("Action");
                yield return Wait.Seconds(0.3f);
                while (!state.CanReset()) yield return null;
            }
        }
        yield return Wait.Seconds(1.2f);
        Shot("08-symbols");
        yield return Wait.Seconds(1.3f);
        yield return RunTo(X("/Lorestone Glass") + 1.5f);

        // The bridge rises while the sync place is held; the portal carries the child through the wall.
        yield return WalkTo(X("/Sync Bridge"));
        yield return Wait.Seconds(0.8f);
        yield return HoldAction(3.6f, "09-bridge", 2.6f);
        yield return Wait.Seconds(1f);
        Shot("10-bridge-up");
        yield return RunTo(X("/Sync Portal"));
        yield return Wait.Seconds(0.8f);
        yield return HoldAction(2.6f, "11-portal", 1.9f);
        while (states.BlockMoveAndJump) yield return null;
        yield return Wait.Seconds(0.8f);
        yield return WalkTo(X("/Lorestone Reflections"));
        yield return Wait.Seconds(0.3f);
        yield return Tap("Action");
        yield return Wait.Seconds(7f);
        Shot("12-last-stone");
    }

    private void Shot(string name)
    {
        if (_shots != null) App.CaptureScreenshot(Path.Combine(_shots, name + ".png"));
    }

    private static float X(string path) => Objects.Find(path)!.Transform.Position.X;

    private IEnumerator Interact(float x)
    {
        yield return WalkTo(x);
        yield return Tap("Action");
        yield return Wait.Seconds(0.5f);
    }

    private IEnumerator HoldAction(float seconds, string shot, float shotAt)
    {
        _keys.PressAction(_asset, "Action");
        yield return Wait.Seconds(shotAt);
        Shot(shot);
        yield return Wait.Seconds(seconds - shotAt);
        _keys.ReleaseAction(_asset, "Action");
        yield return null;
    }
}
