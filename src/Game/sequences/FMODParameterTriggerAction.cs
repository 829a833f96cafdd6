using Lorestone.Engine.Audio;

namespace Lorestone.Game.Sequences;

/// <summary>Sets a global audio parameter; it moves at the parameter's own seek speed.</summary>
public sealed class FMODParameterTriggerAction : BaseAction
{
    /// <summary>Editor aid: lists the parameter names to choose from.</summary>
    public AudioEmitter? _eventEmitter;

    public string _parameterName = "";
    public float _parameterValue;

    public override string? MissingTarget() => string.IsNullOrEmpty(_parameterName) ? "no parameter name is set" : null;

    public override void PlayAction()
    {
        if (IsIgnored()) return;
        Audio.SetGlobalParameter(_parameterName, _parameterValue);
        Finished();
    }
}
