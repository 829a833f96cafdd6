using Lorestone.Engine.Core;

namespace Lorestone.Game.Menus;

/// <summary>
/// Lets a still camera breathe: a slow figure-of-eight drift about where it starts, so the layers of
/// a backdrop slide past each other by depth (the title's parallax). Real time, so a paused or
/// slowed game does not freeze the title.
/// </summary>
public sealed class MenuCameraSway : Behaviour
{
    /// <summary>World units of drift sideways and up.</summary>
    public Vector2 Amplitude = new(0.8f, 0.25f);

    /// <summary>Seconds of one sideways sweep.</summary>
    public float Period = 24f;

    [NotSaved] private Vector3 _origin;

    protected override void OnStart() => _origin = Transform.Position;

    protected override void OnUpdate()
    {
        float t = (float)GameTime.UnscaledTime * MathF.Tau / MathF.Max(1f, Period);
        Transform.Position = _origin + new Vector3(MathF.Sin(t) * Amplitude.X, MathF.Sin(2f * t) * Amplitude.Y, 0f);
    }
}
