/*
 * Builds the whole demo in one call to Build: it loads two animator controllers and a timeline,
 * sets out the backdrop, then assembles the elevator, the symbols and the crystals as small object
 * trees. Shape makes filled outlines and Glow makes additive sprites; Build parents their results
 * and attaches the animators. After that the motion comes from AnimationDemoElevatorLoop,
 * AnimationDemoSymbol and AnimationDemoChime, which look up or are handed what Build put in place,
 * and from the looping TimelinePlayer.
 */
using Lorestone.Engine.Animation;
using Lorestone.Engine.Content;
using Lorestone.Engine.Core;
using Lorestone.Engine.Rendering;
using Lorestone.Engine.Timeline;

namespace Lorestone.Showcase;

/// <summary>
/// A cave corner driven by animators and a timeline from <c>content/</c>: the elevator rides down
/// (its controller), three symbol displays flip and swap colour through their animation events,
/// and the crystal timeline wakes the crystals (material glow), raises a beam and rings a chime on
/// each marker.
/// </summary>
public sealed class AnimationDemo : IDemoScene
{
    public string Name => "Animation";

    public void Build(Scene scene, ContentLoader content)
    {
        var rs = EngineContext.Require().RequireSystem<RenderSystem>();
        var loader = new AnimationAssetLoader(content.Root);
        var timelines = new TimelineAssetLoader(loader);
        var elevatorController = loader.LoadController("animation/Elevator.animator.yaml");
        var symbolController = loader.LoadController("animation/Symbol.animator.yaml");
        var crystals = timelines.Load("timelines/CaveCrystals.timeline.yaml");
        // The loader keeps its errors in a list, so they are read only after the loads above.
        foreach (var e in loader.Errors) Log.Error(e, this);

        var camObj = new SceneObject("Main Camera", scene) { Tag = Camera.MainCameraTag };
        camObj.Transform.Position = new Vector3(0, 0.6f, -10);
        var cam = camObj.AddComponent<Camera>();
        cam.FieldOfView = 40f;
        cam.BackgroundColor = Color.FromHex("#06141C");
        new SceneObject("Post", scene).AddComponent<PostProcessVolume>().Profile = new PostProcessProfile();

        Shape(scene, "Far wall", new Vector3(0, 0, 12), new[] { new Vector2(-16, -6), new Vector2(16, -6), new Vector2(16, 4), new Vector2(9, 6), new Vector2(3, 3.6f), new Vector2(-2, 6.5f), new Vector2(-9, 4.2f), new Vector2(-16, 6) },
            "#14424F", "#0A1F27", "#0E3440", -3);
        Shape(scene, "Ground", new Vector3(0, -3f, 0), new[] { new Vector2(-12, -3), new Vector2(12, -3), new Vector2(12, 0.3f), new Vector2(7, 0.5f), new Vector2(2, 0), new Vector2(-3, 0.2f), new Vector2(-7, 0), new Vector2(-12, 0.2f) },
            "#0B2129", "#071419", "#7FD9D0", 0);

        // The elevator: a shaft, and a cabin that its animator brings down from above.
        var shaft = Shape(scene, "Shaft", new Vector3(-5.2f, -2.8f, 0.5f), Rect(1.9f, 12f), "#0E3440", "#0A1F27", "#14424F", -1);
        shaft.GetComponent<VectorShapeRenderer>()!.RimWidth = 0f;
        var elevator = new SceneObject("Elevator", scene);
        elevator.Transform.Position = new Vector3(-5.2f, -2.65f, 0);
        var cabin = Shape(scene, "Cabin", Vector3.Zero, new[] { new Vector2(-0.8f, 0), new Vector2(0.8f, 0), new Vector2(0.8f, 1.9f), new Vector2(0, 2.2f), new Vector2(-0.8f, 1.9f) },
            "#1C4F5B", "#0F2A33", "#7FD9D0", 1);
        // With keepWorld false the position given to Shape counts as local: the cabin's zero puts
        // it on the elevator's own origin, and the lamp's 1.55 below is measured up from the cabin
        // floor.
        cabin.Transform.SetParent(elevator.Transform, keepWorld: false);
        var lamp = Glow(scene, rs, "Lamp", new Vector3(0, 1.55f, -0.1f), 0.5f, "#6FF2E0", 2, 1.4f);
        lamp.Transform.SetParent(cabin.Transform, keepWorld: false);
        elevator.AddComponent<Animator>().Controller = elevatorController;
        // The loop looks up the Animator on its own object, so both sit on the elevator. It first
        // triggers the ride 0.3 s after starting and then every 9 s.
        elevator.AddComponent<AnimationDemoElevatorLoop>();

        // Three symbol displays that flip and change colour.
        var colors = new[] { Color.FromHex("#6FF2E0"), Color.FromHex("#B48CFF"), Color.FromHex("#FFF1C9") };
        for (int i = 0; i < 3; i++)
        {
            var symbol = new SceneObject("Symbol" + i, scene);
            symbol.Transform.Position = new Vector3(-1.6f + i * 1.6f, 1.1f, 0);
            var face = Glow(scene, rs, "Sprite", Vector3.Zero, 1.1f, "#6FF2E0", 3, 0.3f);
            face.Transform.SetParent(symbol.Transform, keepWorld: false);
            // Replaces the colour given to Glow and has to agree with FirstColor below, because a
            // flip moves on to the next entry: symbol 2 starts with colors[2] and turns to
            // colors[0].
            face.GetComponent<SpriteRenderer>()!.Color = colors[i];
            symbol.AddComponent<Animator>().Controller = symbolController;
            var flip = symbol.AddComponent<AnimationDemoSymbol>();
            // Staggers the first flips at 0.6, 1.05 and 1.5 s. The interval after that is the same
            // for all three, so they keep turning one after another.
            flip.Delay = 0.6f + i * 0.45f;
            flip.Colors = colors;
            flip.FirstColor = i;
            Shape(scene, "Plinth" + i, new Vector3(-1.6f + i * 1.6f, -2.9f, 0.2f), new[] { new Vector2(-0.35f, 0), new Vector2(0.35f, 0), new Vector2(0.2f, 3.3f), new Vector2(-0.2f, 3.3f) },
                "#14424F", "#0A1F27", "#7FD9D0", -1);
        }

        // The crystal cluster, played by its timeline on a loop.
        var cluster = new SceneObject("Crystals", scene);
        cluster.Transform.Position = new Vector3(4.6f, -2.2f, 0);
        var rings = new SpriteRenderer[3];
        for (int i = 0; i < 3; i++)
        {
            // Relative to the cluster, once parented below. The middle crystal is raised by 0.7 to
            // y 1.1, which with the cluster at -2.2 puts it at -1.1 in the world.
            var at = new Vector3(-1.1f + i * 1.1f, 0.4f + (i == 1 ? 0.7f : 0f), 0);
            var c = Glow(scene, rs, "Crystal" + i, at, i == 1 ? 1.5f : 1.1f, i == 1 ? "#B48CFF" : "#6FF2E0", 4, 0.5f);
            c.Transform.SetParent(cluster.Transform, keepWorld: false);
            var ring = Glow(scene, rs, "Ring" + i, at, 0.5f, "#6FF2E0", 3, 0.6f);
            ring.Transform.SetParent(cluster.Transform, keepWorld: false);
            // The chime uses a marker's value as the index into this array, so the order must
            // follow the crystals: value 1 sends out the ring on the middle one.
            rings[i] = ring.GetComponent<SpriteRenderer>()!;
            // Invisible until a chime sets the alpha to 0.9 and fades it back to 0.
            rings[i].Color = rings[i].Color.WithAlpha(0f);
        }
        var beam = Glow(scene, rs, "Beam", new Vector3(0, 2.6f, 0.1f), 1f, "#9CF6FF", 2, 0.7f);
        // Replaces the even scale set by Glow, stretching the round orb into a thin column.
        beam.Transform.LocalScale = new Vector3(0.35f, 5f, 1f);
        beam.Transform.SetParent(cluster.Transform, keepWorld: false);
        beam.SetActive(false);
        cluster.AddComponent<AnimationDemoChime>().Rings = rings;
        var player = cluster.AddComponent<TimelinePlayer>();
        player.Timeline = crystals;
        player.WrapMode = TimelineWrapMode.Loop;
        // Play comes last, when the timeline, the wrap mode and the chime with its rings are all
        // set.
        player.Play(); // built in code, the player is already switched on: start it here
    }

    /// <summary>
    /// A rectangle standing on its origin: x runs from -w/2 to w/2 and y from 0 to h, so the shaft,
    /// placed at y -2.8 with height 12, reaches up to 9.2.
    /// </summary>
    private static Vector2[] Rect(float w, float h) => new[] { new Vector2(-w / 2, 0), new Vector2(w / 2, 0), new Vector2(w / 2, h), new Vector2(-w / 2, h) };

    private static SceneObject Shape(Scene scene, string name, Vector3 at, Vector2[] outline, string top, string bottom, string rim, int order)
    {
        var o = new SceneObject(name, scene);
        o.Transform.Position = at;
        var s = o.AddComponent<VectorShapeRenderer>();
        s.SetOutline(outline);
        s.FillTop = Color.FromHex(top);
        s.FillBottom = Color.FromHex(bottom);
        s.RimColor = Color.FromHex(rim);
        s.SortingOrder = order;
        return o;
    }

    /// <summary>
    /// Makes a new material on each call, so that the emission of one glow can change without
    /// touching the others.
    /// </summary>
    private static SceneObject Glow(Scene scene, RenderSystem rs, string name, Vector3 at, float size, string color, int order, float emission = 0.8f)
    {
        var o = new SceneObject(name, scene);
        o.Transform.Position = at;
        o.Transform.LocalScale = new Vector3(size, size, 1);
        var r = o.AddComponent<SpriteRenderer>();
        r.Sprite = rs.LoadSprite("art/glow.svg#orb", 128f);
        r.Color = Color.FromHex(color);
        r.Blend = BlendMode.Additive;
        r.SharedMaterial = new Material("glow") { Name = "Glow" };
        r.Material.SetColor("_EmissionColor", new Color(emission, emission, emission));
        r.SortingLayerName = "Effects";
        r.SortingOrder = order;
        return o;
    }
}
