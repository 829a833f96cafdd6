namespace Lorestone.Game.Sequences;

/// <summary>Whether a sequence may play more than once.</summary>
public enum SequenceTriggerType
{
    /// <summary>Every start plays the list.</summary>
    Multiple = 0,
    /// <summary>Only the first run plays the list; later starts raise the event for triggers after the first.</summary>
    OnlyOnce = 1,
}
