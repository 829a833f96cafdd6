using System.Collections;
using System.Numerics;
using Lorestone.Engine.Core;
using Lorestone.Engine.Rendering;
using Lorestone.Engine.Tweening;

namespace Lorestone.Game.Sequences;

/// <summary>
/// Tweens one property of every listed renderer's own material at once (a float, a colour or a
/// vector) and reports when all have finished. It always acts, whatever the debug switch says.
/// </summary>
public sealed class SetMaterialPropertyAction : BaseAction
{
    public Renderer?[]? _targetRenderer = [];
    public string _propertyName = "Please set renderer reference";
    public ShaderPropertyType _propertyType = ShaderPropertyType.Float;
    public float _propertyTargetValue;
    public Color _propertyTargetColor;
    public Vector2 _propertyTargetVector;
    public float _duration;
    public Ease _ease = Ease.OutQuad;

    public override string? MissingTarget() => _targetRenderer is null ? "no renderer list is set" : null;

    public override void PlayAction()
    {
        var seq = Tweens.Sequence();
        var renderers = _targetRenderer!;
        string name = _propertyName;
        for (int i = 0; i < renderers.Length; i++)
        {
            var r = renderers[i];
            if (r == null)
            {
                Log.Warning($"Sequence {SequenceLabel}: renderer {i} of '{actionName}' is missing", sequencer);
                continue;
            }
            var m = r.Material;
            Tween t;
            switch (_propertyType)
            {
                case ShaderPropertyType.Float:
                case ShaderPropertyType.Range:
                    t = Tweens.To(() => m.GetFloat(name), v => m.SetFloat(name, v), _propertyTargetValue, _duration);
                    break;
                case ShaderPropertyType.Color:
                    t = Tweens.To(() => m.GetColor(name), v => m.SetColor(name, v), _propertyTargetColor, _duration);
                    break;
                case ShaderPropertyType.Vector:
                    t = Tweens.To(() => m.GetVector(name), v => m.SetVector(name, v), new Vector4(_propertyTargetVector.X, _propertyTargetVector.Y, 0f, 0f), _duration);
                    break;
                default:
                    continue;
            }
            seq.Join(t.SetTarget(r).SetEase(_ease));
        }
        // Waiting on the sequence, killed or completed, so killing all tweens cannot hold the sequence.
        if (StartRoutine(WaitFor(seq)) is null) seq.OnComplete(Finished);
    }

    private IEnumerator WaitFor(Sequence seq)
    {
        yield return seq.WaitForCompletion();
        Finished();
    }
}
