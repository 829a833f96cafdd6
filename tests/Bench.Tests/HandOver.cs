using Lorestone.Engine.Core;

namespace Lorestone.Bench.Tests;

/// <summary>Loads the next scene after some frames, as an intro does at its end.</summary>
public sealed class HandOver : Behaviour
{
    public int AfterFrames;
    public string Next = "";

    public HandOver Set(int afterFrames, string next)
    {
        (AfterFrames, Next) = (afterFrames, next);
        return this;
    }

    protected override void OnUpdate()
    {
        if (AfterFrames > 0 && --AfterFrames == 0) Engine.Core.Scenes.Load(Next);
    }
}
