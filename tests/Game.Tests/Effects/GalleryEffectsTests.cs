/*
 * Plays the effects gallery with a scripted character and checks each effect by the state of its
 * components: scale, colour, particle limits, parent and position. Start opens the scene for one
 * character and lets it settle; a test then teleports to a station, walks or acts there, and steps
 * frames until the effect shows or a time limit passes. Stations are found by object path and by
 * fixed x positions along the garden, so moving something in the scene means changing the numbers
 * here. Every test has its own harness, and no state passes from one to the next.
 */
using Lorestone.Engine.Core;
using Lorestone.Engine.Rendering;
using Lorestone.Game.Core;
using Lorestone.Game.Effects;
using Lorestone.Game.Tests.Harness;

namespace Lorestone.Game.Tests.Effects;

/// <summary>The effects gallery played by the scripted keyboard, station by station, for both characters.</summary>
public sealed class GalleryEffectsTests
{
    private const string Scene = "97_GalleryEffects";

    public static TheoryData<Player> Players => new() { Player.Oska, Player.Ilvo };

    private static SceneHarness Start(Player player)
    {
        var h = new SceneHarness(Scene, player);
        h.Settle();
        return h;
    }

    /// <summary>
    /// Fails with the path in the message, which says more than a null reference further on.
    /// </summary>
    private static Transform T(string path) => Objects.Find(path)?.Transform ?? throw new InvalidOperationException("no object at " + path);

    [Theory]
    [MemberData(nameof(Players))]
    public void Walking_through_a_clump_bends_it_the_way_the_child_walks_and_it_settles(Player player)
    {
        using var h = Start(player);
        h.Get<WindGust>("/Meadow").Enabled = false; // only the child moves the grass here
        var clump = h.Get<ShakeVegetation>("/Meadow/Clump 2/Tuft");
        // The resting scale, to which the clump has to return after each pass.
        float calm = clump.OriginalScale;
        Assert.True(h.RunUntil(() => !clump.IsShaking, 2f)); // a gust may have passed while the child woke
        Assert.Equal(calm, clump.CurrentScale, 4);

        // Start x and walking direction: from -0.6 to the right, then from 2.4 to the left, so
        // that the clump is crossed from both sides.
        foreach (var (from, way) in new[] { (-0.6f, 1f), (2.4f, -1f) })
        {
            h.Teleport(from, 0.01f, settleSeconds: 1.5f);
            Assert.False(clump.IsShaking);
            float peak = 0f, leanX = 0f;
            h.Move(new Vector2(way, 0f));
            for (int i = 0; i < 90; i++)
            {
                h.Step();
                // The lean is kept from the frame with the strongest bend, so the sign checked
                // below is not that of a weak moment at the start or end of the shake.
                if (clump.CurrentScale > peak) { peak = clump.CurrentScale; leanX = clump.CurrentDirection.X; }
            }
            h.StopMoving();
            // A tenth below the target is allowed, as a frame need not fall exactly on the peak.
            Assert.True(peak > clump.TargetScale * 0.9f, $"the clump only reached {peak} walking {way}");
            Assert.Equal(way, MathF.Sign(leanX));
            Assert.True(h.RunUntil(() => !clump.IsShaking, 2f));
            Assert.Equal(calm, clump.CurrentScale, 4);
            Assert.Equal(clump.OriginalDirection, clump.CurrentDirection);
        }
        Assert.Empty(h.Errors);
    }

    [Theory]
    [MemberData(nameof(Players))]
    public void Walking_the_whole_garden_sets_off_each_effect_on_the_way(Player player)
    {
        using var h = Start(player);
        var clumps = new List<VegetationTouch>();
        foreach (var root in new[] { "/Meadow", "/Reed Bed", "/Far Meadow" }) T(root).SceneObject.GetComponentsInChildren(clumps);
        var bent = new HashSet<VegetationTouch>();
        bool seeds = false, ring = false;
        var puff = h.Get<ParticleSystem>("/Seed Puff/Seeds");
        var bell = h.Get<RingExpandHighlighter>("/Bell Stone/Ring");
        // With both winds off, a bent clump counts as the child's doing.
        h.Get<WindGust>("/Meadow").Enabled = false;
        h.Get<WindGust>("/Far Meadow").Enabled = false;
        // The condition also does the collecting: it runs during the walk and notes what is active
        // at that moment, since an effect may be over long before the walk ends.
        Assert.True(h.MoveUntil(Vector2.UnitX, () =>
        {
            foreach (var c in clumps)
                if (c.Plants[0]!.IsShaking) bent.Add(c);
            // Once true, these stay true, even after the effect has stopped playing.
            seeds |= puff.IsPlaying;
            ring |= bell.IsPlaying;
            return h.Position.X > 44.5f;
        }, 70f), $"the walk stopped at {h.Position.X}");
        // The set holds a clump once however often it shakes, so equal counts mean that none was
        // left out.
        Assert.Equal(clumps.Count, bent.Count);
        Assert.True(seeds);
        Assert.True(ring);
        Assert.Empty(h.Errors);
    }

    [Fact]
    public void A_gust_crosses_the_whole_meadow_left_to_right_with_nobody_in_it()
    {
        using var h = Start(Player.Oska);
        // Puts the child well away from the meadow, so that the wind alone can move the plants.
        h.Teleport(20f, 0.01f);
        var plants = new List<ShakeVegetation>();
        T("/Meadow").SceneObject.GetComponentsInChildren(plants);
        // Without a fair number of plants the order checked below would prove little, and an empty
        // list would pass it.
        Assert.True(plants.Count >= 10);
        var first = new Dictionary<ShakeVegetation, float>();
        Assert.True(h.RunUntil(() =>
        {
            // Stores the time of a plant's first shake; later shakes do not overwrite it, or a
            // second gust would spoil the order.
            foreach (var p in plants) if (p.IsShaking && !first.ContainsKey(p)) first[p] = h.Time;
            return first.Count == plants.Count;
        }, 10f), "the wind did not reach every plant");
        var byX = plants.OrderBy(p => p.Transform.Position.X).Select(p => first[p]).ToList();
        // Equal times are fine, as neighbours may be reached in the same frame; just a plant
        // further right that shakes earlier fails.
        for (int i = 1; i < byX.Count; i++) Assert.True(byX[i] >= byX[i - 1], "the gust went back on itself");
        Assert.All(plants, p => Assert.True(p.TargetDirection.X > 0f));
    }

    [Theory]
    [MemberData(nameof(Players))]
    public void The_reeds_puff_seeds_that_ride_with_the_child_for_a_second_and_then_stay_behind(Player player)
    {
        using var h = Start(player);
        var puff = T("/Seed Puff");
        var seeds = h.Get<ParticleSystem>("/Seed Puff/Seeds");
        h.Teleport(8.6f, 0.01f);
        Assert.False(seeds.IsPlaying);
        Assert.True(h.MoveUntil(Vector2.UnitX, () => seeds.IsPlaying, 3f));
        // The puff hangs below the character while it rides along, which is how it keeps up with
        // the walk.
        Assert.Same(h.States.Transform, puff.Parent);
        // The system may be playing before its first particle is out, so it gets up to 0.2 s to
        // show one.
        Assert.True(seeds.ParticleCount > 0 || h.RunUntil(() => seeds.ParticleCount > 0, 0.2f));

        h.MoveFor(Vector2.UnitX, 0.5f); // still riding along
        Assert.Same(h.States.Transform, puff.Parent);
        // Together with the half second of walking this makes at least 1.1 s, just past the second
        // after which the puff lets go.
        h.Run(0.6f);
        Assert.Null(puff.Parent);
        var left = puff.Position;
        h.MoveFor(Vector2.UnitX, 1f);
        Assert.Equal(left, puff.Position);
        // The child has to have moved on, or a puff that stayed in place would prove nothing.
        Assert.True(h.Position.X > left.X + 0.5f);
    }

    [Theory]
    [MemberData(nameof(Players))]
    public void The_crank_lifts_the_crate_and_its_rope_follows_it_up(Player player)
    {
        using var h = Start(player);
        var crate = T("/Hoist/Crate");
        var rope = h.Get<LineRenderer>("/Hoist/Hoist Rope");
        var start = crate.Position;
        h.Teleport(14.7f, 0.01f);
        h.Tap("Action");
        // Half of the lift, which takes about three seconds; the 1.7 s further down carry it past
        // the end.
        h.Run(1.5f);
        // Linear: half way up at half the time (a few frames either side).
        float half = (crate.Position.Y - start.Y) / (T("/Hoist/Crate Top").Position.Y - start.Y);
        // The margin of 0.08 on either side is about a quarter of a second of travel.
        Assert.InRange(half, 0.42f, 0.58f);
        // The rope's lower end sits 0.48 above the crate's position. The comparison is exact, so
        // the rope must be updated after the crate has moved in the same frame; one frame behind
        // would fail.
        Assert.Equal(crate.Position + new Vector3(0f, 0.48f, 0f), rope.GetPosition(1));
        h.Run(1.7f);
        Assert.Equal(T("/Hoist/Crate Top").Position, crate.Position);
        Assert.Equal(crate.Position + new Vector3(0f, 0.48f, 0f), rope.GetPosition(1));
        Assert.Equal(T("/Hoist/Wheel Hub").Position, rope.GetPosition(0));
        Assert.True(T("/Crank/Lever Up").SceneObject.ActiveSelf);
    }

    [Theory]
    [MemberData(nameof(Players))]
    public void Holding_the_plate_turns_the_embers_to_spirit_light_by_the_hold_and_leaving_puts_them_back(Player player)
    {
        using var h = Start(player);
        var embers = h.Get<ParticleSystem>("/Brazier/Embers");
        var changer = h.Get<ParticlePropertyChanger>("/Brazier");
        // The embers' own look, noted before the plate is touched; every later return is measured
        // against it.
        var own = embers.StartColor;
        int ownMax = embers.MaxParticles;
        h.Teleport(27.2f, 0.01f);

        h.Press("Action");
        h.Run(1.2f);
        // Part way through the hold: as far between the two looks as the hold has come.
        float held = h.Get<Lorestone.Game.World.HoldableTrigger>("/Ember Plate").NormalizedState;
        Assert.InRange(held, 0.2f, 0.8f);
        // The limit moves in a straight line with the hold and is rounded: going from 20 to 60,
        // for example, a hold of 0.25 would give 30.
        Assert.Equal((int)MathF.Round(ownMax + (changer.MaxParticles - ownMax) * held), embers.MaxParticles);
        var between = Color.Lerp(own.Min, changer.StartColor.Min, held);
        Assert.Equal(between.G, embers.StartColor.Min.G, 3);
        Assert.Equal(between.B, embers.StartColor.Min.B, 3);
        // Let go before the hold is complete, so the embers must fall back to their own look
        // exactly.
        h.Release("Action");
        h.Step(2);
        Assert.Equal(own, embers.StartColor);
        Assert.Equal(ownMax, embers.MaxParticles);

        var plate = h.Get<Lorestone.Game.World.HoldableTrigger>("/Ember Plate");
        h.Press("Action");
        // This time the hold runs to its end, after which releasing the key no longer undoes the
        // change.
        Assert.True(h.RunUntil(() => plate.Completed, 4f));
        h.Release("Action");
        h.Step(2);
        Assert.Equal(changer.StartColor, embers.StartColor);
        Assert.Equal(changer.MaxParticles, embers.MaxParticles);
        Assert.Equal(changer.Speed_X, embers.VelocityX);
        h.Run(1f);
        // More living particles than the old limit allowed shows that the raised limit has an
        // effect and is not merely stored.
        Assert.True(embers.ParticleCount > ownMax, "the spirit flame burns no fuller than the embers");

        // Walking off the plate ends the completed state too and restores the colour and the
        // limit.
        Assert.True(h.MoveUntil(Vector2.UnitX, () => h.Position.X > 30.6f, 4f));
        Assert.Equal(own, embers.StartColor);
        Assert.Equal(ownMax, embers.MaxParticles);
    }

    [Theory]
    [MemberData(nameof(Players))]
    public void The_bell_stone_rings_out_a_light_when_the_child_comes_near_and_again_when_struck(Player player)
    {
        using var h = Start(player);
        var ring = h.Get<RingExpandHighlighter>("/Bell Stone/Ring");
        var sprite = h.Get<SpriteRenderer>("/Bell Stone/Ring");
        h.Teleport(30.6f, 0.01f);
        Assert.False(ring.IsPlaying);
        Assert.Equal(0f, sprite.Color.A);
        Assert.True(h.MoveUntil(Vector2.UnitX, () => ring.IsPlaying, 3f));
        float brightest = 0f;
        // The alpha is sampled before the end is tested, so the last frame counts as well. The
        // flash is over in under two seconds, and looking just at the end would miss its peak.
        Assert.True(h.RunUntil(() => { brightest = MathF.Max(brightest, sprite.Color.A); return !ring.IsPlaying; }, 2f));
        Assert.True(brightest > 0.95f, $"the ring only reached {brightest}");
        Assert.Equal(0f, sprite.Color.A, 3);
        // The ring stops at its full size and is hidden by its alpha, not by shrinking back.
        Assert.Equal(ring.MaxScale, T("/Bell Stone/Ring").LocalScale.X, 3);

        h.Teleport(33.4f, 0.01f);
        h.Tap("Action");
        Assert.True(ring.IsPlaying);
        // The ring that faded above was left at its full size, so less than half of that right
        // after the strike means a new start.
        Assert.True(T("/Bell Stone/Ring").LocalScale.X < ring.MaxScale * 0.5f, "striking did not start the ring over");
    }

    [Fact]
    public void The_carved_stone_has_its_own_sheen_material_told_where_its_sprite_sits()
    {
        using var h = Start(Player.Ilvo);
        var stone = h.Get<SpriteRenderer>("/Carved Stone");
        Assert.True(stone.SharedMaterial!.HasProperty("_SheenColor"));
        // The shader needs to know which part of the atlas texture belongs to this sprite; the
        // rectangle in the material has to equal the sprite's own.
        Assert.Equal(stone.Sprite!.GetNormalizedRect(), stone.Material.GetVector(SetRectFromAtlasToShader.RectProperty));
        Assert.Equal("atlas", stone.Material.Shader);
        Assert.Empty(h.Errors);
    }

    [Fact]
    public void Frames_full_of_effects_allocate_nothing()
    {
        using var h = Start(Player.Oska);
        // Everything the loop needs is looked up beforehand, so that the searches and the list are
        // not counted as allocations of the frames.
        var plants = new List<ShakeVegetation>();
        foreach (var root in new[] { "/Meadow", "/Reed Bed", "/Far Meadow" }) T(root).SceneObject.GetComponentsInChildren(plants);
        var winds = new[] { h.Get<WindGust>("/Meadow"), h.Get<WindGust>("/Far Meadow") };
        var puff = h.Get<PlayParticlesAtTargetPosition>("/Seed Puff");
        var ring = h.Get<RingExpandHighlighter>("/Bell Stone/Ring");
        var hoist = h.Get<MoveObject>("/Hoist");
        var embers = h.Get<ParticlePropertyChanger>("/Brazier");
        h.Teleport(22f, 0.01f);
        // The effects start at different intervals, so that they overlap in changing combinations.
        // The longest interval is 200 frames, so a window of 360 contains every kind of start. The
        // 600 frames before it give buffers time to grow to their final size.
        long bytes = Lorestone.Tests.Shared.SteadyAllocations.Least(f =>
        {
            if (f % 45 == 0) foreach (var p in plants) p.Shake(0.4f);
            if (f % 120 == 0) foreach (var w in winds) w.StartGust();
            if (f % 90 == 0) puff.Play();
            if (f % 40 == 0) ring.PlayAnimation();
            if (f % 200 == 0) hoist.MoveObjectToPosition();
            // Rises from 0 to just below 1 over 150 frames and then starts again: frame 75 gives
            // 0.5.
            embers.BlendToNewState(f % 150 / 150f);
            h.Step();
        }, warmUp: 600, window: 360);
        Assert.Equal(0, bytes);
    }
}
