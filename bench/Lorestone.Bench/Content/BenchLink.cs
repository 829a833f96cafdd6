using Lorestone.Engine.Core;

namespace Lorestone.Bench.Content;

/// <summary>A component holding a reference and an event, for the scene load benchmark.</summary>
public sealed class BenchLink : Component
{
    public SceneObject? Target;
    public EditorEvent OnHit = new();
}
