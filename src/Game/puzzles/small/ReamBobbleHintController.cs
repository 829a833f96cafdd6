/*
 * Scales a list of hint transforms between zero and a shared size, staggering their starts within
 * one sequence. Start-up drops empty entries, gives renderers a random material offset, reads the
 * shared size and then hides the row. Show and Hide each kill the running sequence before building
 * their own, so the two never compete over the same scales.
 */
using Lorestone.Engine.Core;
using Lorestone.Engine.Rendering;
using Lorestone.Engine.Tweening;

namespace Lorestone.Game.Puzzles;

/// <summary>A row of hints that pop in one after another and pop out in reverse order.</summary>
public sealed class ReamBobbleHintController : Behaviour
{
    private const string StartOffset = "_StartOffset";

    [EditorField] private List<Transform> _transforms = new();
    [EditorField] private float _duration = 0.35f;
    [EditorField] private Ease _easeIn = Ease.OutBack;
    [EditorField] private Ease _easeOut = Ease.InBack;
    [EditorField] private float _appearDelay = 0.1f;
    [EditorField] private float _targetScale = 1f;
    [NotSaved] private Sequence _transitionSeq;

    protected override void OnStart()
    {
        // Runs backwards so that RemoveAt shifts only entries already checked, and the logged
        // index still matches the position in the scene's list.
        for (int i = _transforms.Count - 1; i >= 0; i--)
        {
            if (_transforms[i] != null) continue;
            Log.Error(PuzzleReport.Where(this) + ": hint " + i + " is empty; it is left out", this);
            _transforms.RemoveAt(i);
        }
        for (int i = 0; i < _transforms.Count; i++)
        {
            var ren = _transforms[i].SceneObject.GetComponent<Renderer>();
            if (ren != null) ren.Material.SetFloat(StartOffset, Rand.Range(0, 1000));
        }
        // Must be read before Hide shrinks the hints; the first hint's X scale replaces the
        // field's value for the whole row.
        if (_transforms.Count > 0) _targetScale = _transforms[0].LocalScale.X;
        Hide();
    }

    public void Show()
    {
        _transitionSeq.Kill();
        _transitionSeq = Tweens.Sequence();
        for (int i = 0; i < _transforms.Count; i++)
            _transitionSeq.Insert(_appearDelay * i, _transforms[i].ScaleTo(_targetScale, _duration).SetEase(_easeIn));
    }

    public void Hide()
    {
        _transitionSeq.Kill();
        _transitionSeq = Tweens.Sequence();
        // With three hints and a delay of 0.1, index 2 starts at 0 s, index 1 at 0.1 s and index 0
        // at 0.2 s.
        int last = _transforms.Count - 1;
        for (int i = last; i >= 0; i--)
            _transitionSeq.Insert(_appearDelay * (last - i), _transforms[i].ScaleTo(0f, _duration).SetEase(_easeOut));
    }

    protected override void OnDestroy() => _transitionSeq.Kill();
}
