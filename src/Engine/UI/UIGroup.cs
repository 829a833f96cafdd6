using Lorestone.Engine.Core;

namespace Lorestone.Engine.UI;

/// <summary>
/// Fades and switches a whole branch of UI: its alpha multiplies with the groups above it, and an
/// element is interactable and hit by the pointer only when every group above allows it.
/// </summary>
public sealed class UIGroup : Component
{
    public float Alpha = 1f;
    public bool Interactable = true;
    /// <summary>The branch catches pointer hits (off: the pointer passes through to what is behind).</summary>
    public bool BlocksRaycasts = true;
    /// <summary>Start afresh here instead of multiplying with the groups above.</summary>
    public bool IgnoreParentGroups;

    /// <summary>The combined alpha, interactable and blocking of the groups from an object up to its canvas.</summary>
    public static void Resolve(SceneObject obj, out float alpha, out bool interactable, out bool blocks)
    {
        alpha = 1f;
        interactable = true;
        blocks = true;
        for (var t = obj.Transform; t is not null; t = t.Parent)
        {
            var o = t.SceneObject;
            var g = o.GetComponent<UIGroup>();
            if (g is not null && g.Enabled)
            {
                alpha *= g.Alpha;
                interactable &= g.Interactable;
                blocks &= g.BlocksRaycasts;
                if (g.IgnoreParentGroups) return;
            }
            if (o.GetComponent<Canvas>() is not null) return;
        }
    }
}
