using Lorestone.Engine.Core;

namespace Lorestone.Engine.Runtime;

/// <summary>How a runtime is set up: project settings and the command line's choices.</summary>
public sealed class RuntimeOptions
{
    /// <summary>Length of one physics step (the character's per-step velocities assume about 30 steps a second).</summary>
    public float FixedStep { get; init; } = 1f / 30f;

    /// <summary>The longest frame the fixed steps catch up on.</summary>
    public float MaximumDeltaTime { get; init; } = 0.25f;

    public bool DevelopmentBuild { get; init; }

    /// <summary>Seed for the random ranges; null picks one.</summary>
    public int? RandomSeed { get; init; }

    /// <summary>The preference file; null keeps preferences in memory only (tests).</summary>
    public string? PreferencesFile { get; init; }

    /// <summary>The log file; null logs to the console only.</summary>
    public string? LogFile { get; init; }

    /// <summary>Echo log lines to the console.</summary>
    public bool LogToConsole { get; init; } = true;

    /// <summary>Overrides the system language read from the OS locale.</summary>
    public SystemLanguage? SystemLanguage { get; init; }
}
