using Lorestone.Engine.Core;

namespace Lorestone.Engine.Animation;

/// <summary>
/// A state machine asset: parameters, layers of states with clips, and transitions. Shared by every
/// animator that uses it; <see cref="Prepare"/> checks it and resolves names to indices once.
/// </summary>
public sealed class AnimatorController : Asset
{
    private bool _prepared;

    /// <summary>The parameters, by name.</summary>
    public List<AnimatorParameter> Parameters { get; } = new();
    /// <summary>The layers; the first is the base, later ones override it by weight.</summary>
    public List<AnimatorLayer> Layers { get; } = new();

    /// <summary>The index of a parameter by name, or -1.</summary>
    public int ParameterIndex(string name)
    {
        for (int i = 0; i < Parameters.Count; i++)
            if (Parameters[i].Name == name) return i;
        return -1;
    }

    /// <summary>Resolves state and parameter names; returns the problems found (empty when sound). Broken transitions are dropped.</summary>
    public List<string> Prepare()
    {
        var problems = new List<string>();
        if (_prepared) return problems;
        _prepared = true;
        foreach (var layer in Layers)
        {
            if (layer.States.Count == 0) { problems.Add($"layer '{layer.Name}' has no states"); continue; }
            int d = string.IsNullOrEmpty(layer.DefaultState) ? 0 : layer.IndexOf(layer.DefaultState);
            if (d < 0) { problems.Add($"layer '{layer.Name}': default state '{layer.DefaultState}' does not exist"); d = 0; }
            layer.DefaultIndex = d;
            PrepareTransitions(layer, layer.AnyStateTransitions, "any state", problems);
            foreach (var s in layer.States) PrepareTransitions(layer, s.Transitions, s.Name, problems);
        }
        return problems;
    }

    private void PrepareTransitions(AnimatorLayer layer, List<AnimatorTransition> list, string from, List<string> problems)
    {
        for (int i = list.Count - 1; i >= 0; i--)
        {
            var t = list[i];
            string where = $"layer '{layer.Name}', transition {from} -> {t.To}";
            t.TargetIndex = layer.IndexOf(t.To);
            bool ok = t.TargetIndex >= 0;
            if (!ok) problems.Add($"{where}: no state '{t.To}'");
            if (!t.HasExitTime && t.Conditions.Count == 0) { problems.Add($"{where}: needs an exit time or a condition"); ok = false; }
            foreach (var c in t.Conditions)
            {
                c.ParameterIndex = ParameterIndex(c.Parameter);
                if (c.ParameterIndex < 0) { problems.Add($"{where}: no parameter '{c.Parameter}'"); ok = false; }
            }
            if (!ok) list.RemoveAt(i);
        }
    }
}
