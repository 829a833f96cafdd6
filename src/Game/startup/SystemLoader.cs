using Lorestone.Engine.Core;
using Lorestone.Engine.Input;
using Lorestone.Game.Core;

namespace Lorestone.Game.Startup;

/// <summary>
/// Makes sure the persistent input and sound objects exist, whichever scene the game starts in:
/// it copies each template whose object is missing, then removes itself.
/// </summary>
[ExecutionOrder(-1)]
public sealed class SystemLoader : Behaviour
{
    /// <summary>Name given to the created input object.</summary>
    public const string InputObjectName = "---------| INPUT |---------";

    /// <summary>Name given to the created sound object.</summary>
    public const string SoundObjectName = "---------| Sound |---------";

    /// <summary>Template of the input object (player input, device detection, input routing).</summary>
    public SceneObject? InputHandler;

    /// <summary>Template of the sound object (sound manager and global sounds).</summary>
    public SceneObject? SoundManager;

    protected override void OnCreate()
    {
        // Looks through objects not created yet too: this runs before the rest of its own scene.
        if (Objects.FindFirst<PlayerInput>(includeInactive: true) is null)
        {
            if (InputHandler is not null) SceneObject.Copy(InputHandler).Name = InputObjectName;
            else Log.Warning("There is no input object and no input template to create one from", this);
        }
        if (SoundManager is not null && Objects.FindFirst<ISoundManager>(includeInactive: true) is null)
            SceneObject.Copy(SoundManager).Name = SoundObjectName;
        SceneObject.Destroy(SceneObject);
    }
}
