using Lorestone.Engine.Core;
using Lorestone.Engine.UI;

namespace Lorestone.Game.Startup;

/// <summary>Lets a loading-screen graphic breathe: its alpha swings between two values on real time, so it moves during loads too.</summary>
public sealed class LoadingScreenPulse : Behaviour
{
    public float MinAlpha = 0.5f;
    public float MaxAlpha = 1f;
    /// <summary>Seconds for one breath.</summary>
    public float Period = 3f;

    private Graphic? _graphic;

    protected override void OnCreate() => _graphic = GetComponent<Graphic>();

    protected override void OnUpdate()
    {
        if (_graphic is null || Period <= 0f) return;
        float wave = 0.5f - 0.5f * MathF.Cos(GameTime.UnscaledTime * (MathF.Tau / Period));
        _graphic.Color = _graphic.Color.WithAlpha(MinAlpha + (MaxAlpha - MinAlpha) * wave);
    }
}
