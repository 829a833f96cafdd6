using System.Globalization;

namespace Lorestone.Engine.Core;

/// <summary>The operating system's language, as far as the game cares.</summary>
public enum SystemLanguage { Unknown, English, German, Russian, Spanish, French, Portuguese, Italian, Other }

/// <summary>Reads the system language from the OS locale.</summary>
public static class SystemLanguageDetector
{
    /// <summary>From LC_ALL / LC_MESSAGES / LANG on Unix-likes, else the current UI culture.</summary>
    public static SystemLanguage Detect()
    {
        foreach (var name in new[] { "LC_ALL", "LC_MESSAGES", "LANG" })
        {
            var v = Environment.GetEnvironmentVariable(name);
            if (!string.IsNullOrEmpty(v) && v != "C" && v != "POSIX") return FromCode(v);
        }
        return FromCode(CultureInfo.CurrentUICulture.Name);
    }

    /// <summary>Maps a locale code ("de_DE.UTF-8", "pt-BR", "ru") to a language.</summary>
    public static SystemLanguage FromCode(string code)
    {
        if (string.IsNullOrEmpty(code)) return SystemLanguage.Unknown;
        string two = code.Length >= 2 ? code[..2].ToLowerInvariant() : code.ToLowerInvariant();
        return two switch
        {
            "en" => SystemLanguage.English,
            "de" => SystemLanguage.German,
            "ru" => SystemLanguage.Russian,
            "es" => SystemLanguage.Spanish,
            "fr" => SystemLanguage.French,
            "pt" => SystemLanguage.Portuguese,
            "it" => SystemLanguage.Italian,
            "c." or "c" => SystemLanguage.Unknown,
            _ => SystemLanguage.Other,
        };
    }
}
