using Lorestone.Engine.Audio;
using Lorestone.Engine.Core;

namespace Lorestone.Game.Startup;

/// <summary>Loads its sound banks when its object starts (the scene start-up makes one per scene).</summary>
public sealed class SceneBankLoader : Behaviour
{
    /// <summary>The banks to load, by short name ("culture").</summary>
    public List<string> Banks = new();

    /// <summary>True once the banks were asked for.</summary>
    public bool Loaded { get; private set; }

    protected override void OnStart()
    {
        foreach (var bank in Banks)
            if (!string.IsNullOrWhiteSpace(bank)) Audio.LoadBank(bank);
        Loaded = true;
    }
}
