/*
 * Turns an action's written interaction into an immutable value holding the kind, the hold
 * duration, the press point and whether press or release performs the action. Parsing takes the
 * preset that the name selects, then replaces single fields with "with", so a parameter left out
 * keeps the preset's value. Bad text gives a false result and a message instead of an exception.
 * Numbers are read and written in the invariant culture, so a decimal point works under any system
 * locale.
 */
using System.Globalization;

namespace Lorestone.Engine.Input;

/// <summary>
/// An action's interaction, written as in the asset files: "press", "press(behavior=release)",
/// "press(behavior=pressAndRelease)", "release", "hold", "hold(duration=0.4)", each optionally with
/// "pressPoint=0.6".
/// </summary>
public readonly record struct InputInteraction(InputInteractionKind Kind, float Duration, float PressPoint, bool PerformOnPress, bool PerformOnRelease)
{
    /// <summary>Seconds a hold waits when the asset gives no duration.</summary>
    public const float DefaultHoldDuration = 0.4f;

    /// <summary>The action type's own rule.</summary>
    public static InputInteraction Default => new(InputInteractionKind.Default, 0f, InputValue.DefaultPressPoint, true, false);

    /// <summary>Performed on press.</summary>
    public static InputInteraction Press => new(InputInteractionKind.Press, 0f, InputValue.DefaultPressPoint, true, false);

    /// <summary>Performed on release.</summary>
    public static InputInteraction Release => new(InputInteractionKind.Release, 0f, InputValue.DefaultPressPoint, false, true);

    /// <summary>Performed after holding for a duration.</summary>
    public static InputInteraction Hold(float duration = DefaultHoldDuration) => new(InputInteractionKind.Hold, duration, InputValue.DefaultPressPoint, false, false);

    /// <summary>Parses the written form; false with a message for anything else.</summary>
    public static bool TryParse(string? text, out InputInteraction interaction, out string error)
    {
        // Null, empty or blank text succeeds with this default. After a failure the value may
        // already carry earlier parameters, so callers must check the result before using it.
        interaction = Default;
        error = "";
        text = text?.Trim() ?? "";
        if (text.Length == 0) return true;
        string name = text;
        string args = "";
        int open = text.IndexOf('(');
        if (open >= 0)
        {
            if (!text.EndsWith(')'))
            {
                error = $"interaction '{text}' has no closing ')'";
                return false;
            }
            name = text[..open].Trim();
            // The range drops both brackets: "hold(duration=0.4)" gives the name "hold" and the
            // arguments "duration=0.4".
            args = text[(open + 1)..^1];
        }
        switch (name.ToLowerInvariant())
        {
            case "press": interaction = Press; break;
            case "release": interaction = Release; break;
            case "hold": interaction = Hold(); break;
            default:
                error = $"unknown interaction '{name}' (known: press, release, hold)";
                return false;
        }
        // Empty entries are dropped, so "hold()" and a trailing comma parse. Parameters apply from
        // left to right, and a repeated one overwrites the earlier value.
        foreach (string raw in args.Split(',', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries))
        {
            int eq = raw.IndexOf('=');
            if (eq < 0)
            {
                error = $"interaction parameter '{raw}' has no '='";
                return false;
            }
            string key = raw[..eq].Trim(), value = raw[(eq + 1)..].Trim();
            switch (key.ToLowerInvariant())
            {
                // The guard ties the parameter to holds: "press(duration=1)" falls through to the
                // default case and is rejected as unknown.
                case "duration" when interaction.Kind == InputInteractionKind.Hold:
                    if (!TryPositive(value, out float d)) { error = $"hold duration '{value}' is not a number above 0"; return false; }
                    interaction = interaction with { Duration = d };
                    break;
                case "presspoint":
                    // The upper end is included: 1 is accepted, while 0 and 1.5 are refused.
                    if (!TryPositive(value, out float p) || p > 1f) { error = $"press point '{value}' is not a number in (0, 1]"; return false; }
                    interaction = interaction with { PressPoint = p };
                    break;
                // Each behaviour sets both flags, so nothing is left over from the preset. The
                // kind stays Press even for "release", which keeps it distinct from the release
                // interaction.
                case "behavior" or "behaviour" when interaction.Kind == InputInteractionKind.Press:
                    switch (value.ToLowerInvariant())
                    {
                        case "press" or "pressonly": interaction = interaction with { PerformOnPress = true, PerformOnRelease = false }; break;
                        case "release" or "releaseonly": interaction = interaction with { PerformOnPress = false, PerformOnRelease = true }; break;
                        case "pressandrelease": interaction = interaction with { PerformOnPress = true, PerformOnRelease = true }; break;
                        default: error = $"press behaviour '{value}' is not press, release or pressAndRelease"; return false;
                    }
                    break;
                default:
                    error = $"interaction '{name}' has no parameter '{key}'";
                    return false;
            }
        }
        return true;
    }

    /// <summary>
    /// NaN fails the comparison with 0, and the finite check stops infinity, which would otherwise
    /// pass as a hold duration.
    /// </summary>
    private static bool TryPositive(string s, out float v) =>
        float.TryParse(s, NumberStyles.Float, CultureInfo.InvariantCulture, out v) && v > 0f && float.IsFinite(v);

    /// <summary>
    /// The default kind gives an empty string, which TryParse reads back as the default.
    /// </summary>
    public override string ToString() => Kind switch
    {
        InputInteractionKind.Hold => string.Create(CultureInfo.InvariantCulture, $"hold(duration={Duration})"),
        InputInteractionKind.Release => "release",
        InputInteractionKind.Press => PerformOnRelease ? (PerformOnPress ? "press(behavior=pressAndRelease)" : "press(behavior=release)") : "press",
        _ => "",
    };
}
