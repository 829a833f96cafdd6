/*
 * Checks how ParticlePropertyChanger carries its own colour, limit and speed values over to a
 * target particle system, and back. One scene text holds a fire with known values and a changer
 * with different ones. The tests step the scene once, so that the changer can take note of the
 * fire's starting state, then call it and read the ParticleSystem directly. Further cases cover
 * partial blends, copying from the system into the changer, and a changer that has no target.
 */
using Lorestone.Engine.Core;
using Lorestone.Engine.Rendering;
using Lorestone.Game.Effects;
using Lorestone.Game.Tests.World;

namespace Lorestone.Game.Tests.Effects;

public class ParticlePropertyChangerTests
{
    /// <summary>
    /// The changer's Speed_X ends up in the system's VelocityX, but its Speed_Y in VelocityZ. The
    /// constant ends with a line break, so another list item can be appended to it.
    /// </summary>
    private const string Fire = """
  - name: Fire
    components:
      - kind: ParticleSystem
        StartColor: { Min: "#FF0000", Max: "#FF8000" }
        MaxParticles: 20
        VelocityX: { Min: 0, Max: 0.2 }
        VelocityZ: { Min: 1, Max: 1 }
  - name: Changer
    components:
      - kind: ParticlePropertyChanger
        TargetParticles: /Fire
        StartColor: { Min: "#0000FF", Max: "#00FFFF" }
        MaxParticles: 120
        Speed_X: { Min: -1, Max: 1 }
        Speed_Y: { Min: 3, Max: 5 }

""";

    private static readonly Color Red = new(1f, 0f, 0f), Orange = Color.FromHex("#FF8000"), Blue = new(0f, 0f, 1f), Cyan = new(0f, 1f, 1f);

    /// <summary>
    /// The four values read differ between the fire (red, 20, 0.2, 1) and the changer (blue, 120,
    /// 1, 3), so a call that writes too much or too little shows up in its row.
    /// </summary>
    public static TheoryData<string, Color, int, float, float> States => new()
    {
        // call, start colour min, limit, velocity x max, velocity z min
        { "new", Blue, 120, 1f, 3f },
        { "new then original", Red, 20, 0.2f, 1f },
        { "colour only", Blue, 20, 0.2f, 1f },
        { "limit only", Red, 120, 0.2f, 1f },
        { "direction only", Red, 20, 1f, 3f },
    };

    [Theory]
    [MemberData(nameof(States))]
    public void Each_call_changes_its_own_values_and_the_original_state_is_the_one_found_at_start(string call, Color min, int max, float velocityX, float velocityZ)
    {
        using var scene = new WorldScene(Fire);
        scene.Step();
        var changer = scene.Get<ParticlePropertyChanger>("/Changer");
        switch (call)
        {
            case "new": changer.SetParticlesToNewState(); break;
            case "new then original": changer.SetParticlesToNewState(); changer.SetParticlesToOriginalState(); break;
            case "colour only": changer.SetStartColor(); break;
            case "limit only": changer.SetMaxParticles(); break;
            case "direction only": changer.SetDirection(); break;
        }
        var ps = scene.Get<ParticleSystem>("/Fire");
        Assert.Equal(min, ps.StartColor.Min);
        Assert.Equal(max, ps.MaxParticles);
        Assert.Equal(velocityX, ps.VelocityX.Max);
        Assert.Equal(velocityZ, ps.VelocityZ.Min);
    }

    /// <summary>
    /// The second number is the share really applied: values are held to 0..1, so 3 acts as 1 and
    /// -2 as 0, and NaN counts as 0.
    /// </summary>
    public static TheoryData<float, float> Blends => new() { { 0f, 0f }, { 0.25f, 0.25f }, { 1f, 1f }, { 3f, 1f }, { -2f, 0f }, { float.NaN, 0f } };

    [Theory]
    [MemberData(nameof(Blends))]
    public void A_value_blends_the_particles_that_far_toward_the_new_state(float value, float t)
    {
        using var scene = new WorldScene(Fire);
        scene.Step();
        scene.Get<ParticlePropertyChanger>("/Changer").BlendToNewState(value);
        var ps = scene.Get<ParticleSystem>("/Fire");
        Assert.Equal(Color.Lerp(Red, Blue, t), ps.StartColor.Min);
        Assert.Equal(Color.Lerp(Orange, Cyan, t), ps.StartColor.Max);
        // At 0.25 the limit is 20 + 25 = 45, the X maximum 0.2 + 0.2 = 0.4 and the Z minimum 1 +
        // 0.5 = 1.5.
        Assert.Equal((int)MathF.Round(20 + 100 * t), ps.MaxParticles);
        Assert.Equal(0.2f + 0.8f * t, ps.VelocityX.Max, 5);
        Assert.Equal(1f + 2f * t, ps.VelocityZ.Min, 5);
    }

    [Fact]
    public void Grabbing_copies_the_system_into_the_fields_and_without_particles_it_says_so()
    {
        using var scene = new WorldScene(Fire + """
  - name: Lonely
    components:
      - kind: ParticlePropertyChanger

""");
        scene.Step();
        var changer = scene.Get<ParticlePropertyChanger>("/Changer");
        changer.GrabDataFromParticleSystem();
        Assert.Equal(Red, changer.StartColor.Min);
        Assert.Equal(20, changer.MaxParticles);
        // Was 5 in the scene text; the 1 comes from the fire's VelocityZ.
        Assert.Equal(1f, changer.Speed_Y.Max);

        var lonely = scene.Get<ParticlePropertyChanger>("/Lonely");
        // With no TargetParticles, these three calls must return without throwing. The assertion
        // asks for at least one matching error, not one from each call.
        lonely.GrabDataFromParticleSystem();
        lonely.SetParticlesToNewState();
        lonely.BlendToNewState(0.5f);
        Assert.Contains(scene.Errors, e => e == "Particles are not set in the Inspector...!");
    }
}
