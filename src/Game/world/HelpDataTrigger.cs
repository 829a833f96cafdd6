using Lorestone.Engine.Core;

namespace Lorestone.Game.World;

/// <summary>An area in which the pause menu offers its help page with the area's solution picture.</summary>
public sealed class HelpDataTrigger : TriggerObject
{
    public HelpData? Data;
    [NotSaved] private IHelpPanel? _pause;

    protected override void OnStart()
    {
        _pause = Objects.FindFirst<IHelpPanel>();
        if (Data == null) Log.Error(SceneObject.Path + ": the HelpDataTrigger has no Data; the pause menu offers no help here", this);
        TriggerEnter.AddListener(Offer);
        TriggerExit.AddListener(Withdraw);
    }

    protected override void OnDestroy()
    {
        TriggerEnter.RemoveListener(Offer);
        TriggerExit.RemoveListener(Withdraw);
    }

    private void Offer() => Panel()?.SetHelpData(Data);

    private void Withdraw() => Panel()?.SetHelpData(null);

    // The pause menu may come with a later scene object or go with its scene.
    private IHelpPanel? Panel()
    {
        if (_pause is EngineObject o && o == null) _pause = null;
        return _pause ??= Objects.FindFirst<IHelpPanel>();
    }
}
