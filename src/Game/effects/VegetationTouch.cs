using Lorestone.Engine.Core;
using Lorestone.Engine.Physics;
using Lorestone.Game.World;

namespace Lorestone.Game.Effects;

/// <summary>
/// A trigger area over plants: whatever passes the filter and walks in shakes them, bent the way it
/// is walking (away from the side it came in from). Its enter and exit events still fire.
/// </summary>
public sealed class VegetationTouch : TriggerObject
{
    /// <summary>The plants shaken; empty takes every one on this object and below it.</summary>
    public ShakeVegetation?[] Plants = [];
    /// <summary>Length of each of the gust's two phases, in seconds.</summary>
    public float Duration = 0.35f;

    protected override void OnStart()
    {
        if (Plants.Length == 0)
        {
            var found = new List<ShakeVegetation>();
            SceneObject.GetComponentsInChildren(found, includeInactive: true);
            Plants = found.ToArray();
        }
        if (Plants.Length == 0) Log.Warning(SceneObject.Path + ": VegetationTouch has no plants to shake", this);
    }

    protected override void OnContactBegin(Collider other)
    {
        base.OnContactBegin(other);
        if (!PassesFilter(other)) return;
        float side = other.Transform.Position.X <= Transform.Position.X ? 1f : -1f;
        for (int i = 0; i < Plants.Length; i++)
        {
            var plant = Plants[i];
            if (plant == null) continue;
            plant.TargetDirection = new Vector2(MathF.Abs(plant.TargetDirection.X) * side, plant.TargetDirection.Y);
            plant.Shake(Duration);
        }
    }
}
