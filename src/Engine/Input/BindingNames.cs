/*
 * Maps keys and pad controls to readable names through switch tables, with SplitWords as the
 * fallback for names that have no entry. KeyName cuts "Digit" or "Numpad" off the enum name, which
 * relies on Key declaring Digit1 to Digit0 and Numpad0 to Numpad9 as unbroken runs. PadName splits
 * a control path, names its first piece through the table of the pad's family and adds the rest as
 * words. The family tables hand controls they lack to GenericPadName.
 */
namespace Lorestone.Engine.Input;

/// <summary>The names players read for controls: key names and each pad family's button names.</summary>
public static class BindingNames
{
    /// <summary>The printed name of a key ("Space", "Left Shift", "Up Arrow", "W", "1").</summary>
    public static string KeyName(Key key) => key switch
    {
        Key.Space => "Space",
        Key.Enter => "Enter",
        Key.Escape => "Esc",
        Key.Backquote => "`",
        Key.Quote => "'",
        Key.Semicolon => ";",
        Key.Comma => ",",
        Key.Period => ".",
        Key.Slash => "/",
        Key.Backslash => "\\",
        Key.LeftBracket => "[",
        Key.RightBracket => "]",
        Key.Minus => "-",
        Key.Equals => "=",
        Key.LeftCtrl => "Left Ctrl",
        Key.RightCtrl => "Right Ctrl",
        Key.LeftMeta => "Left System",
        Key.RightMeta => "Right System",
        Key.PageUp => "Page Up",
        Key.PageDown => "Page Down",
        Key.CapsLock => "Caps Lock",
        >= Key.Digit1 and <= Key.Digit0 => key.ToString()[5..],
        >= Key.Numpad0 and <= Key.Numpad9 => "Num " + key.ToString()[6..],
        Key.NumpadEnter => "Num Enter",
        Key.NumpadDivide => "Num /",
        Key.NumpadMultiply => "Num *",
        Key.NumpadPlus => "Num +",
        Key.NumpadMinus => "Num -",
        Key.NumpadPeriod => "Num .",
        Key.NumpadEquals => "Num =",
        _ => SplitWords(key.ToString()),
    };

    /// <summary>A pad control's name for a family ("Cross" and "A" for buttonSouth), or the neutral name without one.</summary>
    public static string PadName(string controlPath, GamepadFamily? family)
    {
        // Only the first slash splits the path: "dpad/up" gives head "dpad" and part "up", and so
        // "D-Pad Up" in every family.
        int slash = controlPath.IndexOf('/');
        string head = slash < 0 ? controlPath : controlPath[..slash];
        string? part = slash < 0 ? null : controlPath[(slash + 1)..];
        string name = family switch
        {
            GamepadFamily.Dualshock => DualshockName(head),
            GamepadFamily.XInput => XInputName(head),
            _ => GenericPadName(head),
        };
        return part is null ? name : name + " " + SplitWords(part);
    }

    /// <summary>A pad control's neutral name ("Button South", "Left Stick").</summary>
    public static string GenericPadName(string control) => control switch
    {
        "buttonSouth" => "Button South",
        "buttonEast" => "Button East",
        "buttonWest" => "Button West",
        "buttonNorth" => "Button North",
        "dpad" => "D-Pad",
        _ => SplitWords(control),
    };

    /// <summary>
    /// Lowercasing makes the table ignore the case of the path, but the fallback gets the untouched
    /// name because SplitWords needs its capitals: "leftStick" becomes "Left Stick", while
    /// "leftstick" would stay one word.
    /// </summary>
    private static string DualshockName(string c) => c.ToLowerInvariant() switch
    {
        "buttonsouth" => "Cross",
        "buttoneast" => "Circle",
        "buttonwest" => "Square",
        "buttonnorth" => "Triangle",
        "leftshoulder" => "L1",
        "rightshoulder" => "R1",
        "lefttrigger" => "L2",
        "righttrigger" => "R2",
        "select" => "Share",
        "start" => "Options",
        "leftstickpress" => "L3",
        "rightstickpress" => "R3",
        _ => GenericPadName(c),
    };

    /// <summary>
    /// Follows the same pattern as DualshockName: lowercase keys for matching, the name as written
    /// for the fallback. A new entry must be in lowercase or it can never match.
    /// </summary>
    private static string XInputName(string c) => c.ToLowerInvariant() switch
    {
        "buttonsouth" => "A",
        "buttoneast" => "B",
        "buttonwest" => "X",
        "buttonnorth" => "Y",
        "leftshoulder" => "LB",
        "rightshoulder" => "RB",
        "lefttrigger" => "LT",
        "righttrigger" => "RT",
        "select" => "View",
        "start" => "Menu",
        "leftstickpress" => "LS",
        "rightstickpress" => "RS",
        _ => GenericPadName(c),
    };

    /// <summary>"leftShift" → "Left Shift".</summary>
    internal static string SplitWords(string camel)
    {
        // The four extra characters leave room for inserted spaces; the builder grows if a name
        // needs more.
        var sb = new System.Text.StringBuilder(camel.Length + 4);
        for (int i = 0; i < camel.Length; i++)
        {
            char ch = camel[i];
            // The first letter is raised without a space before it, so "leftShift" and "LeftShift"
            // give the same text. Later capitals each start a word, so "ABC" would become "A B C";
            // digits do not split.
            if (i == 0) sb.Append(char.ToUpperInvariant(ch));
            else if (char.IsUpper(ch)) sb.Append(' ').Append(ch);
            else sb.Append(ch);
        }
        return sb.ToString();
    }
}
