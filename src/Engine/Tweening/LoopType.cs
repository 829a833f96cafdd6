namespace Lorestone.Engine.Tweening;

/// <summary>How a tween or sequence repeats.</summary>
public enum LoopType
{
    /// <summary>Each loop starts again from the start.</summary>
    Restart,
    /// <summary>Every other loop runs backwards.</summary>
    Yoyo,
    /// <summary>Each loop goes on from where the last ended by the same change (sequences loop as Restart).</summary>
    Incremental,
}
