using Lorestone.Engine.Core;
using Lorestone.Engine.Input;

namespace Lorestone.Demo;

/// <summary>Moves by the "Move" action of the game's input asset (keyboard, arrows or a pad's stick and d-pad).</summary>
public sealed class DemoMover : Behaviour
{
    public const string InputAssetPath = "input/Default.input.yaml";

    public float Speed = 4f;

    /// <summary>The wanted direction this frame (x right, y up).</summary>
    public Vector2 InputVector { get; set; }

    protected override void OnCreate()
    {
        // The scene file gives the object its player input; a demo built in code gets one here.
        var input = GetComponent<PlayerInput>();
        if (input is null)
        {
            input = SceneObject.AddComponent<PlayerInput>();
            input.SetActions(InputAssetFiles.Load(InputAssetPath));
        }
        input.ControlsChanged += p => Log.Info($"The light is now steered with {p.CurrentSchemeName} ({p.FindAction("Move")?.GetBindingDisplayString()})", this);
    }

    /// <summary>Receiver of the "Move" action.</summary>
    public void OnMove(InputValue value) => InputVector = value.ReadVector2();

    protected override void OnUpdate()
    {
        var d = InputVector.LengthSquared() > 1f ? Vector2.Normalize(InputVector) : InputVector;
        var p = Transform.Position;
        Transform.Position = new Vector3(
            Math.Clamp(p.X + d.X * Speed * GameTime.DeltaTime, -9f, 9f),
            Math.Clamp(p.Y + d.Y * Speed * GameTime.DeltaTime, -4.5f, 4.5f),
            p.Z);
    }
}
