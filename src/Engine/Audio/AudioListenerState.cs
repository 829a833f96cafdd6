namespace Lorestone.Engine.Audio;

/// <summary>What every instance needs from the runtime for one block: where the listener is and the bus volume.</summary>
internal readonly record struct AudioListenerState(Vector3 Position, float BusVolume);
