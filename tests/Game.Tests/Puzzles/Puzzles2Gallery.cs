using System.Numerics;
using Lorestone.Engine.Core;
using Lorestone.Game.Core;
using Lorestone.Game.Tests.Harness;

namespace Lorestone.Game.Tests.Puzzles;

/// <summary>The second puzzles gallery under the harness: walking, running and striking by action only.</summary>
public sealed class Puzzles2Gallery : IDisposable
{
    public const string Scene = "95_GalleryPuzzles2";

    public Puzzles2Gallery(Player player = Player.Oska)
    {
        H = new SceneHarness(Scene, player);
        H.Settle();
    }

    public SceneHarness H { get; }

    /// <summary>Walks (or runs) toward x until the character is within a small distance of it.</summary>
    public bool GoTo(float x, bool run = false, float seconds = 15f)
    {
        if (run) H.Press("Run");
        var dir = x > H.Position.X ? Vector2.UnitX : -Vector2.UnitX;
        bool ok = H.MoveUntil(dir, () => MathF.Abs(H.Position.X - x) < 0.15f, seconds);
        if (run) H.Release("Run");
        H.Run(0.3f);
        return ok;
    }

    /// <summary>Walks to x and presses the action button there.</summary>
    public void UseAt(float x)
    {
        Assert.True(GoTo(x), $"the character did not reach x={x}; it stands at {H.Position}");
        H.Tap("Action");
        H.Step(2);
    }

    /// <summary>Climbs out of the run-floor pit by its step on the left.</summary>
    public void ClimbOutOfPit()
    {
        Assert.True(GoTo(16.3f), "the character could not walk to the pit's step");
        for (int tries = 0; tries < 4 && H.Position.Y < -0.2f; tries++)
        {
            H.Move(-Vector2.UnitX);
            H.Tap("Jump");
            H.Run(0.7f);
            H.StopMoving();
            H.Run(0.3f);
        }
        Assert.True(H.Position.Y > -0.1f, $"the character is still in the pit at {H.Position}");
    }

    public void Dispose() => H.Dispose();
}
