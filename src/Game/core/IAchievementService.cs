namespace Lorestone.Game.Core;

/// <summary>A store platform's achievement service; the game records progress locally whether or not one is connected.</summary>
public interface IAchievementService
{
    /// <summary>Whether the service is up and may be told about progress.</summary>
    bool Initialized { get; }

    /// <summary>Marks the achievement as unlocked on the platform.</summary>
    void Unlock(string achievementId);

    /// <summary>Sets a progress statistic on the platform.</summary>
    void SetStat(string statKey, int value);
}
