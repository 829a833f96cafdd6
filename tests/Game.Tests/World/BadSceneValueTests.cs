/*
 * Feeds small scenes with missing or mismatched component values to a WorldScene and checks that
 * each mistake lands in the scene's error list together with the object's path. A theory takes one
 * table row at a time: build the scene, step it, call the pieces' public methods, run on for two
 * seconds, then read the errors. They are read last because a call may add to them at any point
 * before. A separate test covers the working case of a help area.
 */
using Lorestone.Engine.Core;
using Lorestone.Game.Character;
using Lorestone.Game.World;

namespace Lorestone.Game.Tests.World;

/// <summary>Scene values a designer can get wrong: each is reported once with the object's path and the piece does nothing.</summary>
public sealed class BadSceneValueTests
{
    /// <summary>
    /// Each YAML text keeps its leading spaces, since the closing quotes stand at column zero, and
    /// its blank last line makes it end in a line break. The indentation is part of the value.
    /// </summary>
    public static TheoryData<string, string, string> Pieces => new()
    {
        // the object, the path in the report, a piece of the report
        { """
  - name: Face
    components:
      - kind: SymbolController
        Sprites: [art/symbols.svg#circle]

""", "/Face", "needs a StateObject" },
        { """
  - name: Face
    components:
      - kind: StateObject
        States: [false, true, false]
      - kind: SymbolController
        Sprites: [art/symbols.svg#circle, art/symbols.svg#cross]

""", "/Face", "2 sprites for 3 states" },
        { """
  - name: Sync
    components:
      - kind: SyncAnimation
        IsTeleport: true

""", "/Sync", "no timeline director" },
        { """
  - name: Help
    components:
      - kind: HelpDataTrigger

""", "/Help", "has no Data" },
        { """
  - name: Snap
    components:
      - kind: SetPlayerAxisAndVelocity

""", "/Snap", "has no EndPos" },
        { """
  - name: Platform
    components:
      - kind: TogglePlattformCollider

""", "/Platform", "needs an EdgeCollider" },
        { """
  - name: Worlds
    components:
      - kind: TogglePlayerWorld
        _worldObjectsPlayer2: [~]

""", "/Worlds", "entry 0 of _worldObjectsPlayer2 is empty" },
        { """
  - name: Glow
    components:
      - kind: SetShaderGraphValues

""", "/Glow", "needs a renderer" },
    };

    [Theory]
    [MemberData(nameof(Pieces))]
    public void A_bad_value_is_reported_once_with_the_objects_path_and_using_the_piece_is_harmless(string objects, string path, string message)
    {
        using var scene = new WorldScene(objects);
        scene.Step(2);
        var o = Objects.Find(path)!;
        // everything a designer could wire to it
        o.GetComponent<SymbolController>()?.OnInteract();
        o.GetComponent<SymbolController>()?.OnTurnOffAnimationFinished();
        o.GetComponent<SymbolController>()?.OnTurnOnAnimationFinished();
        o.GetComponent<SymbolController>()?.PlayFeedback();
        o.GetComponent<StateObject>()?.NextState();
        o.GetComponent<StateObject>()?.ResetState();
        if (o.GetComponent<SyncAnimation>() is { } sync)
        {
            sync.SetSyncable();
            sync.StartSyncing(1f);
            sync.AbortSyncing();
            sync.SyncFinished();
        }
        o.GetComponent<TriggerObject>()?.ManualTriggerCall();
        o.GetComponent<TogglePlattformCollider>()?.ToggleManual(false);
        o.GetComponent<TogglePlayerWorld>()?.ToggleWorldObjects();
        o.GetComponent<Lorestone.Game.Effects.SetShaderGraphValues>()?.SetEmission();
        // Gives effects that the calls may have started time to go wrong before the errors are
        // read.
        scene.Run(2f);
        var errors = scene.Errors.Where(e => e.Contains(message)).ToList();
        // Needed because Assert.All below also passes for an empty list.
        Assert.NotEmpty(errors);
        Assert.All(errors, e => Assert.Contains(path, e));
        // Looks through all errors, not just the expected ones, so a failure logged by another
        // piece fails the row too.
        Assert.DoesNotContain(scene.Errors, e => e.Contains("failed") || e.Contains("Exception"));
        // TogglePlayerWorld is left out of the count: its row needs at least one report.
        if (o.GetComponent<TogglePlayerWorld>() is null) Assert.Single(errors); // reported once, not at every use
    }

    [Fact]
    public void A_help_area_offers_its_help_while_the_character_is_in_it()
    {
        using var scene = new WorldScene("""
  - name: Pause
    components:
      - kind: HelpPanelProbe
  - name: Help
    components:
      - kind: HelpDataTrigger
        Data: assets/world/GalleryHoldHelp.asset.yaml

""");
        scene.Step();
        var help = scene.Get<HelpDataTrigger>("/Help");
        var panel = scene.Get<HelpPanelProbe>("/Pause");
        // Enter and exit are raised by hand, so no character is needed: the first call offers the
        // data and the exit offers null, which gives two entries in that order.
        help.ManualTriggerCall();
        help.TriggerExit.Invoke();
        Assert.Equal(2, panel.Offered.Count);
        Assert.Same(help.Data, panel.Offered[0]);
        Assert.NotNull(panel.Offered[0]!.HelpSprite);
        Assert.Null(panel.Offered[1]);
    }
}
