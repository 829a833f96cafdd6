using Lorestone.Game.Startup;

namespace Lorestone.Game.Sequences;

/// <summary>Gives the character's body back to its own animation choice (after a scripted animation took it).</summary>
public sealed class ReleaseSpineAnimationBlock : BaseAction
{
    public override string? MissingTarget() => GameService.Instance?.CharacterAnimation == null ? "there is no character to release" : null;

    public override void PlayAction()
    {
        if (IsIgnored()) return;
        GameService.Instance!.CharacterAnimation!.ReleaseAnimation();
        Finished();
    }
}
