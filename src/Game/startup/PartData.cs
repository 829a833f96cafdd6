using Lorestone.Engine.Core;

namespace Lorestone.Game.Startup;

/// <summary>One stretch of a long level: the x range between two marks and the objects switched with it.</summary>
public sealed class PartData
{
    public int ID;
    public Transform? Start;
    public Transform? End;
    public List<SceneObject?> ToggableParts = new();
    public bool Active = true;

    /// <summary>Switches every object of the part on or off.</summary>
    public void Toggle(bool on)
    {
        foreach (var part in ToggableParts)
            if (part != null) part.SetActive(on);
        Active = on;
    }

    /// <summary>Both marks are set (and not destroyed).</summary>
    public bool HasBounds => Start != null && End != null;
}
