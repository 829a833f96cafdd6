/*
 * Exercises the three ways to shake the follow camera and the delegate that forwards an event to
 * the simple one. Start maps a name from the theory data to a call on CameraShake, and the main
 * test then steps frame by frame through the shake and past its end. It measures how far the
 * camera strays from its resting place and checks that the noise gains return to their values from
 * before.
 */
using Lorestone.Engine.Tweening;
using Lorestone.Game.Cameras;

namespace Lorestone.Game.Tests.Cameras;

public sealed class CameraShakeTests
{
    /// <summary>
    /// The second number is the expected length in seconds. For the two longer kinds it is twice
    /// the third argument plus the fourth and fifth: 0.2 + 1 + 0.2 = 1.4 and 0.5 + 1 + 0.5 + 0.25 =
    /// 2.25.
    /// </summary>
    public static TheoryData<string, float> Shakes => new()
    {
        { "simple", 0.6f },     // defaults: up to 5 in 0.3 s, down in 0.3 s
        { "amplitude", 1.4f },  // (2, 1.5, 0.2, 1, 0)
        { "impulse", 2.25f },   // (8, 0.3, 0.5, 1, 0.25)
    };

    private static Sequence Start(CameraShake shake, string kind) => kind switch
    {
        "simple" => StartSimple(shake),
        "amplitude" => shake.Shake(2f, 1.5f, 0.2f, 1f, 0f),
        _ => shake.ShakeWithImpulse(8f, 0.3f, 0.5f, 1f, 0.25f),
    };

    /// <summary>
    /// This kind hands back no sequence to watch, so the caller skips its IsActive checks for
    /// "simple".
    /// </summary>
    private static Sequence StartSimple(CameraShake shake)
    {
        shake.Shake(0f);
        return default;
    }

    [Theory, MemberData(nameof(Shakes))]
    public void Every_shake_moves_the_camera_then_decays_to_rest_with_the_amplitude_as_authored(string kind, float lasts)
    {
        using var rig = new CameraRig();
        rig.Run.Step(5);
        var noise = rig.Main.Noise!;
        float authored = noise.AmplitudeGain;

        var seq = Start(rig.Shake, kind);
        float largest = 0f;
        int frames = (int)(lasts * 60f);
        // Stops three frames short of the end, so the sequence must still be active: the impulse
        // takes 135 frames and the loop runs 132.
        for (int i = 0; i < frames - 3; i++)
        {
            rig.Run.Step();
            // Taking away the camera's own position and offset leaves just the displacement the
            // shake adds.
            largest = MathF.Max(largest, (rig.Main.State.Position - rig.Main.Transform.Position - rig.Main.Offset).Length());
        }
        Assert.True(largest > 0.002f, $"the {kind} shake moved the camera by {largest}");
        if (kind != "simple") Assert.True(seq.IsActive, "the shake's sequence lasts as long as the shake");

        // Carries on to three frames past the expected end.
        rig.Run.Step(6);
        if (kind != "simple") Assert.False(seq.IsActive);
        rig.Run.Step(2);
        Assert.Equal(0f, noise.FrequencyGain);
        Assert.Equal(authored, noise.AmplitudeGain);
        Assert.Equal(0f, (rig.Main.State.Position - rig.Main.Transform.Position - rig.Main.Offset).Length(), 4);
    }

    [Fact]
    public void The_simple_shake_peaks_at_its_frequency_after_its_duration()
    {
        using var rig = new CameraRig();
        rig.Shake.Shake(0f);
        float peak = 0f;
        // Forty frames are about 0.67 s, enough to cover the 0.6 s rise and fall.
        for (int i = 0; i < 40; i++)
        {
            rig.Run.Step();
            peak = MathF.Max(peak, rig.Main.Noise!.FrequencyGain);
        }
        Assert.Equal(5f, peak, 1);
    }

    [Fact]
    public void The_delegate_relays_an_event_to_the_simple_shake()
    {
        using var rig = new CameraRig();
        var relay = rig.Shake.SceneObject.AddComponent<CameraShakeDelegate>();
        relay.Shaker = rig.Shake;
        relay.Shake();
        // The rise takes 0.3 s, so this stops at the peak.
        rig.Run.RunFor(0.3f);
        Assert.Equal(5f, rig.Main.Noise!.FrequencyGain, 1);
    }
}
