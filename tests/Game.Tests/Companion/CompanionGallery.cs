using System.Numerics;
using Lorestone.Engine.Core;
using Lorestone.Engine.Physics;
using Lorestone.Game.Companion;
using Lorestone.Game.Core;
using Lorestone.Game.Tests.Harness;

namespace Lorestone.Game.Tests.Companion;

/// <summary>The companion gallery under the harness, with the companion's pieces at hand.</summary>
public sealed class CompanionGallery : IDisposable
{
    public const string Scene = "93_GalleryCompanion";

    public CompanionGallery(Player player = Player.Oska, bool settle = true)
    {
        H = new SceneHarness(Scene, player);
        if (settle) H.Settle();
    }

    public SceneHarness H { get; }
    public CompanionController Controller => Objects.FindFirst<CompanionController>()!;
    public CompanionMovement Mover => Controller.Mover!;
    public CompanionTrail Trail => Controller.GetComponent<CompanionTrail>()!;
    public CompanionAnimation Animation => Controller.GetComponent<CompanionAnimation>()!;
    public CompanionHome Home => Controller.Home!;
    public CompanionCamera Camera => Objects.FindFirst<CompanionCamera>()!;
    public CompanionSlot Perch => H.Get<CompanionSlot>("/Perch Slot");
    public CompanionLockSlot Lock => H.Get<CompanionLockSlot>("/Lock Slot");
    public CompanionToggleSlot Toggle => H.Get<CompanionToggleSlot>("/Toggle Slot");
    public CompanionInteractionSlot Shrine => H.Get<CompanionInteractionSlot>("/Shrine Slot");

    public Vector3 CompanionPosition => Controller.Transform.Position;
    public Vector3 CharacterPosition => H.States.Transform.Position;

    public bool PlatformHolds => H.Get<BoxCollider>("/Held Platform/Stone").Enabled;
    public bool BridgeDown => H.Get<BoxCollider>("/Swing Bridge/Plank").Enabled;

    /// <summary>The companion has arrived at the slot and sits in it.</summary>
    public bool SeatedIn(CompanionSlot slot) => Controller.GetCurrentSlot() == slot && Controller.IsSeatedInSlot;

    /// <summary>The companion has arrived home.</summary>
    public bool AtHome => Controller.GetCurrentSlot() == Home && Controller.CanChangeLocation;

    /// <summary>Walks toward x until the character is within a small distance of it.</summary>
    public bool WalkTo(float x, float seconds = 12f)
    {
        var dir = x > H.Position.X ? Vector2.UnitX : -Vector2.UnitX;
        return H.MoveUntil(dir, () => MathF.Abs(H.Position.X - x) < 0.15f, seconds);
    }

    /// <summary>Walks to a slot's station and waits until the companion sits in it.</summary>
    public void SeatAt(CompanionSlot slot, float standX)
    {
        Assert.True(WalkTo(standX), $"the character did not reach x={standX}");
        Assert.True(H.RunUntil(() => SeatedIn(slot), 6f), $"the companion never sat in {slot.Name}; it is at {CompanionPosition}, heading for {Controller.GetCurrentSlot()?.Name}");
    }

    public static bool Finite(Vector3 v) => float.IsFinite(v.X) && float.IsFinite(v.Y) && float.IsFinite(v.Z);

    public void Dispose() => H.Dispose();
}
