/*
 * Records the event calls that reach it, so tests can tell which object was called, how often and
 * with what argument.
 */
using Lorestone.Engine.Core;

namespace Lorestone.Engine.Tests.Content;

/// <summary>A target for references and events.</summary>
public sealed class Probe : Behaviour
{
    public int Calls;
    public float LastValue;
    public string LastText = "";
    public int Value;
    public Probe? Peer;

    public void Ping() => Calls++;
    public void Take(float v) { Calls++; LastValue = v; }
    public void Say(string s) { Calls++; LastText = s; }
    /// <summary>
    /// Adds n instead of one, so the argument itself shows in Calls.
    /// </summary>
    public void Count(int n) { Calls += n; }
    public void Explode() => throw new InvalidOperationException("boom");
    public int NotVoid() => 1;
}
