using Lorestone.Engine.Core;

namespace Lorestone.Game.Tests.Character;

/// <summary>Calls back once per physics step, so a test can sample what a step left behind.</summary>
internal sealed class StepProbe : Behaviour
{
    public Action? OnStep;

    protected override void OnFixedUpdate() => OnStep?.Invoke();
}
