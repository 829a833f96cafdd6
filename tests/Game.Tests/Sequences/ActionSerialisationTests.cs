/*
 * Checks that a sequence's actions survive being written to scene text and loaded again. The first
 * test fills the saved fields of each kind by reflection with values from Unusual, writes the
 * scene, loads the text in a separate world and compares field by field. The second starts from
 * hand-written text that names only the kinds, and pins the defaults that loading then gives.
 * SavedFields decides which fields count, so a newly saved field is covered without a change here,
 * provided Unusual has a value for its type.
 */
using System.Collections;
using System.Numerics;
using System.Reflection;
using Lorestone.Engine.Cameras;
using Lorestone.Engine.Content;
using Lorestone.Engine.Core;
using Lorestone.Engine.Runtime.Headless;
using Lorestone.Engine.Tweening;
using Lorestone.Game.Sequences;
using Lorestone.Game.Tests.World;

namespace Lorestone.Game.Tests.Sequences;

public sealed class ActionSerialisationTests
{
    // A value unlike the field's default for every kind of value an action saves.
    private static object? Unusual(FieldInfo f, object? current) => f.FieldType switch
    {
        var t when t == typeof(bool) => !(bool)current!,
        var t when t == typeof(float) => 1.25f,
        var t when t == typeof(int) => 3,
        var t when t == typeof(string) => "Door " + f.Name,
        var t when t.IsEnum => Enum.GetValues(t).GetValue(Enum.GetValues(t).Length - 1),
        var t when t == typeof(Vector2) => new Vector2(0.5f, -2f),
        var t when t == typeof(Color) => new Color(0.2f, 0.4f, 0.6f, 0.8f),
        var t when t == typeof(float[]) => new[] { 0.5f, 2.5f },
        var t when t == typeof(CameraBlend[]) => new[] { new CameraBlend(BlendStyle.Linear, 0.7f), new CameraBlend(BlendStyle.EaseOut, 1.9f) },
        _ => current, // references need scene objects; the gallery's own tests load those
    };

    [Fact]
    public void Every_kind_of_action_is_written_to_a_scene_file_and_read_back_with_its_values()
    {
        // The picker's list leaves out PlaceholderAction, so it is added by hand.
        var kinds = new ActionSelector().GetActionList().Select(c => c.Action).Append(new PlaceholderAction()).ToList();
        // Declared outside the using block because the text is all that passes from writer to
        // reader: the first runner is gone before the second world is built.
        string text;
        using (var runner = new HeadlessRunner())
        {
            var scene = runner.Runtime.Graph.CreateScene("Main", 0);
            var seq = new SceneObject("Sequence", scene).AddComponent<Sequencer>();
            foreach (var action in kinds)
            {
                // Unusual values matter because a field that was never written would come back
                // with its default, and a comparison of defaults would not notice.
                foreach (var f in SavedFields.Of(action.GetType())) f.SetValue(action, Unusual(f, f.GetValue(action)));
                seq.actions.Add(action);
            }
            text = new ContentWriter().WriteScene(scene.RootObjects);
        }
        // WorldScene takes the object list without this header, as the text in the test below
        // shows. The check makes sure that the slice cuts off the header and nothing else.
        Assert.StartsWith("objects:\n", text);

        using var world = new WorldScene(text["objects:\n".Length..]);
        var loaded = world.Get<Sequencer>("/Sequence").actions;
        // Compares kinds, order and count first, so the loop below can pair the two lists by
        // index.
        Assert.Equal(kinds.Select(k => k.GetType()), loaded.Select(a => a.GetType()));
        for (int i = 0; i < kinds.Count; i++)
        {
            foreach (var f in SavedFields.Of(kinds[i].GetType()))
            {
                object? want = f.GetValue(kinds[i]), got = f.GetValue(loaded[i]);
                // Arrays are compared item by item; a string is enumerable too, so it is sent to
                // the next branch. A non-null reference to any other object takes neither branch,
                // in line with Unusual, which leaves references as they were.
                if (want is IEnumerable list and not string) Assert.Equal(list.Cast<object>(), ((IEnumerable)got!).Cast<object>());
                else if (want is null || want.GetType().IsValueType || want is string) Assert.Equal(want, got);
            }
        }
    }

    [Fact]
    public void An_action_written_with_its_kind_alone_has_the_designs_defaults()
    {
        using var world = new WorldScene("""
  - name: Sequence
    components:
      - kind: Sequencer
        actions:
          - kind: CameraShakeAction
          - kind: SoundAction
          - kind: SetMaterialPropertyAction
          - kind: CharacterMoveAction
          - kind: CameraMoveAction
""");
        var s = world.Get<Sequencer>("/Sequence");
        // The text sets nothing on the sequencer but its actions, so these are its defaults as
        // well: pause input is blocked and released, interaction is left alone.
        Assert.Equal(SequenceTriggerType.Multiple, s._triggerType);
        Assert.True(s._shouldBlockPauseInput && s._shouldReleasePauseInput && !s._shouldBlockInteraction && !s._shouldReleaseInteraction);
        Assert.All(s.actions, a => Assert.True(a.WaitForAction && !a.ignoreThisAction));
        // The casts here and below go by position, so they depend on the order of the kinds in the
        // text above.
        var shake = (CameraShakeAction)s.actions[0];
        // The camera shake case in ActionCatalogueTests plays with these defaults; its limits of
        // 30 for the gain and 1.1 s for the report depend on them.
        Assert.Equal((30f, 0.55f), (shake.frequency, shake.duration));
        Assert.True(((SoundAction)s.actions[1])._soundFromObject);
        var material = (SetMaterialPropertyAction)s.actions[2];
        Assert.Equal(("Please set renderer reference", Ease.OutQuad), (material._propertyName, material._ease));
        Assert.Equal(CharacterMoveDirection.Left, ((CharacterMoveAction)s.actions[3])._moveDirection);
        Assert.Equal(2, ((CameraMoveAction)s.actions[4])._cameraBlend.Length);
    }
}
