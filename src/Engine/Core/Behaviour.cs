using System.Collections;

namespace Lorestone.Engine.Core;

/// <summary>A component with game logic: adds routines (resumable methods that wait) to the lifecycle.</summary>
public abstract class Behaviour : Component
{
    /// <summary>Starts a routine; it runs at once up to its first wait, then resumes each frame after the updates.</summary>
    public Routine StartRoutine(IEnumerator routine) =>
        EngineContext.Require().Routines.Start(this, routine);

    /// <summary>Stops one routine of this behaviour; a finished or foreign routine is ignored.</summary>
    public void StopRoutine(Routine? routine)
    {
        if (routine is not null && routine.Owner == this) routine.Stop();
    }

    /// <summary>Stops every routine this behaviour started.</summary>
    public void StopAllRoutines() => EngineContext.Current?.Routines.StopAll(this);
}
