using Lorestone.Engine.Core;
using Lorestone.Engine.UI;

namespace Lorestone.Game.Core;

/// <summary>
/// The assist options: a slower game for timed puzzles (60-100 %), reduced camera shake and the size
/// of the interface (80-150 %). Stored as whole percents and a 0/1 switch; a stored value that is
/// missing, of the wrong type or out of range falls back to its default (off, 100 %) and is written again.
/// </summary>
public static class AssistSettings
{
    public const string KeyGameSpeed = "AssistGameSpeed";
    public const string KeyReducedShake = "AssistReducedShake";
    public const string KeyInterfaceScale = "AssistInterfaceScale";

    public const int MinGameSpeed = 60, MaxGameSpeed = 100, GameSpeedStep = 10;
    public const int MinInterfaceScale = 80, MaxInterfaceScale = 150, InterfaceScaleStep = 10;

    /// <summary>How much of a shake's amplitude is left with reduced shake on.</summary>
    public const float ReducedShakeFactor = 0.25f;

    private static readonly RuntimeLocal<object> s_reducedShake = new();

    /// <summary>True while reduced shake is applied in the current runtime.</summary>
    public static bool ReducedShake => s_reducedShake.Value is true;

    /// <summary>The factor every camera shake's amplitude is multiplied by.</summary>
    public static float ShakeScale => ReducedShake ? ReducedShakeFactor : 1f;

    /// <summary>Reads all three options from the store and applies them.</summary>
    public static void ApplyStored(object? source)
    {
        ApplyGameSpeed(ReadGameSpeed(source));
        ApplyReducedShake(ReadReducedShake(source));
        ApplyInterfaceScale(ReadInterfaceScale(source));
    }

    public static int ReadGameSpeed(object? source) =>
        ReadPercent(KeyGameSpeed, MinGameSpeed, MaxGameSpeed, GameSpeedStep, "game speed", source);

    public static int ReadInterfaceScale(object? source) =>
        ReadPercent(KeyInterfaceScale, MinInterfaceScale, MaxInterfaceScale, InterfaceScaleStep, "interface scale", source);

    public static bool ReadReducedShake(object? source)
    {
        if (Prefs.HasKey(KeyReducedShake))
        {
            int v = Prefs.GetInt(KeyReducedShake, int.MinValue);
            if (v is 0 or 1) return v == 1;
            Log.Warning($"The stored reduced shake '{StoredValueText.Describe(KeyReducedShake)}' is not 0 or 1; it is off again", source);
        }
        Prefs.SetInt(KeyReducedShake, 0);
        return false;
    }

    /// <summary>Sets game time to a percent of real time (clamped to 60-100) and stores it.</summary>
    public static int ApplyGameSpeed(int percent)
    {
        percent = Math.Clamp(percent, MinGameSpeed, MaxGameSpeed);
        if (EngineContext.Current is { } c) c.Time.GameSpeed = percent / 100f;
        Prefs.SetInt(KeyGameSpeed, percent);
        return percent;
    }

    public static void ApplyReducedShake(bool on)
    {
        if (EngineContext.Current is not null) s_reducedShake.Value = on;
        Prefs.SetInt(KeyReducedShake, on ? 1 : 0);
    }

    /// <summary>Sets the interface size to a percent (clamped to 80-150), lays the canvases out again and stores it.</summary>
    public static int ApplyInterfaceScale(int percent)
    {
        percent = Math.Clamp(percent, MinInterfaceScale, MaxInterfaceScale);
        if (EngineContext.Current?.GetSystem<UISystem>() is { } ui)
        {
            ui.InterfaceScale = percent / 100f;
            ui.LayoutAll();
        }
        Prefs.SetInt(KeyInterfaceScale, percent);
        return percent;
    }

    private static int ReadPercent(string key, int min, int max, int step, string what, object? source)
    {
        if (Prefs.HasKey(key))
        {
            int v = Prefs.GetInt(key, int.MinValue);
            if (v >= min && v <= max && (v - min) % step == 0) return v;
            Log.Warning($"The stored {what} '{StoredValueText.Describe(key)}' is not a step of {step} from {min} to {max} %; it is 100 % again", source);
        }
        Prefs.SetInt(key, 100);
        return 100;
    }
}
