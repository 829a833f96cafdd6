using Lorestone.Engine.Core;

namespace Lorestone.Engine.Tests.Content;

/// <summary>An asset that a test's registered loader makes.</summary>
public sealed class ProbeArt : Asset
{
    public string Part = "";
}
