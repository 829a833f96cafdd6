using System.Numerics;
using Lorestone.Engine.Core;
using Lorestone.Engine.Physics;
using Lorestone.Game.Startup;

namespace Lorestone.Game.Companion;

/// <summary>
/// The character's companion target area: a trigger that announces the companion slots it touches
/// and the one it leaves. It rides beside the character on an object of its own, so the character's
/// own contact handling never hears what it touches.
/// </summary>
public sealed class CompanionTargetTrigger : Behaviour, ITriggerReceiver
{
    /// <summary>The tag slot colliders carry.</summary>
    public string CompanionSlotTag = "CompanionSlot";
    [NotSaved] public Action<CompanionSlot>? EnteredSlotEvent;
    [NotSaved] public Action<CompanionSlot>? ExitSlotEvent;
    [NotSaved] public CompanionSlot? CurrentSlot;
    /// <summary>Keep the area at the character's position plus <see cref="_offsetFromCharacter"/>.</summary>
    [EditorField] private bool _followCharacter = true;
    [EditorField] private Vector2 _offsetFromCharacter = new(0f, 0.6f);

    [NotSaved] private CompanionSlot? _cachedLockedSlot;
    [NotSaved] private Collider? _col;
    [NotSaved] private Transform? _character;
    private readonly List<Collider> _overlaps = new();

    protected override void OnCreate() => _col = GetComponent<Collider>();

    protected override void OnStart()
    {
        _col ??= GetComponent<Collider>();
        FollowCharacter();
    }

    protected override void OnFixedUpdate() => FollowCharacter();

    private void FollowCharacter()
    {
        if (!_followCharacter) return;
        if (_character == null) _character = GameService.Instance?.CharacterStates?.Transform;
        if (_character == null) return;
        var p = _character.Position;
        Transform.Position = new Vector3(p.X + _offsetFromCharacter.X, p.Y + _offsetFromCharacter.Y, Transform.Position.Z);
    }

    void ITriggerReceiver.OnTriggerEnter(Collider other)
    {
        if (!other.CompareTag(CompanionSlotTag)) return;
        var slot = other.GetComponentInParent<CompanionSlot>();
        if (slot == null)
        {
            Log.Warning("No CompanionSlot found.", this);
            return;
        }
        if (slot == CurrentSlot) return;
        CurrentSlot = slot;
        EnteredSlotEvent?.Invoke(slot);
    }

    void ITriggerReceiver.OnTriggerExit(Collider other)
    {
        if (!other.CompareTag(CompanionSlotTag)) return;
        var slot = other.GetComponentInParent<CompanionSlot>();
        if (slot == null || slot != CurrentSlot) return;
        if (CheckIfOverlapsWithCollider()) EnteredSlotEvent?.Invoke(CurrentSlot!);
        else
        {
            ExitSlotEvent?.Invoke(slot);
            CurrentSlot = null;
        }
    }

    /// <summary>
    /// Whether the area still overlaps a slot collider in its own layer; the slot found becomes
    /// <see cref="CurrentSlot"/> (the current one is kept while it still overlaps).
    /// </summary>
    public bool CheckIfOverlapsWithCollider()
    {
        if (_col == null) return false;
        var (center, size) = AreaBox();
        int n = Physics2D.OverlapBoxAll(center, size, 0f, _overlaps, 1 << (SceneObject.Layer & 31));
        CompanionSlot? found = null;
        for (int i = 0; i < n; i++)
        {
            var c = _overlaps[i];
            if (c == _col || !c.CompareTag(CompanionSlotTag)) continue;
            var slot = c.GetComponentInParent<CompanionSlot>();
            if (slot == null) continue;
            if (slot == CurrentSlot) { found = slot; break; }
            found ??= slot;
        }
        _overlaps.Clear();
        if (found == null) return false;
        CurrentSlot = found;
        return true;
    }

    // The area's own box from its shape, so the check also answers while the collider is switched
    // off for a lock (the physics world then no longer holds it).
    private (Vector2 Center, Vector2 Size) AreaBox()
    {
        if (_col is BoxCollider box)
        {
            var p = Transform.Position;
            var s = Transform.LossyScale;
            var scale = new Vector2(MathF.Abs(s.X), MathF.Abs(s.Y));
            return (new Vector2(p.X, p.Y) + box.Offset * scale, box.Size * scale);
        }
        var b = _col!.Bounds;
        return (b.Center, b.Size);
    }

    /// <summary>Announces the overlapped slot again; false when there is none.</summary>
    public bool RecheckCollider()
    {
        if (!CheckIfOverlapsWithCollider()) return false;
        EnteredSlotEvent?.Invoke(CurrentSlot!);
        return true;
    }

    public void ToggleCollider(bool on)
    {
        if (_col != null) _col.Enabled = on;
    }

    /// <summary>While locked the area is off; on unlock it reports the exit of the locked slot if it no longer overlaps it.</summary>
    public void OnSlotLock(bool locked)
    {
        if (locked)
        {
            _cachedLockedSlot = CurrentSlot;
            ToggleCollider(false);
            return;
        }
        ToggleCollider(true);
        if (!CheckIfOverlapsWithCollider())
        {
            // Walked away while locked: the slot is left, and touching it again must count as new.
            CurrentSlot = null;
            if (_cachedLockedSlot != null) ExitSlotEvent?.Invoke(_cachedLockedSlot);
        }
        _cachedLockedSlot = null;
    }
}
