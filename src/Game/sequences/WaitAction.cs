using System.Collections;
using Lorestone.Engine.Core;

namespace Lorestone.Game.Sequences;

/// <summary>Waits a time (scaled) before the next action plays.</summary>
public sealed class WaitAction : BaseAction
{
    /// <summary>Seconds to wait.</summary>
    public float waitTime;

    public override void PlayAction()
    {
        if (IsIgnored()) return;
        if (StartRoutine(WaitThenFinish()) is null) Finished();
    }

    private IEnumerator WaitThenFinish()
    {
        yield return Wait.Seconds(waitTime);
        Finished();
    }
}
