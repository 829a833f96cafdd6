/*
 * Plays the gallery scene mostly as a player would, by walking the character into its areas, and
 * watches the sequences, cameras, sound and lights that respond. Start gives each of these tests
 * its own settled harness; the theories run once with each character. Teleports place the
 * character short of an area, and walking does the rest, with a time limit on each wait so that a
 * missed trigger fails instead of hanging. Two tests start the door sequence directly, one to
 * capture its sound and one to switch it off halfway.
 */
using System.Numerics;
using Lorestone.Engine.Audio;
using Lorestone.Engine.Cameras;
using Lorestone.Engine.Core;
using Lorestone.Game.Cameras;
using Lorestone.Game.Core;
using Lorestone.Game.Sequences;
using Lorestone.Game.Tests.Harness;

namespace Lorestone.Game.Tests.Sequences;

/// <summary>The sequences gallery played by action, with either character.</summary>
public sealed class GallerySequencesTests
{
    public static TheoryData<Player> Players => new() { Player.Oska, Player.Ilvo };

    /// <summary>
    /// The caller owns the harness and must dispose it; the tests do so with a using declaration.
    /// </summary>
    private static SceneHarness Start(Player player)
    {
        var h = new SceneHarness("92_GallerySequences", player);
        h.Settle();
        return h;
    }

    [Theory, MemberData(nameof(Players))]
    public void Walking_up_to_the_door_holds_the_character_while_the_camera_shows_it_shaking_open_then_lets_it_through(Player player)
    {
        using var h = Start(player);
        var door = h.Get<Sequencer>("/Door Sequence");
        var brain = Objects.FindFirst<CameraBrain>()!;
        var seqCam = h.Get<VirtualCamera>("/Sequence Camera");
        var slab = Objects.Find("/Door/Slab")!.Transform;
        var blocker = Objects.Find("/Door/Blocker")!;
        h.Teleport(8.5f, 0.01f);

        // The move stays pressed until StopMoving near the end. This makes standing still during
        // the sequence meaningful, and it makes the character walk on by itself once released.
        h.Move(Vector2.UnitX);
        Assert.True(h.RunUntil(() => door.isPlaying, 6f), "the door sequence starts at the door");
        float heldAt = h.Position.X;
        // The two "saw" flags start false and need one good frame; the other two start true and
        // are lost for good on one bad frame.
        bool sawDoorShot = false, sawShake = false, heldStill = true, interactBlocked = true;
        float lowestSlab = 0f;
        // The time limit ends the loop if the sequence gets stuck, and the assertion after the
        // loop then fails.
        while (door.isPlaying && h.Time < 60f)
        {
            // Checked before the step, while the sequence is known to be playing. After the step
            // it may just have ended and given back control, and that frame must not count against
            // the hold.
            heldStill &= MathF.Abs(h.Position.X - heldAt) < 0.15f;
            interactBlocked &= h.States.BlockInteract;
            h.Step();
            // Counts only a finished blend with the camera within 0.2 of x = 13.5, so passing by
            // on the way does not pass for a shot of the door.
            sawDoorShot |= brain.ActiveVirtualCamera == seqCam && !brain.IsBlending && MathF.Abs(brain.Output.Position.X - 13.5f) < 0.2f;
            sawShake |= seqCam.Noise!.FrequencyGain > 20f;
            // Keeps the deepest point reached at any time in the sequence, starting from 0, so it
            // can only go down.
            lowestSlab = MathF.Min(lowestSlab, slab.LocalPosition.Y);
        }
        Assert.False(door.isPlaying);
        Assert.True(sawDoorShot, "the camera framed the door");
        Assert.True(sawShake, "the camera shook");
        Assert.True(heldStill, "the character stayed where it was held, though the move was pressed");
        Assert.True(interactBlocked, "interactions were blocked throughout");
        Assert.True(lowestSlab < -3f, $"the door sank into the ground (to {lowestSlab})");
        Assert.False(blocker.ActiveSelf);
        Assert.False(Objects.Find("/Door")!.Transform.Find("Rune")!.SceneObject.ActiveSelf, "the door's animation event put the rune out");
        Assert.Equal(0f, seqCam.Noise!.FrequencyGain);

        // Released: the follow camera is back and the character walks through the open door.
        Assert.False(h.States.BlockInteract);
        Assert.Same(h.Get<VirtualCamera>("/Follow Camera"), brain.ActiveVirtualCamera);
        // Nothing new is pressed here: the move held since the start carries the character past x
        // = 15, beyond the door.
        Assert.True(h.RunUntil(() => h.Position.X > 15f, 6f), "the way through the door is open");
        h.StopMoving();
        Assert.DoesNotContain(h.Errors, e => e.Contains("Sequence"));
    }

    [Theory, MemberData(nameof(Players))]
    public void The_lanterns_stay_dark_until_the_door_has_opened_and_then_light_once(Player player)
    {
        using var h = Start(player);
        var lights = new[] { Objects.Find("/Lantern 0")!.Transform.Find("Light")!.SceneObject, Objects.Find("/Lantern 1")!.Transform.Find("Light")!.SceneObject };
        var door = h.Get<Sequencer>("/Door Sequence");
        var lanterns = h.Get<Sequencer>("/Lanterns Light");

        // The first walk through the area comes before the door has opened, so neither the lights
        // nor the sequence may react. The walk back later crosses the same place and must light
        // them, which shows that the door makes the difference.
        Assert.True(h.MoveUntil(Vector2.UnitX, () => h.Position.X > 6f, 8f), "walked through the lantern area");
        Assert.All(lights, l => Assert.False(l.ActiveSelf));
        Assert.False(lanterns.HasPlayedOnceAlready());

        Assert.True(h.MoveUntil(Vector2.UnitX, () => door.isPlaying, 8f));
        Assert.True(h.RunUntil(() => !door.isPlaying, 20f));
        Assert.True(h.MoveUntil(-Vector2.UnitX, () => h.Position.X < 2f, 12f), "walked back to the lanterns");
        h.Run(0.5f);
        Assert.All(lights, l => Assert.True(l.ActiveSelf));
        Assert.True(lanterns.HasPlayedOnceAlready());
    }

    [Theory, MemberData(nameof(Players))]
    public void The_shrine_zooms_the_camera_in_while_the_character_stands_there_and_back_out_when_it_leaves(Player player)
    {
        using var h = Start(player);
        var follow = h.Get<VirtualCamera>("/Follow Camera");
        var controller = h.Get<CameraController>("/Camera Rig");
        var preset = h.Get<CameraZoomArea>("/Shrine Zoom Area").Preset!;
        Vector3 byDefault = controller.DefaultOffset;
        // Confirms that the camera starts at the default, so that the return to it at the end
        // means something.
        Assert.Equal(byDefault, follow.Offset);

        h.Teleport(17.5f, 0.01f);
        Assert.True(h.MoveUntil(Vector2.UnitX, () => h.Position.X > 20.5f, 6f));
        // Waits for the preset's own transition time plus a margin, so a changed duration in the
        // preset does not break the test.
        h.Run(preset.TransitionDuration + 0.2f);
        Assert.Equal(preset.Offset.Z, follow.Offset.Z, 2);

        Assert.True(h.MoveUntil(Vector2.UnitX, () => h.Position.X > 24f, 6f));
        h.Run(1.5f);
        Assert.Equal(byDefault.Z, follow.Offset.Z, 2);
        Assert.Equal(byDefault.Y, follow.Offset.Y, 2);
    }

    [Theory, MemberData(nameof(Players))]
    public void The_wide_shot_rides_its_path_with_the_character_and_gives_the_picture_back_when_it_leaves(Player player)
    {
        using var h = Start(player);
        var brain = Objects.FindFirst<CameraBrain>()!;
        var path = h.Get<CameraPathWithTrigger>("/Wide Shot");
        var cart = h.Get<DollyCart>("/Dolly Cart");
        var pathCam = path.Cam!;
        h.Teleport(27f, 0.01f);

        Assert.True(h.MoveUntil(Vector2.UnitX, () => h.Position.X > 33f, 8f));
        Assert.True(path.ShouldTrackPlayer);
        Assert.True(pathCam.ActiveSelf);
        // Noted at about x = 33 and compared once the character has passed 39. The cart must gain
        // more than 3 on its path while the character walks about 6 units.
        float early = cart.Position;
        Assert.True(h.MoveUntil(Vector2.UnitX, () => h.Position.X > 39f, 8f));
        // Gives the cart and the camera time to catch up before they are judged.
        h.Run(1.5f);
        Assert.Same(pathCam.GetComponent<VirtualCamera>(), brain.ActiveVirtualCamera);
        Assert.True(cart.Position > early + 3f, $"the cart moved on with the character ({early} → {cart.Position})");

        Assert.True(h.MoveUntil(Vector2.UnitX, () => h.Position.X > 44f, 8f));
        h.Run(0.2f);
        Assert.False(path.ShouldTrackPlayer);
        Assert.False(pathCam.ActiveSelf);
        Assert.Same(h.Get<VirtualCamera>("/Follow Camera"), brain.ActiveVirtualCamera);
    }

    [Theory, MemberData(nameof(Players))]
    public void The_waterfall_parameter_rises_as_the_character_comes_closer(Player player)
    {
        using var h = Start(player);
        h.Teleport(38f, 0.01f);
        // The parameter moves towards its target at its own speed, so it needs time to settle
        // before it is read.
        h.Run(2f);
        float far = Audio.GetGlobalParameter("WaterfallNear");
        Assert.InRange(far, 0.2f, 0.45f);   // (38 - 30) / 26 along the way from the far mark
        h.Press("Run");
        // By the same formula as above, x = 55.5 gives (55.5 - 30) / 26 = 0.98, inside the range
        // asked for below; the full value of 1 is reached at x = 56.
        Assert.True(h.MoveUntil(Vector2.UnitX, () => h.Position.X > 55.5f, 15f));
        h.Release("Run");
        h.Run(1.5f);                        // the parameter seeks at its own speed
        Assert.InRange(Audio.GetGlobalParameter("WaterfallNear"), 0.95f, 1.05f);
        var emitter = h.Get<AudioEmitter>("/Waterfall/Sound");
        Assert.True(emitter.IsPlaying);
    }

    [Fact]
    public void The_door_sequence_sounds_rendered_offline_are_heard_and_stay_under_the_ceiling()
    {
        using var h = Start(Player.Oska);
        var door = h.Get<Sequencer>("/Door Sequence");
        // Only the door's own sounds: the waterfall's bed is switched off, and capture starts with the sequence.
        Objects.Find("/Waterfall")!.Transform.Find("Sound")!.SceneObject.SetActive(false);
        h.Teleport(9.6f, 0.01f);
        h.Run(2.5f); // its fade-out
        // Makes sure that standing at x = 9.6 has not started the sequence already, as the capture
        // needs a start at a known moment.
        Assert.False(door.isPlaying);
        var capture = new CaptureAudioOutput();
        Audio.System!.Output = capture;
        door.StartSequence();
        // Drops whatever was captured up to the start, so that sample 0 is the start of the
        // sequence and the time windows below can be counted from it.
        capture.Clear();
        Assert.True(h.RunUntil(() => !door.isPlaying, 20f));
        h.Run(1f);

        var samples = capture.Samples.ToArray();
        // The samples of all channels lie in one array, so the length is divided by rate times
        // channels. The result includes the extra second run after the end.
        float seconds = samples.Length / (float)(AudioFormat.SampleRate * AudioFormat.Channels);
        Assert.InRange(seconds, 6f, 9f);
        // Optional output for listening: with the variable unset no file is written, and the
        // assertions are the same either way.
        string? dir = Environment.GetEnvironmentVariable("LORESTONE_AUDIO_RENDER");
        if (dir is not null) WavFile.Write(Path.Combine(dir, "door-sequence.wav"), samples);

        float peak = 0f;
        // Takes the absolute value, since a wave can reach the ceiling on its negative side too.
        foreach (float x in samples) peak = MathF.Max(peak, MathF.Abs(x));
        Assert.DoesNotContain(samples, float.IsNaN);
        Assert.True(peak > 0.05f, $"the door sequence is heard (peak {peak})");
        Assert.True(peak <= 0.921f, $"the door sequence stays under the mixer's ceiling (peak {peak})");
        // The grind starts when the camera has arrived (1.3 s in) and lasts about 1.5 s: it carries the sound.
        float before = Rms(samples, 0f, 1.2f), grind = Rms(samples, 1.4f, 2.8f);
        Assert.True(grind > 0.01f, $"the stone grinds (rms {grind})");
        Assert.True(grind > 4f * before, $"the grind stands out from before it (rms {before} → {grind})");
    }

    /// <summary>
    /// Root mean square over the samples of all channels between two times in seconds: a measure of
    /// loudness that one short click hardly moves, unlike the peak.
    /// </summary>
    private static float Rms(float[] samples, float from, float to)
    {
        // Rounds to whole frames before multiplying by the channel count, so both ends fall on a
        // frame's first channel. The end is cut to the array's length.
        int a = (int)(from * AudioFormat.SampleRate) * AudioFormat.Channels, b = Math.Min(samples.Length, (int)(to * AudioFormat.SampleRate) * AudioFormat.Channels);
        double sum = 0;
        for (int i = a; i < b; i++) sum += samples[i] * samples[i];
        // A window that is empty or starts past the end gives 0 instead of a division by zero or a
        // negative count.
        return b > a ? (float)Math.Sqrt(sum / (b - a)) : 0f;
    }

    [Fact]
    public void The_camera_rig_gives_the_ambient_particles_the_scenes_colour()
    {
        using var h = new SceneHarness("92_GallerySequences");
        h.Step(2);
        var startup = Objects.FindFirst<Lorestone.Game.Startup.BaseSceneStartup>()!;
        var motes = h.Get<Lorestone.Engine.Rendering.ParticleSystem>("/Motes");
        Assert.Equal(startup.AmbientParticles_Color.Min, motes.StartColor.Min);
        Assert.Equal(startup.AmbientParticles_Color.Max, motes.StartColor.Max);
        // Rules out a match in which both sides are merely plain white.
        Assert.NotEqual(Color.White, motes.StartColor.Min);
    }

    [Fact]
    public void A_door_sequence_switched_off_midway_gives_back_the_character_the_camera_and_the_interactions()
    {
        using var h = Start(Player.Ilvo);
        var door = h.Get<Sequencer>("/Door Sequence");
        var brain = Objects.FindFirst<CameraBrain>()!;
        var seqCam = h.Get<VirtualCamera>("/Sequence Camera");
        h.Teleport(9.6f, 0.01f);
        door.StartSequence();
        // Waits until the sequence camera has fully taken over, so that character, camera and
        // interactions are all held when the sequence is switched off.
        Assert.True(h.RunUntil(() => brain.ActiveVirtualCamera == seqCam && !brain.IsBlending, 4f));
        Assert.True(h.Movement.OverrideInput);
        Assert.True(h.States.BlockInteract);

        // No step is made between this and the next four assertions, so the hold must be given up
        // within the call itself. Only the picture may take time, as it has to blend back.
        door.SceneObject.SetActive(false);
        Assert.False(door.isPlaying);
        Assert.False(h.Movement.OverrideInput);
        Assert.False(h.States.BlockInteract);
        Assert.False(seqCam.Enabled);
        Assert.True(h.RunUntil(() => brain.ActiveVirtualCamera != seqCam && !brain.IsBlending, 4f), "the picture goes back to the follow camera");
        float x = h.Position.X;
        // Tries real input as well, since a cleared override flag alone would not prove that the
        // character obeys the player.
        h.MoveFor(-Vector2.UnitX, 1f);
        Assert.True(h.Position.X < x - 0.5f, "the player has the character again");
    }
}
