using Lorestone.Engine.Core;
using Lorestone.Game.Core;

namespace Lorestone.Game.Tests.Core;

/// <summary>Stands in for the sound manager of the persistent sound object.</summary>
public sealed class SoundManagerProbe : Behaviour, ISoundManager
{
    protected override void OnCreate() => Objects.KeepAcrossLoads(SceneObject);
    public void RegulateMasterVolume(float modifier) { }
    public void StopAllSounds() { }
}
