namespace Lorestone.Engine.Input;

/// <summary>Recognises a pad's family from the name its driver reports.</summary>
public static class GamepadFamilies
{
    // Names seen from SDL's mapping database and the Linux and Windows drivers for Sony pads.
    private static readonly string[] s_playStationMarks =
    [
        "dualshock", "dualsense", "playstation", "sony", "ps3", "ps4", "ps5", "ps vita",
    ];

    /// <summary>PlayStation-style names are <see cref="GamepadFamily.Dualshock"/>; every other pad counts as <see cref="GamepadFamily.XInput"/>.</summary>
    public static GamepadFamily FromName(string? deviceName)
    {
        if (string.IsNullOrEmpty(deviceName)) return GamepadFamily.XInput;
        // A DualShock 4 on Windows calls itself just this; "Xbox Wireless Controller" must not match.
        if (deviceName.Trim().Equals("Wireless Controller", StringComparison.OrdinalIgnoreCase)) return GamepadFamily.Dualshock;
        foreach (var mark in s_playStationMarks)
            if (deviceName.Contains(mark, StringComparison.OrdinalIgnoreCase)) return GamepadFamily.Dualshock;
        return GamepadFamily.XInput;
    }
}
