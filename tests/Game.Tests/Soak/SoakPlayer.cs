using Lorestone.Engine.Input;

namespace Lorestone.Game.Tests.Soak;

/// <summary>
/// A seeded random player on the keyboard: walks and runs, jumps (taps and held), climbs, interacts
/// (taps and holds), calls the companion, pokes at menus, and pauses and resumes. The same seed gives the
/// same run. Each call plays one action to its end through <paramref name="step"/>.
/// </summary>
public sealed class SoakPlayer(int seed, ScriptedInputDevice keys, Action<int> step)
{
    private static readonly Key[] Moves = [Key.A, Key.D, Key.D, Key.W, Key.S];
    private static readonly Key[] MenuKeys = [Key.UpArrow, Key.DownArrow, Key.LeftArrow, Key.RightArrow, Key.Enter, Key.Backspace];
    private readonly Random _random = new(seed);

    /// <summary>Actions played so far, by kind.</summary>
    public Dictionary<string, int> Played { get; } = new(StringComparer.Ordinal);

    public void PlayOne()
    {
        int roll = _random.Next(100);
        if (roll < 30) Walk(run: false);
        else if (roll < 42) Walk(run: true);
        else if (roll < 54) Jump();
        else if (roll < 64) Tap("interact", Key.E);
        else if (roll < 71) Hold("hold", Key.E, Seconds(0.4f, 3f));
        else if (roll < 75) Tap("secondary", Key.Q);
        else if (roll < 83) PauseAndResume();
        else if (roll < 89) Tap("menu key", MenuKeys[_random.Next(MenuKeys.Length)]);
        else Idle();
    }

    private void Walk(bool run)
    {
        Key dir = Moves[_random.Next(Moves.Length)];
        if (run) keys.Press(Key.LeftShift);
        keys.Press(dir);
        int frames = Seconds(0.2f, 3f);
        // Now and then a jump along the way, as a player clears what is in front.
        if (_random.Next(3) == 0)
        {
            int at = _random.Next(frames);
            step(at);
            Hold("jump", Key.Space, Seconds(0.05f, 0.5f));
            frames -= at;
        }
        step(frames);
        keys.Release(dir);
        if (run) keys.Release(Key.LeftShift);
        step(1);
        Count(run ? "run" : "walk");
    }

    private void Jump()
    {
        if (_random.Next(2) == 0) Tap("jump", Key.Space);
        else Hold("jump", Key.Space, Seconds(0.1f, 0.8f));
    }

    private void PauseAndResume()
    {
        Tap("pause", Key.Escape);
        int moves = _random.Next(4);
        for (int i = 0; i < moves; i++)
        {
            step(Seconds(0.1f, 0.8f));
            Tap("pause menu key", _random.Next(2) == 0 ? Key.UpArrow : Key.DownArrow);
        }
        step(Seconds(0.3f, 2.5f));
        Tap("resume", Key.Escape);
    }

    private void Idle()
    {
        step(Seconds(0.2f, 2f));
        Count("idle");
    }

    private void Tap(string what, Key key) => Hold(what, key, 2);

    private void Hold(string what, Key key, int frames)
    {
        keys.Press(key);
        step(frames);
        keys.Release(key);
        step(2);
        Count(what);
    }

    private int Seconds(float min, float max) => Math.Max(1, (int)((min + (float)_random.NextDouble() * (max - min)) * Harness.SceneHarness.FrameRate));

    private void Count(string what) => Played[what] = Played.GetValueOrDefault(what) + 1;
}
