using Lorestone.Engine.Cameras;
using Lorestone.Engine.Core;
using Lorestone.Engine.Physics;
using Lorestone.Engine.Rendering;
using Lorestone.Engine.UI;
using Lorestone.Game.Puzzles;

namespace Lorestone.Game.Debug;

/// <summary>
/// Photographs a scene's whole playable extent for a level overview: after the opening has settled
/// it takes the main camera from the follow rig, points it straight at the playing plane from a
/// distance that shows the level's height, and steps it along the level one screen width at a time,
/// saving one picture per step. It then knows where the checkpoints, puzzles and lorestones fall in
/// the pictures put side by side, and asks the game to quit.
/// </summary>
public sealed class LevelOverview : Behaviour
{
    /// <summary>Where the pictures go (one file per step).</summary>
    public string Folder = "";

    /// <summary>Frames to let the opening and the loading screen pass before the first picture.</summary>
    public int WarmupFrames = 240;

    /// <summary>The least height of the level shown, in world units.</summary>
    public float MinimumHeight = 9f;

    private static readonly Type[] PuzzleTypes =
    [
        typeof(ForceFieldPuzzle), typeof(Wheel), typeof(ChimePuzzle), typeof(Dialplate), typeof(Dualplate),
        typeof(CompFlyPuzzle), typeof(RunPuzzle), typeof(SimilarHandler), typeof(TimerDoor), typeof(FlorestPillarState), typeof(FlorestWheelState), typeof(World.SyncAnimation),
    ];

    // Decoration nearer the camera than this is left out of the pictures.
    private const float ForegroundZ = -0.5f;

    // Units of ground shown beyond the first and the last labelled place.
    private const float PlaceMargin = 8f;

    private readonly List<string> _tiles = new();
    private readonly List<OverviewLabel> _labels = new();
    private readonly List<(Vector3 World, string Text, string Kind)> _places = new();
    private Camera? _camera;
    private float _left, _width, _centreY, _distance;
    private int _count, _frame, _shot;

    /// <summary>The pictures taken, left to right.</summary>
    public IReadOnlyList<string> Tiles => _tiles;

    /// <summary>The labelled places, in pixels of the pictures put side by side.</summary>
    public IReadOnlyList<OverviewLabel> Labels => _labels;

    /// <summary>True once every picture was asked for.</summary>
    public bool Done { get; private set; }

    /// <summary>The level's extent in world units (left, right, bottom, top of what is shown).</summary>
    public (float Left, float Right, float Bottom, float Top) Extent { get; private set; }

    protected override void OnLateUpdate()
    {
        if (Done) return;
        if (++_frame < WarmupFrames) return;
        if (_camera == null && !Plan()) { Done = true; App.Quit(); return; }
        if (_shot == _count)
        {
            Done = true;
            App.Quit();
            return;
        }
        Aim(_shot);
        string path = Path.Combine(Folder, $"tile{_shot:D3}.png");
        _tiles.Add(path);
        App.CaptureScreenshot(path);
        _shot++;
    }

    private bool Plan()
    {
        _camera = Camera.Main;
        if (_camera == null)
        {
            Log.Error("The scene has no main camera to take the overview with.", this);
            return false;
        }
        foreach (var brain in Objects.FindAll<CameraBrain>()) brain.Enabled = false;
        foreach (var canvas in Objects.FindAll<Canvas>()) canvas.Enabled = false;
        // What stands between the camera and the playing plane (grass, branches) would cover the layout.
        foreach (var r in Objects.FindAll<Renderer>())
            if (r.Transform.Position.Z < ForegroundZ) r.Enabled = false;

        // The playing ground: every solid collider on the floor layer.
        int floor = Layers.NameToLayer("Floor");
        float left = float.MaxValue, right = float.MinValue;
        foreach (var c in Objects.FindAll<Collider>())
        {
            if (c.IsTrigger || c.SceneObject.Layer != floor) continue;
            var b = c.Bounds;
            left = MathF.Min(left, b.Min.X);
            right = MathF.Max(right, b.Max.X);
        }

        foreach (var cp in Objects.FindAll<DebugCheckpoint>()) _places.Add((cp.Transform.Position, cp.Label, "checkpoint"));
        foreach (var stone in Objects.FindAll<Lore.Lorestone>()) _places.Add((stone.Transform.Position, stone.SceneObject.Name, "lorestone"));
        foreach (var type in PuzzleTypes)
            foreach (var o in Objects.FindAll<Component>())
                if (o.GetType() == type) _places.Add((o.Transform.Position, o.SceneObject.Name, "puzzle"));
        if (Startup.GameService.Instance?.CharacterStatesIfAny is { } states) _places.Add((states.Transform.Position, "start", "start"));

        // Floors far from every labelled place (a mirror world off to one side) are not the level's run.
        if (_places.Count > 0)
        {
            float first = float.MaxValue, last = float.MinValue;
            foreach (var p in _places) { first = MathF.Min(first, p.World.X); last = MathF.Max(last, p.World.X); }
            left = left > right ? first - PlaceMargin : MathF.Max(left, first - PlaceMargin);
            right = right < first - PlaceMargin ? last + PlaceMargin : MathF.Min(right, last + PlaceMargin);
        }
        if (left > right) left = right = 0f;
        float bottom = float.MaxValue, top = float.MinValue;
        foreach (var p in _places)
        {
            if (p.World.X < left || p.World.X > right) continue;
            bottom = MathF.Min(bottom, p.World.Y);
            top = MathF.Max(top, p.World.Y);
        }
        if (bottom > top) bottom = top = 0f;
        float height = MathF.Max(MinimumHeight, top - bottom + 5f);
        _centreY = (bottom + top) * 0.5f + 1f;
        _distance = height * 0.5f / MathF.Tan(_camera.FieldOfView * 0.5f * MathF.PI / 180f);
        _left = left;
        _width = height * _camera.Aspect;
        _count = Math.Max(1, (int)MathF.Ceiling((right - left) / _width));
        Extent = (left, right, _centreY - height * 0.5f, _centreY + height * 0.5f);
        Log.Info($"Overview of {right - left:0.#} units in {_count} pictures, {height:0.#} units high.", this);

        // Where each place falls in the pictures side by side.
        float screenWidth = App.ScreenWidth;
        foreach (var (world, text, kind) in _places)
        {
            int tile = Math.Clamp((int)((world.X - _left) / _width), 0, _count - 1);
            Aim(tile);
            var s = _camera.WorldToScreenPoint(world);
            _labels.Add(new OverviewLabel(new Vector2(tile * screenWidth + s.X, s.Y), text, kind));
        }
        return true;
    }

    private void Aim(int tile)
    {
        var t = _camera!.Transform;
        t.Rotation = 0f;
        t.Position = new Vector3(_left + (tile + 0.5f) * _width, _centreY, -_distance);
    }
}
