using Lorestone.Engine.Core;

namespace Lorestone.Game.Puzzles;

/// <summary>One stretch of the run floor: whether it must be run or walked, and where it starts and ends.</summary>
public sealed class MovementArea
{
    /// <summary>True: this stretch must be run; false: walked.</summary>
    public bool Run;
    /// <summary>Its first child marks the start of the stretch, its second the end.</summary>
    public Transform? AreaObject;
    /// <summary>Filled from the area object's first child at start.</summary>
    [NotSaved] public Transform? StartPoint;
    /// <summary>Filled from the area object's second child at start.</summary>
    [NotSaved] public Transform? EndPoint;

    /// <summary>Takes the start and end from the area object's children; false when it has fewer than two.</summary>
    public bool GatherPoints()
    {
        StartPoint = null;
        EndPoint = null;
        if (AreaObject == null || AreaObject.ChildCount < 2) return false;
        StartPoint = AreaObject.GetChild(0);
        EndPoint = AreaObject.GetChild(1);
        return true;
    }
}
