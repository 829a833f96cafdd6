using System.Numerics;
using Lorestone.Engine.Core;
using Lorestone.Engine.Runtime;
using Lorestone.Game.Tests.Harness;

namespace Lorestone.Game.Tests.Regions;

/// <summary>What every region's bot needs: finding scene objects and standing in for a region not built yet.</summary>
public abstract class RegionBot
{
    /// <summary>An object of the scene by path, also an inactive one.</summary>
    public static SceneObject Obj(string path) => Objects.Find("/Startup")!.Scene!.FindByPath(path) ?? throw new InvalidOperationException("no object " + path);

    /// <summary>A plain room under the next region's name, while that region is not in content/ yet.</summary>
    protected static void AddStandIn(SceneHarness h, string nextScene)
    {
        if (!h.Content.HasScene(nextScene))
            h.Runner.Runtime.Scenes.AddSource(new CodeSceneSource().Add(nextScene, scene => _ = new SceneObject("Stand-in room", scene)));
    }

    /// <summary>Walks to the stone, opens it, waits for its text and closes it again with the action.</summary>
    protected static void ReadStone(SceneHarness h, string path)
    {
        var stone = h.Get<Lorestone.Game.Lore.Lorestone>(path);
        float x = stone.Transform.Position.X;
        var dir = h.Position.X < x ? Vector2.UnitX : -Vector2.UnitX;
        h.Press("Run");
        Assert.True(h.MoveUntil(dir, () => MathF.Abs(h.Position.X - x) < 1.5f, 30f), $"ran up to {path} ({h.Position})");
        h.Release("Run");
        Assert.True(h.MoveUntil(dir, () => MathF.Abs(h.Position.X - x) < 0.15f && h.States.CurrentInteractable != null, 10f), $"walked up to {path} ({h.Position})");
        h.StopMoving();
        h.Run(0.3f);
        h.Tap("Action");
        Assert.True(h.RunUntil(() => stone.IsActive, 20f), path + " opened and its text was shown");
        Assert.False(string.IsNullOrEmpty(stone.FullText));
        Assert.True(h.RunUntil(() => h.States.CurrentInteractable != null, 2f), "the open stone takes the action again");
        h.Tap("Action");
        Assert.True(h.RunUntil(() => !stone.IsActive && !stone.IsInAnimation, 10f), path + " closed");
        h.Run(0.3f);
    }

    /// <summary>Runs right until the character stops moving; true when it never got past the given x.</summary>
    protected static bool Walled(SceneHarness h, float beyondX)
    {
        h.Press("Run");
        h.Move(Vector2.UnitX);
        float last = h.Position.X;
        for (int i = 0; i < 60; i++)
        {
            h.Run(0.25f);
            if (h.Position.X > beyondX || MathF.Abs(h.Position.X - last) < 0.01f) break;
            last = h.Position.X;
        }
        h.Release("Run");
        h.StopMoving();
        h.Step(1);
        return h.Position.X <= beyondX;
    }

    /// <summary>Walks to the interactable at x and stands there, in its reach.</summary>
    protected static void WalkToInteract(SceneHarness h, float x)
    {
        var dir = h.Position.X < x ? Vector2.UnitX : -Vector2.UnitX;
        Assert.True(h.MoveUntil(dir, () => MathF.Abs(h.Position.X - x) < 0.2f && h.States.CurrentInteractable != null, 15f), $"walked to the piece at {x} ({h.Position})");
        h.StopMoving();
        h.Run(0.3f);
    }
}
