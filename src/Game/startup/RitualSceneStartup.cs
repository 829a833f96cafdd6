using System.Collections;
using System.Numerics;
using Lorestone.Engine.Core;
using Lorestone.Engine.Physics;
using Lorestone.Game.Companion;
using Lorestone.Game.Core;
using Lorestone.Game.Input;
using Lorestone.Game.World;

namespace Lorestone.Game.Startup;

/// <summary>
/// The ring of stones' opening: the child and the companion are placed at the edge of the ritual
/// ground, the picture fades in and the child walks in by itself before the player takes over. Its
/// closing forgets a visit to the credits from the title, so the outro after the ring plays in full.
/// </summary>
public sealed class RitualSceneStartup : BaseSceneStartup
{
    /// <summary>Seconds the child walks in by itself.</summary>
    public const float WalkInTime = 2f;

    [EditorField] private Vector3 _startPosition = Vector3.Zero;
    [EditorField] private Vector3 _startPositionCompanion = Vector3.Zero;
    [EditorField] private Vector3 _startPositionCompanionHome = Vector3.Zero;
    [EditorField] private TriggerObject? _startAreaTrigger = null;

    private CompanionController? _comp;

    /// <summary>True while the opening walks the child in.</summary>
    public bool IsWalkingIn { get; private set; }

    protected override void BaseStartup()
    {
        base.BaseStartup();
        if (HWSettings.Instance is { } settings) settings.CurrentGameLevel = HWSettings.GAMELEVEL_RITUAL;
    }

    protected override IEnumerator StartupRoutine()
    {
        // 1. the child held at the edge of the ground
        HoldCharacter(true);
        PlaceCharacter(_startPosition);
        _comp = GameService.Instance?.CompanionController;
        if (_comp == null) Log.Warning("The ritual ground has no companion; the child walks in alone", this);
        yield return null;

        // 2.
        _comp?.PlaceAt(_startPositionCompanion);
        yield return null;

        // 3. a companion placed before its steering had a position can come out of the first step without one
        if (_comp != null)
        {
            if (float.IsNaN(_comp.Transform.Position.X)) _comp.PlaceAt(_startPositionCompanion);
            if (_comp.Home is { } home)
            {
                home.EnableManualFollowMovement();
                if (home.Transform.Parent is { } homeParent) homeParent.Position = _startPositionCompanionHome;
                else home.Transform.Position = _startPositionCompanionHome;
            }
            bool pc = OnPc();
            _comp.GetComponent<CompanionTrail>()?.SetBlockDistortion(!pc, !pc);
        }
        yield return Wait.Seconds(1f);

        // 4.
        if (LoadingScreen.Instance is { } screen) yield return screen.Hide().WaitForCompletion();
        else yield return null;

        // 5.
        yield return Wait.Seconds(0.5f);

        // 6.
        IsWalkingIn = true;
        _movement?.SetFixedOverrideMoveToRight();
        yield return Wait.Seconds(WalkInTime);

        // 7.
        _movement?.StopOverride();
        IsWalkingIn = false;
        HoldCharacter(false);
        FinishStartup();
    }

    public override void FinishStartup()
    {
        base.FinishStartup();
        // Without the full opening the child never walked into the start area: raise it as if it had.
        if (!PlayStartupAnimation)
        {
            if (_startAreaTrigger != null) _startAreaTrigger.ManualTriggerCall();
            else Log.Warning("The ritual ground has no start area to enter", this);
        }
    }

    protected override IEnumerator FinishUpRoutine()
    {
        // A visit to the credits from the title is over once the ring is lit: the outro plays from its start.
        if (HWSettings.Instance is { } settings) settings.JumpStraightToCredits = false;
        yield return base.FinishUpRoutine();
    }

    private bool OnPc()
    {
        var device = (_input ?? GameService.Instance?.InputHandler)?.DeviceHandler;
        return device == null || device.CurrentDevice == DeviceHandler.DeviceType.PC;
    }
}
