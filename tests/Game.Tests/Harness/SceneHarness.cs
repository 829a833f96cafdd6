using Lorestone.Game.Startup;
using System.Numerics;
using Lorestone.Engine.Content;
using Lorestone.Engine.Core;
using Lorestone.Engine.Input;
using Lorestone.Engine.Physics;
using Lorestone.Engine.Runtime;
using Lorestone.Engine.Runtime.Headless;
using Lorestone.Game.Character;
using Lorestone.Game.Core;
using Lorestone.Game.Input;

namespace Lorestone.Game.Tests.Harness;

/// <summary>
/// Runs a real scene from content/ on the standard engine, headless: a scripted keyboard plays by
/// action (press, hold, move for a time), frames are stepped at a fixed rate, and the game's state is
/// exposed for assertions.
/// </summary>
public sealed class SceneHarness : IDisposable
{
    private readonly string _dir;
    private readonly bool _ownsDir;

    /// <summary>Frames per second the harness steps (the physics runs at its own fixed 30 steps a second).</summary>
    public const float FrameRate = 60f;

    /// <param name="profileDir">a folder whose preferences outlive this run (a restart); a fresh one when null</param>
    /// <param name="development">run as a development build (--dev)</param>
    public SceneHarness(string scene, Player player = Player.Oska, string? profileDir = null, bool development = false)
    {
        _ownsDir = profileDir is null;
        _dir = profileDir ?? Directory.CreateTempSubdirectory("lorestone-harness-").FullName;
        Runner = new HeadlessRunner(new RuntimeOptions { PreferencesFile = Path.Combine(_dir, "preferences.json"), LogToConsole = false, RandomSeed = 7, DevelopmentBuild = development }, 1f / FrameRate);
        StandardSystems.AddTo(Runner.Runtime);
        Keyboard = ScriptedInputDevice.Keyboard();
        Mouse = ScriptedInputDevice.Mouse();
        var input = Runner.Context.RequireSystem<InputSystem>();
        input.AddDevice(Keyboard);
        input.AddDevice(Mouse);
        Content = new ContentLoader(ContentLoader.FindRoot() ?? throw new InvalidOperationException("no content folder"));
        Runner.Runtime.Scenes.AddSource(new ContentSceneSource(Content));
        Runner.Runtime.Scenes.SetBuildList(Content.ReadBuildList()); // the game's own order, as the program sets it
        GameBoot.Start(Content); // settings and loading screen, as the game boots
        if (HWSettings.Instance is { } settings) settings.CurrentPlayer = player; // as the start menu's choice would
        if (!Runner.Runtime.Scenes.LoadNow(scene)) throw new InvalidOperationException($"scene '{scene}' did not load: " + string.Join("\n", Errors));
        Runner.Step();
    }

    public HeadlessRunner Runner { get; }
    public ContentLoader Content { get; }
    public ScriptedInputDevice Keyboard { get; }
    public ScriptedInputDevice Mouse { get; }

    public GameService Service => GameService.Instance!;
    public CharacterStates States => Service.CharacterStates!;
    public CharacterMovement Movement => Service.CharacterMovement!;
    public CharacterAnimation Animation => Service.CharacterAnimation!;
    public CharacterActions Actions => Service.CharacterAction!;
    public CharacterClimbing Climbing => States.GetComponent<CharacterClimbing>()!;
    public CharacterSounds Sounds => States.GetComponent<CharacterSounds>()!;
    public GeneralInputHandler Input => Service.InputHandler!;
    public InputActionAsset Asset => Input.GetPlayerInput()!.Actions!;

    /// <summary>The character's position (its feet).</summary>
    public Vector2 Position => new(States.Transform.Position.X, States.Transform.Position.Y);

    /// <summary>Seconds of game time so far.</summary>
    public float Time => GameTime.Time;

    /// <summary>Error lines logged so far.</summary>
    public IEnumerable<string> Errors => Runner.Context.Log.Entries.Where(e => e.Level == LogLevel.Error).Select(e => e.Message);

    /// <summary>A component on a scene object by path.</summary>
    public T Get<T>(string path) where T : class => Objects.Find(path)?.GetComponent<T>() ?? throw new InvalidOperationException($"no {typeof(T).Name} at {path}");

    /// <summary>Steps whole frames.</summary>
    public void Step(int frames = 1) => Runner.Step(frames);

    /// <summary>Steps frames for a time.</summary>
    public void Run(float seconds) => Runner.Step((int)MathF.Round(seconds * FrameRate));

    /// <summary>Steps until the condition holds; false when it did not within the time.</summary>
    public bool RunUntil(Func<bool> condition, float maxSeconds) => Runner.StepUntil(condition, (int)(maxSeconds * FrameRate));

    /// <summary>Waits out the start-up (the speed and step measurements on the rig).</summary>
    public void Settle()
    {
        if (!RunUntil(() => Movement.FinishedSetup && Climbing.Measured, 5f)) throw new InvalidOperationException("the character never finished its set-up");
        Run(0.3f);
    }

    /// <summary>Puts the character somewhere and lets it settle on the ground there.</summary>
    public void Teleport(float x, float y, float settleSeconds = 0.5f)
    {
        var body = States.GetComponent<PhysicsBody>()!;
        States.Transform.Position = new Vector3(x, y, 0f);
        body.MovePosition(new Vector2(x, y));
        Run(settleSeconds);
    }

    /// <summary>Presses an action's button (held until <see cref="Release"/>).</summary>
    public void Press(string action) => Keyboard.PressAction(Asset, action);

    /// <summary>Releases an action's button.</summary>
    public void Release(string action) => Keyboard.ReleaseAction(Asset, action);

    /// <summary>Presses and releases an action's button over a couple of frames.</summary>
    public void Tap(string action)
    {
        Press(action);
        Step(2);
        Release(action);
        Step(1);
    }

    /// <summary>Holds an action's button for a time, then lets go.</summary>
    public void Hold(string action, float seconds)
    {
        Press(action);
        Run(seconds);
        Release(action);
        Step(1);
    }

    /// <summary>Pushes the move action in a direction (until <see cref="StopMoving"/>).</summary>
    public void Move(Vector2 direction) => Keyboard.MoveAction(Asset, "Move", direction);

    /// <summary>Lets go of the move action.</summary>
    public void StopMoving() => Keyboard.MoveAction(Asset, "Move", Vector2.Zero);

    /// <summary>Pushes the move action for a time, then lets go.</summary>
    public void MoveFor(Vector2 direction, float seconds)
    {
        Move(direction);
        Run(seconds);
        StopMoving();
        Step(1);
    }

    /// <summary>Pushes the move action until a condition holds; false when it did not within the time.</summary>
    public bool MoveUntil(Vector2 direction, Func<bool> condition, float maxSeconds)
    {
        Move(direction);
        bool ok = RunUntil(condition, maxSeconds);
        StopMoving();
        Step(1);
        return ok;
    }

    public void Dispose()
    {
        Runner.Dispose();
        if (_ownsDir) try { Directory.Delete(_dir, recursive: true); } catch (IOException) { }
    }
}
