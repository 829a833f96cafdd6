using Lorestone.Engine.Audio;
using Lorestone.Engine.Core;
using Lorestone.Engine.Tweening;
using Tavrin;

namespace Lorestone.Game.Sound;

/// <summary>
/// Drives a global parameter by where a tracked object (as a rule the character) stands between
/// three marks along one axis: 1 at the mid mark, falling to 0 towards the start mark and rising to 2
/// towards the end mark, held at those values beyond the marks. Sent every physics step, from one
/// second after the scene starts.
/// </summary>
public sealed class SetFMODParameterWithDistanceRange : Behaviour
{
    /// <summary>The global parameter to drive.</summary>
    public string _parameter = "";

    public Transform? _targetToTrackDistanceWith;

    /// <summary>The axis along which distance is measured.</summary>
    public Axis _axis;

    public Transform? _startPosition;
    public Transform? _midPosition;
    public Transform? _endPosition;

    /// <summary>The value sent; its editor value is sent until the first computation.</summary>
    public float _targetValue;

    [NotSaved] public float _currentDistance;
    private float _distAB;
    private float _distBC;
    private float _startToEndDirection = 1f;
    private bool _active;
    private Action? _activate;

    /// <summary>True once the start-up second has passed.</summary>
    public bool IsActive => _active;

    protected override void OnStart()
    {
        if (_startPosition == null || _midPosition == null || _endPosition == null || _targetToTrackDistanceWith == null)
        {
            Log.Warning("The marks or the tracked object are not set; the parameter is not driven", this);
            Enabled = false;
            return;
        }
        _distAB = (_startPosition.Position - _midPosition.Position).Length();
        _distBC = (_midPosition.Position - _endPosition.Position).Length();
        float d = Along(_startPosition) - Along(_endPosition);
        _startToEndDirection = d < 0f ? -1f : 1f;
        _activate ??= () => _active = true;
        Tweens.DelayedCall(1f, _activate, realTime: true);
    }

    protected override void OnFixedUpdate()
    {
        if (!_active) return;
        if (_targetToTrackDistanceWith == null || _midPosition == null) return;
        float t = Along(_targetToTrackDistanceWith), m = Along(_midPosition);
        // Measured towards the start mark, so either axis and either direction of the marks works.
        _currentDistance = (t - m) * _startToEndDirection;
        // Marks on top of each other give the far value at once instead of a division by zero.
        if (_currentDistance > 0f) _targetValue = _distAB > 0f ? TavrinExtensions.Map(_currentDistance, 0f, _distAB, 1f, 0f) : 0f;
        else if (_currentDistance < 0f) _targetValue = _distBC > 0f ? TavrinExtensions.Map(-_currentDistance, 0f, _distBC, 1f, 2f) : 2f;
        Audio.SetGlobalParameter(_parameter, _targetValue);
    }

    private float Along(Transform t) => _axis == Axis.X ? t.Position.X : t.Position.Y;
}
