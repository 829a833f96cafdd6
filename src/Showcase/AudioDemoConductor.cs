/*
 * Runs three routines side by side, started together in OnStart: Regions plays each bank's music
 * and ambience, Tune strikes the chimes, and Flights sends the flyer across. They work with
 * OnUpdate through shared state: Tune sets an entry of _glow to 1, and OnUpdate fades it and shows
 * it as brightness and size. Flights places the flyer and starts its sound, OnUpdate moves it
 * while the sound plays, and Flights resumes once it is past x 12.
 */
using System.Collections;
using Lorestone.Engine.Audio;
using Lorestone.Engine.Core;
using Lorestone.Engine.Rendering;

namespace Lorestone.Showcase;

/// <summary>Drives the audio demo: region music in turn, a tune on the chimes, the companion flying past.</summary>
public sealed class AudioDemoConductor : Behaviour
{
    private static readonly (string Bank, string Music, string Ambience)[] s_regions =
    {
        ("menu", "event:/Music/Title", "event:/Ambience/Title"),
        ("culture", "event:/Music/Culture", "event:/Ambience/Culture"),
        ("cave", "event:/Music/Cave", "event:/Ambience/Cave"),
        ("realm", "event:/Music/Realm", "event:/Ambience/Realm"),
        ("florest", "event:/Music/Florest", "event:/Ambience/Florest"),
        ("ritual", "event:/Music/Ritual", "event:/Ambience/Ritual"),
        ("outro", "event:/Music/Credits", "event:/Ambience/Outro"),
        ("intro", "event:/Music/Intro", "event:/Ambience/Intro"),
    };

    /// <summary>
    /// Zero-based indexes into Chimes and s_chimeEvents, so 0 plays the event that ends in 1.
    /// </summary>
    private static readonly int[] s_tune = { 0, 2, 4, 3, 5, 4, 2, 1 };

    public SpriteRenderer[] Chimes = Array.Empty<SpriteRenderer>();
    public AudioEmitter? Flyer;
    /// <summary>Where the player hears from (the camera).</summary>
    public Transform? Listener;

    private readonly float[] _glow = new float[6];
    // The tune and the flights run all the time: their waits and event names are made once.
    private static readonly string[] s_chimeEvents = Enumerable.Range(1, 6).Select(i => $"event:/SFX/Puzzle/Chime/{i}").ToArray();
    /// <summary>
    /// Tune and Flights wait at the same time, so each needs a wait object of its own.
    /// </summary>
    private readonly SecondsWait _tuneWait = new(), _flightWait = new();
    private RoutineWait? _flyerAcross;

    protected override void OnCreate() => Audio.ListenerTransform = Listener;

    protected override void OnStart()
    {
        // Must exist before Flights starts, which yields it on every flight. The test reads Flyer
        // afresh, so a missing flyer also ends the wait and Flights then stops at its null check.
        _flyerAcross = Wait.Until(() => Flyer is null || Flyer.Transform.Position.X > 12f);
        StartRoutine(Regions());
        StartRoutine(Tune());
        StartRoutine(Flights());
    }

    protected override void OnUpdate()
    {
        for (int i = 0; i < Chimes.Length && i < _glow.Length; i++)
        {
            // Falls by 1.2 a second, so a struck chime goes from alpha 1 and scale 2.4 back to
            // 0.35 and 1.4 in about 0.83 s.
            _glow[i] = MathF.Max(0f, _glow[i] - GameTime.DeltaTime * 1.2f);
            float g = _glow[i];
            Chimes[i].Color = Color.FromHex("#6FF2E0").WithAlpha(0.35f + 0.65f * g);
            Chimes[i].Transform.LocalScale = new Vector3(1.4f + g, 1.4f + g, 1f);
        }
        if (Flyer is not null)
        {
            var p = Flyer.Transform.Position;
            // At 4 units a second the way from -12 to 12 takes about 6 s; the height waves by 0.6
            // around 2.5.
            if (Flyer.IsPlaying) Flyer.Transform.Position = new Vector3(p.X + 4f * GameTime.DeltaTime, 2.5f + 0.6f * MathF.Sin(p.X), 0f);
        }
    }

    private IEnumerator Regions()
    {
        string? loaded = null;
        while (true)
        {
            foreach (var (bank, music, ambience) in s_regions)
            {
                if (loaded is not null) Audio.UnloadBank(loaded);
                Audio.LoadBank("cave"); // the chimes stay available
                Audio.LoadBank(bank);
                // The cave bank is never marked for unloading, because the chimes need it in every
                // region: on its turn "culture" is unloaded and null is kept, so "realm" then
                // unloads nothing.
                loaded = bank == "cave" ? null : bank;
                var m = Audio.CreateInstance(music);
                var a = Audio.CreateInstance(ambience);
                m?.Start();
                a?.Start();
                Log.Info($"Playing {music} from bank '{bank}'");
                yield return Wait.Seconds(24f);
                m?.Stop();
                a?.Stop();
                m?.Release();
                a?.Release();
                yield return Wait.Seconds(2.5f);
            }
        }
    }

    private IEnumerator Tune()
    {
        _tuneWait.Seconds = 3f;
        yield return _tuneWait;
        while (true)
        {
            foreach (int c in s_tune)
            {
                if (c < Chimes.Length && c < s_chimeEvents.Length)
                {
                    Audio.PlayOneShot(s_chimeEvents[c], Chimes[c].Transform.Position);
                    _glow[c] = 1f;
                }
                // Set again before each yield, since the same object also serves the 3 s lead-in
                // and the 6 s pause between rounds.
                _tuneWait.Seconds = 0.55f;
                yield return _tuneWait;
            }
            Audio.PlayOneShot("event:/SFX/Global/Correct");
            _tuneWait.Seconds = 6f;
            yield return _tuneWait;
        }
    }

    private IEnumerator Flights()
    {
        while (true)
        {
            _flightWait.Seconds = 5f;
            yield return _flightWait;
            if (Flyer is null) yield break;
            Flyer.Transform.Position = new Vector3(-12f, 2.5f, 0f);
            Flyer.Play();
            yield return _flyerAcross;
            if (Flyer is null) yield break;
            Flyer.Stop();
            Audio.PlayOneShot("event:/SFX/Companion/Lock", Flyer.Transform.Position);
        }
    }
}
