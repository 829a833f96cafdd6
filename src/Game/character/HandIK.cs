using Lorestone.Engine.Core;

namespace Lorestone.Game.Character;

/// <summary>On a hand: starts the climb over the top once the hand rises above the ladder.</summary>
public sealed class HandIK : Behaviour
{
    /// <summary>Which hand (passed to the climb over the top).</summary>
    public int Side;

    private CharacterClimbing? _climber;
    private CharacterStates? _states;
    private float _ownY;
    private float _colY;

    protected override void OnStart()
    {
        _states = GetComponentInParent<CharacterStates>() ?? Objects.FindFirst<CharacterStates>();
        _climber = _states?.GetComponent<CharacterClimbing>();
    }

    protected override void OnUpdate()
    {
        var states = _states;
        if (states is null || _climber is null || states.CurrentClimbable == null || !states.IsOnLadder) return;
        _ownY = Transform.Position.Y;
        _colY = states.CurrentClimbable.Bounds.Max.Y;
        if (_colY < _ownY && !_climber.IsClimbingDown()) _climber.ClimbUp(Side);
    }
}
