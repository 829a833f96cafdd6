using Lorestone.Engine.Core;
using Lorestone.Engine.UI;

namespace Lorestone.Game.World;

/// <summary>A placeholder beside a sync place that holds a fill image; it has no behaviour of its own.</summary>
public sealed class SyncController : Behaviour
{
    public Image? FillImage;

    /// <summary>Does nothing; scenes may wire it.</summary>
    public void UpdateFillAmount() { }
}
