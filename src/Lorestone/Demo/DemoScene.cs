/*
 * Builds a sun with six moons and a player light out of plain objects. The moons are children of
 * the sun, so DemoOrbiter circles them around it, DemoMover steers the player, and
 * DemoDesktopModule draws whatever carries a DemoShape.
 */
using Lorestone.Engine.Core;

namespace Lorestone.Demo;

/// <summary>A small scene that shows the loop, drawing and input are alive, until the title scene exists.</summary>
public sealed class DemoScene : IDemoScene
{
    /// <summary>
    /// DemoDesktopModule compares the active scene with its own constant of the same value;
    /// changing only one leaves the scene undrawn.
    /// </summary>
    public const string SceneName = "Demo";

    public string Name => SceneName;

    public void Build(Scene scene)
    {
        var sun = new SceneObject("Sun", scene);
        sun.AddComponent<DemoShape>().Set(Color.FromHex("#FFD9A0"), 0.9f);
        sun.Transform.Position = new Vector3(0, 1.2f, 0);

        for (int i = 0; i < 6; i++)
        {
            var moon = new SceneObject($"Moon{i}", scene);
            moon.Transform.SetParent(sun.Transform, keepWorld: false);
            moon.AddComponent<DemoShape>().Set(Color.FromHex(i % 2 == 0 ? "#F08A3C" : "#3CC6C0"), 0.22f);
            var orbit = moon.AddComponent<DemoOrbiter>();
            // Outer moons are also faster: moon 0 has radius 1.8 at 40 degrees per second, moon 5
            // has 3.55 at 100, starting 300 degrees on.
            orbit.Radius = 1.8f + 0.35f * i;
            orbit.DegreesPerSecond = 40f + 12f * i;
            orbit.Phase = 60f * i;
        }

        var player = new SceneObject("Player", scene);
        player.AddComponent<DemoShape>().Set(Color.FromHex("#FFF6E0"), 0.35f);
        player.AddComponent<DemoMover>();
        player.Transform.Position = new Vector3(-4, -2, 0);
    }
}
