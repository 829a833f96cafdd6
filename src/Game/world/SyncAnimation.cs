using Lorestone.Engine.Audio;
using Lorestone.Engine.Core;
using Lorestone.Engine.Physics;
using Lorestone.Engine.Rendering;
using Lorestone.Engine.Timeline;
using Lorestone.Engine.Tweening;
using Lorestone.Game.Character;
using Lorestone.Game.Effects;
using Lorestone.Game.Input;
using Lorestone.Game.Sequences;
using Lorestone.Game.Startup;
using Tavrin;

namespace Lorestone.Game.World;

/// <summary>
/// A sync place: once made syncable its gems light up; holding the interaction scrubs its timeline
/// from the end to the start while the character lifts up (firing the timeline's markers as it
/// goes); letting go scrubs it back to its end, the gems go dark and light again; finishing lets the
/// character stand, or plays the teleport sequence.
/// </summary>
public sealed class SyncAnimation : Behaviour
{
    private const float GemLightSeconds = 0.7f;
    private const float GemDarkSeconds = 0.2f;
    private const float DarkPause = 1f;

    private static readonly Func<object, float> GetAlpha = static o => ((SpriteRenderer)o).Color.A;
    private static readonly Action<object, float> SetAlpha = static (o, a) => { var s = (SpriteRenderer)o; s.Color = s.Color.WithAlpha(a); };
    private static readonly Func<object, float> GetDirectorPosition = static o => ((SyncAnimation)o)._scrub;
    private static readonly Action<object, float> SetDirectorPosition = static (o, v) => ((SyncAnimation)o).Scrub(v);

    [EditorField] private TimelinePlayer? _director = default;
    [EditorField] private SetShaderGraphValues?[] _gemShaderValues = [];
    public Color ActivatedColor = Color.White;
    /// <summary>Raised when the place can be synced again after an abort.</summary>
    public EditorEvent SyncReactivated = new();
    [EditorField] private string _syncActivateSound = "";
    [NotSaved] private AudioEventInstance? _syncSound;
    /// <summary>Finishing teleports the character (through the teleport sequence) instead of letting it stand.</summary>
    public bool IsTeleport;
    [EditorField] private Sequencer? _teleportSeq = default;
    [EditorField] private SceneObject? _optionalTeleportObj = default;
    [NotSaved] private CharacterAnimation? _charAnimation;
    [NotSaved] private CharacterStates? _charStates;
    [NotSaved] private Sequence _syncSeq;
    [NotSaved] private bool _canSync;
    [EditorField] private bool _activateSyncOnStartForDebug = default;
    [NotSaved] private readonly List<SpriteRenderer> _gems = new();

    [NotSaved] private float _scrub = 1f;
    [NotSaved] private bool _syncing;
    [NotSaved] private Action? _beginSync;
    [NotSaved] private Action? _beginAbort;
    [NotSaved] private Action? _jumpPastEnd;
    [NotSaved] private Action? _recolourGems;
    [NotSaved] private Action? _reactivate;

    /// <summary>True from the start of a sync until it is let go of or finished.</summary>
    public bool IsSyncing => _syncing;

    /// <summary>True while a hold may start syncing.</summary>
    public bool CanSync => _canSync;

    /// <summary>The timeline's position as a fraction of its length (1 at rest, 0 fully synced).</summary>
    public float Position => _scrub;

    protected override void OnStart()
    {
        var services = GameService.Instance;
        _charAnimation = services?.CharacterAnimation;
        _charStates = services?.CharacterStates;
        if (_director == null) Log.Error(SceneObject.Path + ": the sync place has no timeline director; holding it moves nothing", this);
        _gems.Clear();
        for (int i = 0; i < _gemShaderValues.Length; i++)
        {
            var values = _gemShaderValues[i];
            if (values == null) continue;
            if (values.GetComponent<SpriteRenderer>() is { } gem) _gems.Add(gem);
            values.SimpleSetColor(ActivatedColor);
        }
        if (IsTeleport && _teleportSeq == null)
            Log.Error(SceneObject.Path + ": the teleporting sync place has no teleport sequence; finishing it lets the character stand instead", this);
        if (App.IsDevelopmentBuild && _activateSyncOnStartForDebug)
        {
            SetSyncable();
            if (GetComponent<BoxCollider>() is { } box) box.Enabled = true;
        }
        if (!IsTeleport && _optionalTeleportObj != null) SceneObject.Destroy(_optionalTeleportObj);
        CreateSound();
    }

    // The scene's banks may load after this place starts; the sound is made again when it is first needed.
    private void CreateSound()
    {
        if (_syncSound != null || string.IsNullOrEmpty(_syncActivateSound) || !Audio.HasEvent(_syncActivateSound)) return;
        _syncSound = Audio.CreateInstance(_syncActivateSound);
        _syncSound?.AttachTo(Transform);
    }

    protected override void OnDestroy()
    {
        _syncSound?.Stop();
        _syncSound?.Release();
    }

    /// <summary>Lights the gems and lets a hold start syncing.</summary>
    public void SetSyncable()
    {
        Log.Info("Set Syncable", this);
        CreateSound();
        _syncSound?.Start();
        for (int i = 0; i < _gems.Count; i++) Tweens.To(_gems[i], GetAlpha, SetAlpha, 1f, GemLightSeconds);
        _canSync = true;
    }

    /// <summary>Starts syncing: the character is held and lifts up while the timeline scrubs to its start over <paramref name="duration"/>.</summary>
    public void StartSyncing(float duration)
    {
        if (!_canSync) return;
        _syncSeq.Kill();
        _syncSeq = Tweens.Sequence().SetTarget(this)
            .AppendCallback(_beginSync ??= BeginSync)
            .Append(PlayBackwards(duration));
    }

    private void BeginSync()
    {
        _canSync = false;
        _syncing = true;
        if (_charStates != null) _charStates.BlockMoveAndJump = true;
        _charAnimation?.TriggerAnimation(PlayerAnimation.SyncLiftUp);
    }

    /// <summary>A linear scrub of the timeline from its end to its start, firing the markers it crosses.</summary>
    public Tween PlayBackwards(float duration)
    {
        _director?.RebuildGraph();
        _scrub = 1f;
        return Tweens.To(this, GetDirectorPosition, SetDirectorPosition, 0f, duration).From(1f).SetEase(Ease.Linear);
    }

    /// <summary>The time in the timeline at a fraction of its length.</summary>
    public double GetTimeForDirector(float normed) => (_director?.Duration ?? 0) * normed;

    /// <summary>Lets go: the character is released, the timeline scrubs back to just past its end, the gems go dark and light again.</summary>
    public void AbortSyncing()
    {
        // Letting go of a hold that never started syncing (not syncable yet, or already recovering)
        // must not make the place syncable behind the designer's back.
        if (!_syncing) return;
        _syncing = false;
        _syncSeq.Kill();
        _syncSeq = Tweens.Sequence().SetTarget(this)
            .AppendCallback(_beginAbort ??= BeginAbort)
            .Append(Tweens.To(this, GetDirectorPosition, SetDirectorPosition, 1f, GemDarkSeconds).SetEase(Ease.Linear))
            .AppendCallback(_jumpPastEnd ??= JumpPastEnd);
        for (int i = 0; i < _gems.Count; i++) _syncSeq.Insert(0f, Tweens.To(_gems[i], GetAlpha, SetAlpha, 0f, GemDarkSeconds));
        _syncSeq.AppendInterval(DarkPause)
            .AppendCallback(_recolourGems ??= RecolourGems)
            .AppendInterval(0.1f);
        float lightAt = GemDarkSeconds + DarkPause;
        for (int i = 0; i < _gems.Count; i++) _syncSeq.Insert(lightAt, Tweens.To(_gems[i], GetAlpha, SetAlpha, 1f, GemLightSeconds));
        _syncSeq.AppendCallback(_reactivate ??= Reactivate);
    }

    private void BeginAbort()
    {
        _canSync = false;
        if (_charStates != null) _charStates.BlockMoveAndJump = false;
    }

    private void JumpPastEnd()
    {
        _scrub = 1f;
        if (_director == null) return;
        _director.Time = _director.Duration + 0.1;
        _director.Evaluate();
    }

    private void RecolourGems()
    {
        for (int i = 0; i < _gemShaderValues.Length; i++) _gemShaderValues[i]?.SimpleSetColor(ActivatedColor);
    }

    private void Reactivate()
    {
        _canSync = true;
        SyncReactivated.Invoke();
    }

    /// <summary>The hold completed: the character stands again, or the teleport sequence plays.</summary>
    public void SyncFinished()
    {
        _syncing = false;
        if (!IsTeleport || _teleportSeq is not { } teleport || teleport == null)
        {
            // Standing again with the body still held would leave the character stuck for good.
            if (_charStates != null) _charStates.BlockMoveAndJump = false;
            _charAnimation?.TriggerAnimation(PlayerAnimation.Idle);
            return;
        }
        teleport.StartSequence();
        var input = GameService.Instance?.InputHandler;
        if (input != null && input.DeviceHandler is { CurrentInput: DeviceHandler.InputType.TOUCH })
            input.GetTouchHandler()?.DisableGameplayInput(false, false, false, false, false);
    }

    private void Scrub(float normed)
    {
        _scrub = normed;
        if (_director == null) return;
        _director.ManualSetWithNotificationsReverse(GetTimeForDirector(normed));
    }
}
