namespace Lorestone.Engine.Tweening;

/// <summary>A control called from a tween's own callback, applied once its step has unwound.</summary>
internal enum PendingControl
{
    None,
    Complete,
    CompleteAndKill,
    Restart,
    Rewind,
}
