using Lorestone.Engine.Audio;
using Lorestone.Engine.Core;

namespace Lorestone.Game.Sound;

/// <summary>Sets a global audio parameter from an event.</summary>
public sealed class SetFMODParameter : Behaviour
{
    /// <summary>Name of the global parameter.</summary>
    public string _parameterName = "";

    /// <summary>Sets the global parameter to the value (for events).</summary>
    public void SetParameter(int value)
    {
        if (string.IsNullOrEmpty(_parameterName))
        {
            Log.Warning("No parameter name is set; nothing to set", this);
            return;
        }
        Audio.SetGlobalParameter(_parameterName, value);
    }
}
