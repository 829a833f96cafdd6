/*
 * Serves the animation tests as the component that clips write to and events call. Curves set its
 * fields and properties, which tests read back directly or, for the private field, through Hidden.
 * Event methods leave their traces in TurnOffCalls, Received and Calls, where order and count can
 * be compared.
 */
using Lorestone.Engine.Core;

namespace Lorestone.Engine.Tests.Animation;

/// <summary>A component with values of every kind clips can drive, and event methods that count their calls.</summary>
public sealed class AnimatedProbe : Behaviour
{
    public float Alpha;
    public Color Tint = Color.White;
    public Vector2 Offset;
    public bool Flag;
    public int Count;
    /// <summary>
    /// Private so that a curve naming "_hidden" shows that non-public fields can be driven.
    /// </summary>
    private float _hidden = 0f;

    public float Hidden => _hidden;
    public float Scaled { get; set; }

    public int TurnOffCalls;
    public List<float> Received { get; } = new();
    public List<string> Calls { get; } = new();

    /// <summary>
    /// Private too: clip events find it by its name.
    /// </summary>
    private void OnTurnOffAnimationFinished()
    {
        TurnOffCalls++;
        Calls.Add(nameof(OnTurnOffAnimationFinished));
    }

    private void OnTurnOnAnimationFinished() => Calls.Add(nameof(OnTurnOnAnimationFinished));

    public void Receive(float value) => Received.Add(value);

    public void Note(string text) => Calls.Add(text);

    public void Throw() => throw new InvalidOperationException("boom");
}
