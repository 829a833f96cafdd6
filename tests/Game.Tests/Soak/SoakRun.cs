using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using System.Text;
using Lorestone.Engine.Audio;
using Lorestone.Engine.Core;
using Lorestone.Engine.Tweening;
using Lorestone.Game.Core;
using Lorestone.Game.Startup;
using Lorestone.Game.Tests.Harness;

namespace Lorestone.Game.Tests.Soak;

/// <summary>
/// One scene played by the random player for a stretch of game time, headless. Every frame the character's
/// position is checked, every second every object's, and every few seconds the counts are read. When the
/// scene hands over to another (the intro ends, the title starts a game) the scene is loaded again, so
/// the whole stretch is spent on it and a leak across its loads shows too.
/// </summary>
public sealed class SoakRun
{
    private const float SampleSeconds = 5f;
    private readonly List<SoakCounts> _samples = new();
    private readonly List<string> _faults = new();
    private readonly List<string> _errors = new();

    /// <param name="setUp">runs once the scene is loaded (a probe of the soak's own checks)</param>
    public SoakRun(string scene, Player player, int seed, float gameSeconds, Action? setUp = null)
    {
        Scene = scene;
        Seed = seed;
        var clock = Stopwatch.StartNew();
        using var h = new SceneHarness(scene, player);
        // Every error line, with where the character stood: the log keeps only its latest lines.
        h.Runner.Context.Log.LineWritten += e =>
        {
            if (e.Level != LogLevel.Error || _errors.Count >= 50) return;
            var at = GameService.Instance?.CharacterStatesIfAny?.Transform.Position;
            _errors.Add(at is { } p ? $"{e.Message} (at {h.Time:0.0} s, the character at {p.X:0.00}, {p.Y:0.00})" : $"{e.Message} (at {h.Time:0.0} s)");
        };
        setUp?.Invoke();
        var player_ = new SoakPlayer(seed, h.Keyboard, frames => Step(h, frames));
        Player = player_;
        _end = h.Time + gameSeconds;
        _nextSample = h.Time + SampleSeconds;
        while (h.Time < _end && _faults.Count < 20) player_.PlayOne();
        h.Keyboard.ReleaseAll();
        Frames = _frames;
        WallSeconds = clock.Elapsed.TotalSeconds;
    }

    private float _end, _nextSample, _nextWalk;
    private int _frames;

    public string Scene { get; }
    public int Seed { get; }
    public SoakPlayer Player { get; }
    public int Frames { get; }
    public int Reloads { get; private set; }
    public double WallSeconds { get; }
    public IReadOnlyList<SoakCounts> Samples => _samples;
    public IReadOnlyList<string> Faults => _faults;
    public IReadOnlyList<string> Errors => _errors;

    private void Step(SceneHarness h, int frames)
    {
        for (int i = 0; i < frames && h.Time < _end; i++)
        {
            h.Step();
            _frames++;
            if (Scenes.ActiveSceneName != Scene && !h.Runner.Runtime.Scenes.IsLoadPending)
            {
                h.Keyboard.ReleaseAll();
                Reloads++;
                if (!h.Runner.Runtime.Scenes.LoadNow(Scene)) { _faults.Add($"{Scene} did not load again at {h.Time:0.0} s"); return; }
            }
            if (GameService.Instance?.CharacterStatesIfAny is { } states && !Finite(states.Transform.Position))
                _faults.Add($"the character stands at {states.Transform.Position} at {h.Time:0.00} s");
            if (h.Time >= _nextWalk) { _nextWalk = h.Time + 1f; CheckEveryPosition(h.Time); }
            if (h.Time >= _nextSample) { _nextSample = h.Time + SampleSeconds; _samples.Add(Read(h.Time)); }
        }
    }

    private void CheckEveryPosition(float time)
    {
        foreach (var scene in EngineContext.Require().Graph.LoadedScenes)
            foreach (var root in scene.RootObjects) Walk(root.Transform, time, countOnly: false);
    }

    private int Walk(Transform t, float time, bool countOnly)
    {
        int n = 1;
        if (!countOnly && !Finite(t.Position) && _faults.Count < 20) _faults.Add($"{t.SceneObject.Name} stands at {t.Position} at {time:0.00} s");
        foreach (var child in t.Children) n += Walk(child, time, countOnly);
        return n;
    }

    private SoakCounts Read(float time)
    {
        var context = EngineContext.Require();
        int objects = 0;
        foreach (var scene in context.Graph.LoadedScenes)
            foreach (var root in scene.RootObjects) objects += Walk(root.Transform, time, countOnly: true);
        var tweens = context.GetSystem<TweenSystem>();
        return new SoakCounts(time, objects, context.Graph.LiveComponentCount,
            (tweens?.LiveTweens ?? 0) + (tweens?.LiveSequences ?? 0), context.Routines.Count, Audio.System?.ActiveInstances ?? 0);
    }

    private static bool Finite(Vector3 p) => float.IsFinite(p.X) && float.IsFinite(p.Y) && float.IsFinite(p.Z);

    /// <summary>
    /// The counts that keep growing: after the first fifth (the opening), the run is cut in quarters, and
    /// a count grows when each quarter's lowest value stands above the highest of the quarter before.
    /// Coming and going with play is fine, and so is one step up when the scene moves on (the credits
    /// start, a menu page opens); a floor that rises all the way is not.
    /// </summary>
    public IEnumerable<string> Growing()
    {
        var steady = _samples.Skip(_samples.Count / 5).ToList();
        if (steady.Count < 8) yield break;
        int quarter = steady.Count / 4;
        for (int k = 0; k < SoakCounts.Names.Length; k++)
        {
            var floors = new int[4];
            var peaks = new int[4];
            for (int q = 0; q < 4; q++)
            {
                var part = steady.Skip(q * quarter).Take(q == 3 ? steady.Count - 3 * quarter : quarter).Select(s => s[k]).ToList();
                floors[q] = part.Min();
                peaks[q] = part.Max();
            }
            if (floors[1] > peaks[0] && floors[2] > peaks[1] && floors[3] > peaks[2])
                yield return $"{SoakCounts.Names[k]}: every quarter above the last (lowest per quarter {string.Join(", ", floors)})";
        }
    }

    /// <summary>One line of figures: the counts at the first steady sample, at the end and at their highest.</summary>
    public string Report()
    {
        var sb = new StringBuilder();
        var inv = CultureInfo.InvariantCulture;
        sb.Append(inv, $"{Scene} seed {Seed}: {Frames} frames, {Frames / Harness.SceneHarness.FrameRate / 60f:0.0} game min, {WallSeconds:0.0} s wall, {Reloads} reloads, {Errors.Count} errors, {Faults.Count} faults");
        if (_samples.Count > 0)
        {
            var first = _samples[Math.Min(_samples.Count - 1, _samples.Count / 5)];
            var last = _samples[^1];
            for (int k = 0; k < SoakCounts.Names.Length; k++)
                sb.Append(inv, $"; {SoakCounts.Names[k]} {first[k]}->{last[k]} (max {_samples.Max(s => s[k])})");
        }
        sb.Append("; actions ").Append(string.Join(", ", Player.Played.OrderBy(p => p.Key).Select(p => $"{p.Key} {p.Value}")));
        return sb.ToString();
    }
}
