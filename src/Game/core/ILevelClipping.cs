namespace Lorestone.Game.Core;

/// <summary>The switch that keeps only the part of a long level the character is in active.</summary>
public interface ILevelClipping
{
    /// <summary>Switches off the parts the character is not in and starts the periodic check.</summary>
    void Startup();
}
