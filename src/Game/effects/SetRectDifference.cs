using Lorestone.Engine.Core;
using Lorestone.Engine.UI;

namespace Lorestone.Game.Effects;

/// <summary>Sizes its own UI rectangle to another's plus a margin (a frame around a label).</summary>
public sealed class SetRectDifference : Behaviour
{
    public Vector2 Difference = new(6f, 6f);
    public RectTransform? Reference;

    protected override void OnStart()
    {
        var own = GetComponent<RectTransform>();
        if (own == null || Reference == null)
        {
            Log.Warning(SceneObject.Path + ": SetRectDifference needs a rectangle of its own and a reference rectangle", this);
            return;
        }
        // Before the first layout a fixed-size rectangle's size is its size delta.
        var size = Reference.AnchorMin == Reference.AnchorMax ? Reference.SizeDelta : Reference.Size;
        own.SizeDelta = size + Difference;
    }
}
