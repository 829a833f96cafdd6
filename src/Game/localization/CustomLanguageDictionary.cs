using Lorestone.Game.Core;

namespace Lorestone.Game.Localization;

/// <summary>The localisation table: ID to the entry with its seven texts.</summary>
public sealed class CustomLanguageDictionary : SerializedDictionary<string, LocalizationData>;
