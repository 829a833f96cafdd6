using Lorestone.Engine.Core;
using Lorestone.Engine.Physics;
using Lorestone.Game.Character;
using Lorestone.Game.Startup;

namespace Lorestone.Game.Puzzles;

/// <summary>
/// The run floor: it holds only while the character crosses it with the right gait, running in some
/// stretches and walking in others. A wrong gait, or standing still, drops the floor until the
/// character leaves the trigger.
/// </summary>
/// <remarks>
/// A stretch without its two marks, or one whose end lies before its start, is reported with the
/// scene file; the floor then stays solid for good, so a content mistake never drops a player.
/// </remarks>
public sealed class RunPuzzle : Behaviour, ITriggerReceiver
{
    [EditorField] private List<MovementArea> _areas = new();
    [EditorField] private Collider? _floorCollider = default;
    [NotSaved] private bool _shouldTrack;
    [NotSaved] private bool _isRunning;
    [NotSaved] private CharacterMovement? _characterMovement;
    [NotSaved] private string _playerTag = "Player";
    [EditorField] private bool _deactived;

    /// <summary>True while the character is inside the trigger and its gait is being checked.</summary>
    public bool IsTracking => _shouldTrack;

    /// <summary>True once the floor holds for good.</summary>
    public bool IsDeactivated => _deactived;

    /// <summary>Whether the floor currently holds.</summary>
    public bool FloorHolds => _floorCollider != null && _floorCollider.Enabled;

    protected override void OnStart()
    {
        _characterMovement = GameService.Instance?.CharacterMovement;
        if (_characterMovement != null) _playerTag = _characterMovement.SceneObject.Tag;
        if (_floorCollider == null) Log.Error(PuzzleReport.Where(this) + ": the run floor has no _floorCollider", this);
        for (int i = 0; i < _areas.Count; i++)
        {
            var area = _areas[i];
            if (area == null || !area.GatherPoints())
            {
                Refuse("stretch " + i + " needs an AreaObject with a start and an end child");
                return;
            }
            if (area.EndPoint!.Position.X < area.StartPoint!.Position.X)
            {
                Refuse("stretch " + i + " ends (x " + area.EndPoint.Position.X + ") before it starts (x " + area.StartPoint.Position.X + ")");
                return;
            }
        }
        if (_areas.Count == 0) Refuse("the run floor has no stretches");
    }

    private void Refuse(string why)
    {
        Log.Error(PuzzleReport.Where(this) + ": " + why + "; the floor stays solid", this);
        Deactivate();
    }

    void ITriggerReceiver.OnTriggerEnter(Collider other)
    {
        if (_deactived || !other.CompareTag(_playerTag)) return;
        _shouldTrack = true;
    }

    void ITriggerReceiver.OnTriggerExit(Collider other)
    {
        if (_deactived || !other.CompareTag(_playerTag)) return;
        _shouldTrack = false;
        SetFloor(true);
    }

    protected override void OnUpdate()
    {
        if (!_shouldTrack || _deactived || _characterMovement == null) return;
        _isRunning = _characterMovement.IsRunning();
        if (_characterMovement.IsMovingHorizontal() && CheckIfInputIsValidInCurrentArea(_isRunning))
        {
            SetFloor(true);
        }
        else
        {
            SetFloor(false);
            _shouldTrack = false;
        }
    }

    /// <summary>Whether the gait fits a stretch the character stands in (the first stretch has no left bound).</summary>
    public bool CheckIfInputIsValidInCurrentArea(bool isRunning)
    {
        if (_characterMovement == null) return false;
        float x = _characterMovement.Transform.Position.X;
        for (int i = 0; i < _areas.Count; i++)
        {
            var area = _areas[i];
            if (area.StartPoint == null || area.EndPoint == null) continue;
            // Bounds count as inside, so a character exactly where one stretch meets the next may use either gait.
            bool inside = x <= area.EndPoint.Position.X && (i == 0 || x >= area.StartPoint.Position.X);
            if (inside && isRunning == area.Run) return true;
        }
        return false;
    }

    /// <summary>Drops the floor now (stops tracking); it comes back when the character leaves the trigger.</summary>
    public void BreakThrough()
    {
        _shouldTrack = false;
        SetFloor(false);
    }

    /// <summary>The floor holds for good.</summary>
    public void Deactivate()
    {
        _deactived = true;
        _shouldTrack = false;
        SetFloor(true);
    }

    private void SetFloor(bool on)
    {
        if (_floorCollider != null) _floorCollider.Enabled = on;
    }
}
