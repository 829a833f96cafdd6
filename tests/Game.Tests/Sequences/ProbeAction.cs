using Lorestone.Engine.Core;
using Lorestone.Game.Sequences;

namespace Lorestone.Game.Tests.Sequences;

/// <summary>An action that writes down the frame it played in and reports at once, or when told.</summary>
public sealed class ProbeAction : BaseAction
{
    public List<int> PlayedAtFrames { get; } = new();
    public bool HoldUntilReleased;
    public bool Missing;

    public override string? MissingTarget() => Missing ? "its probe target is missing" : null;

    public override void PlayAction()
    {
        if (IsIgnored()) return;
        PlayedAtFrames.Add(GameTime.FrameCount);
        if (!HoldUntilReleased) Finished();
    }

    public void Release() => Finished();
}
