/*
 * Checks what is visible of the character in a live 90_Playground scene: skin and ears, dust
 * particles, the shadow's transform and colour, and the ground found below. Each test case gets
 * its own settled harness, moves the character by input or teleport, and then reads the scene
 * objects. The shadow is looked up by its type and not under the character, because it follows the
 * ground on its own and gets a parent only while a fixed shape is set.
 */
using System.Numerics;
using Lorestone.Engine.Core;
using Lorestone.Engine.Rendering;
using Lorestone.Game.Character;
using Lorestone.Game.Core;
using Lorestone.Game.Tests.Harness;

namespace Lorestone.Game.Tests.Character;

/// <summary>What the player sees of the character: its skin, its footstep dust, its shadow and the ground under it.</summary>
public sealed class CharacterLookTests : IDisposable
{
    private readonly SceneHarness _h = new("90_Playground");

    public CharacterLookTests()
    {
        _h.Settle();
        _h.Teleport(-3f, 0.01f);
    }

    public void Dispose() => _h.Dispose();

    [Theory]
    [InlineData(Player.Oska)]
    [InlineData(Player.Ilvo)]
    public void The_chosen_character_wears_its_own_skin_and_plays(Player player)
    {
        HWSettings.Instance!.CurrentPlayer = player;
        // The constructor has already put up the scene, so the scene is loaded again after the
        // player is set, and the skeleton is fetched only after that.
        Assert.True(_h.Runner.Runtime.Scenes.LoadNow("90_Playground"));
        _h.Settle();
        var pose = _h.Animation.GetSkeleton()!.Pose!;
        Assert.Equal(player.ToString(), pose.Skin?.Name);
        var ears = pose.Slots.Single(s => s.Data.Name == "ears");
        Assert.Equal(player == Player.Ilvo, ears.Attachment is not null); // only Ilvo has ears

        _h.Teleport(-3f, 0.01f);
        Assert.True(_h.MoveUntil(Vector2.UnitX, () => _h.Position.X > -2f, 4f));
        Assert.Equal(player.ToString(), pose.Skin?.Name);
    }

    [Theory]
    [InlineData(1f)]
    [InlineData(-1f)]
    public void Walking_raises_footstep_dust_at_the_trailing_foot_and_standing_raises_none(float dir)
    {
        var dust = Objects.Find("/Oska/FootstepDust")!;
        var particles = dust.GetComponent<ParticleSystem>()!;
        // Only the sizes are kept; the expected signs come from the walking direction at the end.
        float x = MathF.Abs(dust.Transform.LocalPosition.X), angle = MathF.Abs(particles.ShapeRotation);
        _h.Run(1.5f);
        Assert.Equal(0, particles.ParticleCount);

        _h.Move(new Vector2(dir, 0f));
        int most = 0;
        for (int i = 0; i < 90; i++)
        {
            _h.Step();
            // Keeps the peak, because particles can be gone again by the time the walk ends.
            most = Math.Max(most, particles.ParticleCount);
        }
        _h.StopMoving();
        Assert.True(most >= 5, $"at most {most} dust particles while walking");
        // The template's emitter sits behind a right-facing character; facing left mirrors it.
        Assert.Equal(-dir * x, dust.Transform.LocalPosition.X, 4);
        // Walking right expects the emitter at -x with a positive angle, walking left at +x with a
        // negative one.
        Assert.Equal(dir * angle, particles.ShapeRotation, 3);
    }

    private static CharacterShadow Shadow => Objects.FindFirst<CharacterShadow>()!; // it leaves the character at start
    private SpriteRenderer ShadowSprite => Shadow.SceneObject.GetComponent<SpriteRenderer>()!;

    [Fact]
    public void The_shadow_stays_on_the_ground_under_the_character_and_shrinks_and_fades_as_it_rises()
    {
        var shadow = Shadow.Transform;
        _h.Step(2);
        Assert.Equal(_h.Position.X, shadow.Position.X, 2);
        Assert.Equal(0f, shadow.Position.Y, 1);
        float groundScale = shadow.LocalScale.X, groundAlpha = ShadowSprite.Color.A;
        Assert.True(groundScale > 0f && groundAlpha > 0f);

        _h.MoveFor(Vector2.UnitX, 0.5f);
        _h.Run(0.3f);
        Assert.Equal(_h.Position.X, shadow.Position.X, 2);

        _h.Tap("Jump");
        float highest = 0f, scaleAtTop = 1f, alphaAtTop = 1f, yAtTop = 1f;
        _h.RunUntil(() =>
        {
            // Scale, alpha and height of the shadow are taken in the same poll as a new highest
            // point, so all three belong to the top of the jump.
            if (_h.Position.Y > highest)
            {
                highest = _h.Position.Y;
                scaleAtTop = shadow.LocalScale.X;
                alphaAtTop = ShadowSprite.Color.A;
                yAtTop = shadow.Position.Y;
            }
            // The rise above 0.3 keeps the wait from ending while the character still stands
            // before take-off.
            return _h.States.IsGrounded && _h.Position.Y < 0.05f && highest > 0.3f;
        }, 3f);
        Assert.True(highest > 0.3f);
        Assert.Equal(0f, yAtTop, 1); // on the ground, not with the body
        Assert.True(scaleAtTop < groundScale, $"{scaleAtTop} at the top vs {groundScale} on the ground");
        Assert.True(alphaAtTop < groundAlpha, $"{alphaAtTop} at the top vs {groundAlpha} on the ground");
        _h.Run(0.5f);
        Assert.Equal(groundScale, shadow.LocalScale.X, 2);
    }

    [Fact]
    public void With_no_ground_below_the_shadow_shrinks_far_away_and_a_fixed_shape_rides_on_the_character_until_let_go()
    {
        var shadow = Shadow;
        _h.Step(2);
        float groundScale = shadow.Transform.LocalScale.X;
        _h.States.BlockMoveAndJump = true; // held up in the air where there is no ground at all
        _h.Teleport(200f, 5f);
        // A zero vector is what the probe reports when it finds no ground. The shadow goes to that
        // point, which is why it is then expected near the world's origin and not under the
        // character.
        Assert.Equal(Vector2.Zero, _h.States.GroundPositionBeneathPlayer);
        Assert.True(shadow.Transform.LocalScale.X < groundScale);
        Assert.True(Vector2.Distance(new Vector2(shadow.Transform.Position.X, shadow.Transform.Position.Y), Vector2.Zero) < 0.5f);
        _h.States.BlockMoveAndJump = false;
        _h.Teleport(-3f, 0.01f);

        // A fixed shape gives the shadow a parent and makes the shape's scale and position its
        // local ones, so walking changes neither.
        shadow.SetShadowProperty(shadow.SleepShadow);
        var proxy = shadow.Transform.Parent;
        Assert.NotNull(proxy);
        _h.MoveFor(Vector2.UnitX, 0.5f);
        Assert.Same(proxy, shadow.Transform.Parent);
        Assert.Equal(shadow.SleepShadow.Scale, shadow.Transform.LocalScale);
        Assert.Equal(shadow.SleepShadow.Position, shadow.Transform.LocalPosition);

        // Going back to the procedural shadow removes the parent again, and the scale returns to
        // the one measured on the ground.
        shadow.ToggleProceduralShadow(true);
        _h.Run(0.3f);
        Assert.Null(shadow.Transform.Parent);
        Assert.Equal(groundScale, shadow.Transform.LocalScale.X, 2);
        Assert.Equal(_h.Position.X, shadow.Transform.Position.X, 2);
    }

    [Theory]
    [InlineData(-3f, 0.01f, 0f)]    // open ground
    [InlineData(2.5f, 0.01f, 0f)]   // inside the lamp's interaction area
    [InlineData(16f, 0.01f, 0f)]    // inside a ladder, which is no floor
    [InlineData(18f, 2.51f, 2.5f)]  // up on the ledge
    public void The_ground_probe_finds_the_floor_straight_below_through_everything_else(float x, float y, float floorY)
    {
        _h.Teleport(x, y);
        var ground = _h.States.GroundPositionBeneathPlayer;
        Assert.Equal(x, ground.X, 2);
        Assert.Equal(floorY, ground.Y, 2);

        _h.Tap("Jump");
        Assert.True(_h.RunUntil(() => _h.Position.Y > floorY + 0.3f, 1f));
        // Read again because the earlier value is a copied vector. The probe must still give the
        // floor, not the height of the body.
        ground = _h.States.GroundPositionBeneathPlayer;
        Assert.Equal(floorY, ground.Y, 1); // still the floor below while in the air
    }

    [Fact]
    public void On_the_hillside_the_floor_normal_leans_away_from_the_hill()
    {
        _h.Teleport(12f, 0.6f);
        Assert.True(_h.States.IsGrounded, $"{_h.Position}");
        // A slope falling one in two runs along (2, -1), and (1, 2) stands at right angles to it;
        // at length one that is about (0.447, 0.894).
        var expected = Vector2.Normalize(new Vector2(1f, 2f)); // the slope falls one in two to the right
        Assert.Equal(expected.X, _h.States.CurrentFloorNormal.X, 2);
        Assert.Equal(expected.Y, _h.States.CurrentFloorNormal.Y, 2);
        _h.Teleport(7.5f, 0.6f);
        // The rising side gives (-1, 3), so X is about -0.316: the normal points left there and
        // right on the other side.
        Assert.Equal(Vector2.Normalize(new Vector2(-1f, 3f)).X, _h.States.CurrentFloorNormal.X, 2); // and rises one in three
    }
}
