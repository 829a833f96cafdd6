using Lorestone.Engine.Core;
using Lorestone.Engine.Rendering;
using Lorestone.Engine.Tweening;

namespace Lorestone.Game.Puzzles;

/// <summary>
/// One chime of a chime puzzle: striking it reports its index to the puzzle among its parents. A chime
/// with a gem lights the gem and counts once until the puzzle resets; a chime with a custom interaction
/// only raises its own event.
/// </summary>
public sealed class ChimeScript : Behaviour
{
    private const float GemSeconds = 0.2f;

    public int ChimeIndex;
    public bool HasGemAndIsTriggeredOnlyOnce;
    [EditorField] private SpriteRenderer? _gemRen = default;
    public bool CustomOnInteract;
    [EditorField] private EditorEvent _customInteractEvent = new();
    [NotSaved] private ChimePuzzle? _puzzle;
    [NotSaved] private bool _gemLit;
    [NotSaved] private Tween _gemTween;

    /// <summary>True while the gem is lit (struck since the last reset).</summary>
    public bool GemLit => _gemLit;

    protected override void OnStart()
    {
        _puzzle = GetComponentInParent<ChimePuzzle>();
        if (_puzzle == null && !CustomOnInteract) Log.Error(PuzzleReport.Where(this) + ": the chime has no ChimePuzzle among its parents; striking it does nothing", this);
        if (HasGemAndIsTriggeredOnlyOnce && _gemRen == null) Log.Error(PuzzleReport.Where(this) + ": the chime has a gem but no _gemRen", this);
    }

    /// <summary>The character struck the chime.</summary>
    public void OnInteract()
    {
        if (CustomOnInteract)
        {
            _customInteractEvent.Invoke();
            return;
        }
        if (HasGemAndIsTriggeredOnlyOnce && _gemLit) return;
        if (_puzzle == null) return;
        if (!_puzzle.TryRegisterEntry(ChimeIndex)) return;
        if (HasGemAndIsTriggeredOnlyOnce) TriggerChime();
    }

    /// <summary>The gem lights.</summary>
    public void TriggerChime()
    {
        if (!HasGemAndIsTriggeredOnlyOnce) return;
        _gemLit = true;
        FadeGem(1f);
    }

    /// <summary>The gem goes out.</summary>
    public void ResetChime()
    {
        if (!HasGemAndIsTriggeredOnlyOnce) return;
        _gemLit = false;
        FadeGem(0f);
    }

    private void FadeGem(float alpha)
    {
        _gemTween.Kill();
        if (_gemRen != null) _gemTween = _gemRen.FadeTo(alpha, GemSeconds);
    }
}
