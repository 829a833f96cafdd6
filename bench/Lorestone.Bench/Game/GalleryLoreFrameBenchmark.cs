using System.Numerics;
using BenchmarkDotNet.Attributes;
using Lorestone.Engine.Core;
using Lorestone.Engine.Input;
using Lorestone.Game.Core;
using Lorestone.Game.Input;
using Lorestone.Game.Lore;
using Lorestone.Game.Startup;
using Stone = Lorestone.Game.Lore.Lorestone;

namespace Lorestone.Bench.Game;

/// <summary>
/// One frame of the lore gallery on the standard engine, headless: while a stone opens and closes
/// over and over (every character three tweens, the companion in and out of its slot), while the
/// stone stands open with the lore camera drawing, while
/// the credits scroll over the drifting clouds, and while the touch controls run the character.
/// </summary>
[MemoryDiagnoser]
public class GalleryLoreFrameBenchmark
{
    private PlaygroundRun _run = null!;
    private Stone _stone = null!;
    private CreditsController _credits = null!;
    private ScriptedInputDevice _screen = null!;

    [Params("cycle", "open", "credits", "touch")]
    public string Stretch = "cycle";

    [GlobalSetup]
    public void Setup()
    {
        _run = new PlaygroundRun("96_GalleryLore", boot: true);
        _stone = Objects.Find("/Lorestone Forest")!.GetComponent<Stone>()!;
        _credits = Objects.FindFirst<CreditsController>(includeInactive: true)!;
        switch (Stretch)
        {
            case "cycle":
            case "open":
                _run.Place(_stone.Transform.Position.X, 0.01f);
                _run.Frames(30);
                _stone.OnInteract();
                if (Stretch == "open") while (!_stone.IsActive) _run.Frames(1);
                else _run.Frames(120);
                break;
            case "credits":
                _credits.SceneObject.SetActive(true);
                _credits.StartCredits();
                _run.Frames(60);
                break;
            case "touch":
                _screen = ScriptedInputDevice.Touchscreen();
                _run.Runtime.Context.RequireSystem<InputSystem>().AddDevice(_screen);
                HWSettings.Instance!.TouchControls = true;
                _run.Place(-4f, 0.01f);
                _run.Frames(2);
                _screen.Touch(0, new Vector2(220f, 220f));
                _run.Frames(1);
                _screen.Touch(0, new Vector2(300f, 222f));
                _screen.Touch(1, new Vector2(820f, 420f));
                _run.Frames(30);
                break;
        }
    }

    [Benchmark]
    public void Frame()
    {
        switch (Stretch)
        {
            case "cycle":
                // Open, shown, closed, open again: the stone takes input only between its animations.
                if (!_stone.IsInAnimation) _stone.OnInteract();
                break;
            case "credits":
                if (_credits.Finished) _credits.SceneObject.SetActive(false);
                break;
            case "touch":
                if (GameService.Instance!.CharacterStates!.Transform.Position.X > 30f) _run.Place(-4f, 0.01f);
                break;
        }
        _run.Frames(1);
    }

    [GlobalCleanup]
    public void Cleanup() => _run.Dispose();
}
