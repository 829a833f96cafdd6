namespace Lorestone.Game.Sequences;

/// <summary>The editor's picker of action kinds.</summary>
public sealed class ActionSelector
{
    /// <summary>One entry per kind, in the picker's order, each with a freshly created action.</summary>
    public List<ActionChoice> GetActionList() =>
    [
        new("Activate Object", new ActivateObjectAction()),
        new("Trigger Event Action", new TriggerEventAction()),
        new("Wait Action", new WaitAction()),
        new("Character Move Action", new CharacterMoveAction()),
        new("Block Player Input Action", new BlockPlayerInputAction()),
        new("Animation Action", new StartAnimationAction()),
        new("Start Spine Animation", new StartSpineAnimation()),
        new("Release Spine Block", new ReleaseSpineAnimationBlock()),
        new("Camera Move Action", new CameraMoveAction()),
        new("Camera Zoom Action", new CameraZoomAction()),
        new("Camera Shake Action", new CameraShakeAction()),
        new("Sound Action", new SoundAction()),
        new("FMOD Parameter Trigger", new FMODParameterTriggerAction()),
        new("Set Material Property", new SetMaterialPropertyAction()),
        new("Reset State Object", new ResetStateAction()),
        new("Sequence Action", new SequenceAction()),
        new("Timeline Action", new TimelineAction()),
    ];
}
