using Lorestone.Game.Startup;
using System.Collections;
using Lorestone.Game.Character;

namespace Lorestone.Game.Tests.Core;

/// <summary>A start-up whose opening is a marker: it notes that it ran and hands over at once.</summary>
public sealed class OpeningProbeStartup : BaseSceneStartup
{
    public int OpeningsPlayed;
    public CharacterStates? States => _states;
    public CharacterSounds? Sounds => _sounds;

    protected override IEnumerator StartupRoutine()
    {
        OpeningsPlayed++;
        yield return null;
        FinishStartup();
    }
}
