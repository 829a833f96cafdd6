using Lorestone.Engine.Core;

namespace Lorestone.Engine.Audio;

/// <summary>Holds a global parameter at one value while the object is active and another when it is not (an open lorestone, a quiet room).</summary>
public sealed class AudioParameterSwitch : Behaviour
{
    /// <summary>The global parameter.</summary>
    public string Parameter = "";
    /// <summary>Its value while active.</summary>
    public float OnValue = 1f;
    /// <summary>Its value while inactive.</summary>
    public float OffValue;

    protected override void OnEnable()
    {
        if (Parameter.Length > 0) Audio.SetGlobalParameter(Parameter, OnValue);
    }

    protected override void OnDisable()
    {
        if (Parameter.Length > 0) Audio.SetGlobalParameter(Parameter, OffValue);
    }
}
