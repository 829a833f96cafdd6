using Lorestone.Engine.Core;

namespace Lorestone.Engine.Content;

/// <summary>
/// Loads one asset from a content file. Throw <see cref="AssetFormatException"/> (or any exception)
/// when the file is wrong; the loader turns it into a content error.
/// </summary>
public delegate Asset AssetLoader(AssetRequest request);
