using Lorestone.Engine.Content;
using Lorestone.Engine.Core;

namespace Lorestone.Game.Core;

/// <summary>
/// One achievement and its progress. Progress is kept in the preference store (the game's only
/// record when no store service is connected): unlocking happens once, and progress stays within
/// its range. The two-character achievement counts one completed playthrough per character.
/// </summary>
public sealed class AchievementData : DataAsset
{
    public const string TriedLine = "Tried unlocking Achievement: ";
    private const string KeyPrefix = "Achievement_";

    public string AchievementID_Steam = "";
    public bool Unlocked;
    public bool BothWorldsProgressable;
    public string STAT_KEY = "";
    public int MinValue;
    public int MaxValue = 2;
    public int CurrentValue;

    [NotSaved] private bool _loaded;

    /// <summary>Preference key of the unlocked flag.</summary>
    public string UnlockedKey => KeyPrefix + Id;

    /// <summary>Preference key of the progress value.</summary>
    public string ValueKey => KeyPrefix + Id + "_Value";

    private string Id => string.IsNullOrEmpty(AchievementID_Steam) ? Name : AchievementID_Steam;

    /// <summary>Records progress: called by events at the end of a playthrough.</summary>
    public void TryToUnlock()
    {
        try
        {
            Load();
            var service = AchievementManager.Service;
            if (BothWorldsProgressable)
            {
                if (Unlocked) return;
                var settings = HWSettings.Instance;
                bool counted = false;
                if (settings is not null)
                {
                    if (settings.CurrentPlayer == Player.Ilvo && !settings.CompletedPlaythroughIlvo)
                    {
                        settings.CompletedPlaythroughIlvo = true;
                        counted = true;
                    }
                    else if (settings.CurrentPlayer == Player.Oska && !settings.CompletedPlaythroughOska)
                    {
                        settings.CompletedPlaythroughOska = true;
                        counted = true;
                    }
                }
                if (counted)
                {
                    SetValue(CurrentValue + 1);
                    if (service is { Initialized: true } && !string.IsNullOrEmpty(STAT_KEY)) service.SetStat(STAT_KEY, CurrentValue);
                    if (CurrentValue >= MaxValue) Unlock(service);
                }
                Log.Info(TriedLine + AchievementID_Steam);
            }
            else if (!Unlocked)
            {
                Log.Info(TriedLine + AchievementID_Steam);
                Unlock(service);
            }
        }
        catch (Exception e)
        {
            Log.Error(e.Message);
        }
    }

    /// <summary>Reads the stored progress (once); values outside the range, from an edited or older file, are brought back into it.</summary>
    public void Load()
    {
        if (_loaded) return;
        _loaded = true;
        if (MaxValue < MinValue) MaxValue = MinValue;
        if (Prefs.HasKey(UnlockedKey)) Unlocked = Prefs.GetInt(UnlockedKey) != 0;
        CurrentValue = Math.Clamp(Prefs.HasKey(ValueKey) ? Prefs.GetInt(ValueKey) : CurrentValue, MinValue, MaxValue);
    }

    /// <summary>Forgets what was read, so that the next use reads the store again (a new profile).</summary>
    public void Reset()
    {
        _loaded = false;
        Unlocked = false;
        CurrentValue = MinValue;
    }

    private void SetValue(int value)
    {
        CurrentValue = Math.Clamp(value, MinValue, MaxValue);
        Prefs.SetInt(ValueKey, CurrentValue);
    }

    private void Unlock(IAchievementService? service)
    {
        if (Unlocked) return;
        Unlocked = true;
        Prefs.SetInt(UnlockedKey, 1);
        if (service is { Initialized: true }) service.Unlock(AchievementID_Steam);
    }
}
