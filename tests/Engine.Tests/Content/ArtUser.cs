/*
 * A component whose asset fields are filled from scene files.
 */
using Lorestone.Engine.Core;

namespace Lorestone.Engine.Tests.Content;

public sealed class ArtUser : Component
{
    public ProbeArt? Art;
    public List<ProbeArt> Frames = new();
}
