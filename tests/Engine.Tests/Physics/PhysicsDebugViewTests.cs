using Lorestone.Engine.Core;
using Lorestone.Engine.Desktop.Physics;
using Lorestone.Engine.Physics;
using Lorestone.Engine.Runtime;
using Lorestone.Engine.Runtime.Headless;
using RColor = Raylib_cs.Color;

namespace Lorestone.Engine.Tests.Physics;

/// <summary>
/// The debug view draws through its painter (a tool records what the window would show): outlines,
/// trigger fills, body crosses, the last step's rays and the label, at the mapped window positions.
/// </summary>
public sealed class PhysicsDebugViewTests
{
    private sealed class Painted : IDebugPainter
    {
        public readonly List<(string Kind, Vector2 A, Vector2 B, float Size, string? Text)> Shapes = new();
        public int Height => 720;
        public void Line(Vector2 from, Vector2 to, RColor color) => Shapes.Add(("line", from, to, 0, null));
        public void ThickLine(Vector2 from, Vector2 to, float thickness, RColor color) => Shapes.Add(("thick", from, to, thickness, null));
        public void Disc(Vector2 center, float radius, RColor color) => Shapes.Add(("disc", center, default, radius, null));
        public void Ring(Vector2 center, float radius, RColor color) => Shapes.Add(("ring", center, default, radius, null));
        public void Triangle(Vector2 a, Vector2 b, Vector2 c, RColor color) => Shapes.Add(("triangle", a, b, 0, null));
        public void Text(string text, int x, int y, int size, RColor color) => Shapes.Add(("text", new Vector2(x, y), default, size, text));
    }

    // 10 pixels a unit, the world origin at (100, 100), y up.
    private sealed class TenPixels : IWorldToScreen
    {
        public float PixelsPerUnit => 10f;
        public Vector2 ToScreen(Vector2 world) => new(100 + world.X * 10, 100 - world.Y * 10);
    }

    private static (HeadlessRunner Runner, Painted Painted, PhysicsDebugView View) World(bool development, bool shown)
    {
        var runner = new HeadlessRunner(new RuntimeOptions { LogToConsole = false, DevelopmentBuild = development }, frameSeconds: 1f / 30f);
        StandardSystems.AddTo(runner.Runtime);
        runner.Context.RequireSystem<PhysicsSystem>().Settings.ShowDebugView = shown;
        var floor = new SceneObject("Floor");
        floor.AddComponent<BoxCollider>().Size = new Vector2(4, 2);
        var area = new SceneObject("Area");
        area.Transform.Position = new Vector3(5, 0, 0);
        var trigger = area.AddComponent<BoxCollider>();
        trigger.Size = new Vector2(2, 2);
        trigger.IsTrigger = true;
        var ball = new SceneObject("Ball");
        ball.Transform.Position = new Vector3(0, 5, 0);
        ball.AddComponent<PhysicsBody>().Type = BodyType.Kinematic;
        ball.AddComponent<CircleCollider>().Radius = 0.5f;
        var painted = new Painted();
        var view = new PhysicsDebugView { Painter = painted, Mapping = new TenPixels() };
        view.Attach(runner.Runtime);
        view.RecordRays();
        runner.Step();
        Physics2D.Raycast(new Vector2(-10, 0), Vector2.UnitX, 20f); // hits the floor's left side at x = -2
        runner.Step(); // the step's end makes it a shown ray
        return (runner, painted, view);
    }

    [Fact]
    public void A_shown_view_paints_outlines_fills_crosses_rays_and_the_label_where_the_mapping_puts_them()
    {
        var (runner, painted, view) = World(development: true, shown: true);
        using var _ = runner;
        view.AfterDraw();
        var lines = painted.Shapes.Where(s => s.Kind == "line").Select(s => (s.A, s.B)).ToList();
        // The floor's outline: its four sides between the corners (-2, -1) and (2, 1).
        var corners = new[] { new Vector2(80, 110), new Vector2(120, 110), new Vector2(120, 90), new Vector2(80, 90) };
        for (int i = 0; i < 4; i++)
        {
            var (a, b) = (corners[i], corners[(i + 1) % 4]);
            Assert.Contains(lines, l => (Near(l.A, a) && Near(l.B, b)) || (Near(l.A, b) && Near(l.B, a)));
        }
        // The trigger is filled (two triangles for a box); the ball is a ring of 5 pixels with its cross at (100, 50).
        Assert.Equal(2, painted.Shapes.Count(s => s.Kind == "triangle"));
        Assert.Contains(painted.Shapes, s => s.Kind == "ring" && Near(s.A, new Vector2(100, 50)) && Math.Abs(s.Size - 5f) < 0.01f);
        Assert.Contains(lines, l => Near(l.A, new Vector2(96, 50)) && Near(l.B, new Vector2(104, 50)));
        // The ray from x = -10 to its hit, with a dot where it hit.
        Assert.Contains(lines, l => Near(l.A, new Vector2(0, 100)) && Near(l.B, new Vector2(80, 100)));
        Assert.Contains(painted.Shapes, s => s.Kind == "disc" && Near(s.A, new Vector2(80, 100)));
        var label = Assert.Single(painted.Shapes, s => s.Kind == "text");
        Assert.Equal(new Vector2(20, 720 - 34), label.A);
        Assert.Equal("physics (F3)  bodies 1  colliders 3  contacts 0  rays 1", label.Text);
    }

    [Theory]
    [InlineData(true, false)]
    [InlineData(false, true)]
    public void Nothing_is_painted_unless_shown_in_a_development_build(bool development, bool shown)
    {
        var (runner, painted, view) = World(development, shown);
        using var _ = runner;
        view.AfterDraw();
        Assert.Empty(painted.Shapes);
    }

    private static bool Near(Vector2 a, Vector2 b) => Vector2.Distance(a, b) < 0.05f;
}
