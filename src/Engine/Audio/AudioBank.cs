using Lorestone.Engine.Core;

namespace Lorestone.Engine.Audio;

/// <summary>A named set of events and global parameters loaded and unloaded together (one per scene, plus the master bank).</summary>
public sealed class AudioBank : Asset
{
    internal readonly List<AudioEventDescription> EventList = new();
    internal readonly List<AudioParameterDefinition> GlobalParameters = new();
    internal readonly List<string> VcaNames = new();

    /// <summary>The events the bank holds.</summary>
    public IReadOnlyList<AudioEventDescription> Events => EventList;
}
