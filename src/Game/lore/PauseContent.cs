using System.Globalization;

namespace Lorestone.Game.Lore;

/// <summary>A breath in the typing: the reveal waits this long before the next character.</summary>
public sealed class PauseContent : NarrativeContent
{
    /// <summary>Seconds to wait.</summary>
    public float WaitTime;

    public PauseContent(float waitTime) => WaitTime = waitTime;

    public override string String() => WaitTime.ToString(CultureInfo.InvariantCulture);
}
