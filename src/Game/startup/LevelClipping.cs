using System.Collections;
using Lorestone.Engine.Core;
using Lorestone.Game.Core;

namespace Lorestone.Game.Startup;

/// <summary>
/// Keeps only the parts of a long level near the character switched on: every few seconds of real
/// time each part whose x range holds the character is switched on and every other part off.
/// </summary>
public sealed class LevelClipping : Behaviour, ILevelClipping
{
    /// <summary>Seconds of real time between two checks.</summary>
    public float ClipIntervall = 1f;
    public List<PartData> Parts = new();

    [NotSaved] private Transform? _mainCamTransform;
    [NotSaved] private RoutineWait? _waiter;
    [NotSaved] private bool _running;
    [NotSaved] private bool _reported;

    /// <summary>True once the periodic check runs.</summary>
    public bool IsRunning => _running;

    protected override void OnStart()
    {
        FindTracked();
        _waiter ??= Wait.RealSeconds(MathF.Max(0.05f, ClipIntervall));
    }

    /// <summary>Switches off the parts the character is not in and starts the periodic check.</summary>
    public void Startup()
    {
        FindTracked();
        _waiter ??= Wait.RealSeconds(MathF.Max(0.05f, ClipIntervall));
        if (_mainCamTransform != null)
        {
            float x = _mainCamTransform.Position.X;
            foreach (var part in Parts)
            {
                if (!Usable(part)) continue;
                if (x < part.Start!.Position.X || x > part.End!.Position.X) part.Toggle(false);
            }
        }
        else Log.Warning("Level clipping has no character to follow; every part stays on", this);
        if (_running) return;
        _running = true;
        StartRoutine(ClippingRoutine());
    }

    private IEnumerator ClippingRoutine()
    {
        while (true)
        {
            yield return _waiter;
            if (_mainCamTransform == null) FindTracked();
            if (_mainCamTransform == null) continue;
            float x = _mainCamTransform.Position.X;
            for (int i = 0; i < Parts.Count; i++)
            {
                var part = Parts[i];
                if (!Usable(part)) continue;
                bool inside = part.Start!.Position.X < x && x < part.End!.Position.X;
                if (inside && !part.Active) part.Toggle(true);
                else if (!inside && part.Active) part.Toggle(false);
            }
        }
    }

    private void FindTracked()
    {
        if (_mainCamTransform != null) return;
        var actions = GameService.Instance?.CharacterAction;
        if (actions != null) _mainCamTransform = actions.Transform;
    }

    // A part without both marks would switch on or off on a guess; it is left alone and named once.
    private bool Usable(PartData? part)
    {
        if (part != null && part.HasBounds) return true;
        if (!_reported)
        {
            _reported = true;
            Log.Error("Level clipping: part " + (part?.ID.ToString() ?? "(empty)") + " has no start or end mark; it is never switched", this);
        }
        return false;
    }
}
