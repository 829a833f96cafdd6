namespace Lorestone.Engine.Rendering;

/// <summary>Whether particles move with their emitter (local) or stay where they were born (world).</summary>
public enum ParticleSpace { Local, World }
