namespace Lorestone.Game.Sequences;

/// <summary>Holds the character still (its movement input overridden with zero), or gives control back; interactions are not affected.</summary>
public sealed class BlockPlayerInputAction : BaseAction
{
    /// <summary>True holds the character still; false gives control back.</summary>
    public bool _blockInput;

    internal override bool? LeavesCharacterOverridden => _blockInput;

    public override string? MissingTarget() => CharacterMoveAction.Movement() is null ? "there is no character to hold" : null;

    public override void PlayAction()
    {
        if (IsIgnored()) return;
        var movement = CharacterMoveAction.Movement()!;
        if (_blockInput) movement.SetFixedOverrideZero();
        else movement.StopOverride();
        Finished();
    }
}
