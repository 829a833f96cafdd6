namespace Lorestone.Game.Localization;

/// <summary>The game's languages, in the column order of the localisation table after the ID.</summary>
public enum Language { EN = 0, DE = 1, RU = 2, ES = 3, FR = 4, PT = 5, IT = 6 }
