using Lorestone.Engine.Core;

namespace Lorestone.Game.World;

/// <summary>Relays its object being switched on or off as events.</summary>
public sealed class EnableEventHelper : Behaviour
{
    public EditorEvent OnCalledEnable = new();
    public EditorEvent OnCalledDisable = new();

    protected override void OnEnable() => OnCalledEnable.Invoke();

    protected override void OnDisable() => OnCalledDisable.Invoke();
}
