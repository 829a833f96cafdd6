namespace Lorestone.Engine.Tests.Core;

/// <summary>Tests that swap the console's writers share this collection, so they never run at the same time.</summary>
[CollectionDefinition(Collection)]
public sealed class ConsoleCapture
{
    public const string Collection = "Console capture";
}
