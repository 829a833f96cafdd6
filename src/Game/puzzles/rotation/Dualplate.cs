/*
 * Judges a group of dials that the base's TriggerPlates starts and pauses together. OnStart
 * validates the scene's values, builds the turns and subscribes CheckSolution to every piece. Each
 * paused piece raises that check, which looks at all the dials, not just the one that stopped. A
 * miss leaves the dials where they stand and lets the player turn them again; a full match blocks
 * them and raises PuzzleSolvedEvent.
 */
using Lorestone.Engine.Core;
using Lorestone.Game.Core;

namespace Lorestone.Game.Puzzles;

/// <summary>Several dials turned and stopped together; solved when every one stands in its target sector at a stop.</summary>
public sealed class Dualplate : RotatingPuzzleObject
{
    /// <summary>One target per piece: its 1-based sector number.</summary>
    public List<int> correctSymbolPosition = new();
    /// <summary>Number of sectors of each dial.</summary>
    public int symbolAmount;
    [NotSaved] public float solutionAreaDegrees;
    public EditorEvent PuzzleSolvedEvent = new();

    [NotSaved] private bool _inert;
    [NotSaved] private bool _solved;
    [NotSaved] private Action<RotationObject>? _check;

    /// <summary>True once all pieces stood in their sectors at a stop.</summary>
    public bool IsSolved => _solved;

    /// <summary>True when the scene gave the plate values it cannot be played with (reported once).</summary>
    public bool IsInert => _inert;

    protected override void OnStart()
    {
        if (!Validate())
        {
            _inert = true;
            rotationBlocked = true;
            return;
        }
        Init();
        _check ??= CheckSolution;
        foreach (var piece in objectsToRotate) piece.stoppedRotation += _check;
        // Whole-number division, as for the width in CheckSolution; the two must stay equal, or
        // the start of a sector would be misplaced.
        solutionAreaDegrees = symbolAmount == 0 ? 0f : 360 / symbolAmount;
    }

    private bool Validate()
    {
        string where = PuzzleReport.Where(this);
        bool ok = true;
        if (symbolAmount <= 0)
        {
            Log.Error(where + ": the dual plate has " + symbolAmount + " sectors; it stays unsolvable", this);
            ok = false;
        }
        if (objectsToRotate.Count == 0 || objectsToRotate.Contains(null!))
        {
            Log.Error(where + ": the dual plate has no dial to turn (or a missing one); it stays unsolvable", this);
            ok = false;
        }
        // Targets and dials are paired by index, so the counts must match before CheckSolution may
        // index one list by the other.
        if (correctSymbolPosition.Count != objectsToRotate.Count)
        {
            Log.Error(where + ": the dual plate's solution names " + correctSymbolPosition.Count + " sectors for its " + objectsToRotate.Count + " dials; it stays unsolvable", this);
            ok = false;
        }
        for (int i = 0; i < correctSymbolPosition.Count && symbolAmount > 0; i++)
        {
            int p = correctSymbolPosition[i];
            // Sectors count from 1 here, so 8 sectors allow 1 to 8.
            if (p < 1 || p > symbolAmount)
            {
                Log.Error(where + ": the dual plate's target " + i + " is sector " + p + ", outside 1 to " + symbolAmount + "; it stays unsolvable", this);
                ok = false;
            }
        }
        return ok;
    }

    /// <summary>Judges every piece at a stop (raised once per paused piece).</summary>
    public void CheckSolution(RotationObject stopped)
    {
        if (_inert || _solved) return;
        // Blocks interactions during the judgement. A miss lifts the block again, while a solved
        // plate keeps it.
        rotationBlocked = true;
        bool all = true;
        int width = 360 / symbolAmount;
        for (int i = 0; i < objectsToRotate.Count; i++)
        {
            var piece = objectsToRotate[i];
            float target = width * correctSymbolPosition[i];
            // The target is the sector's upper edge, so one width is taken off to get its start:
            // with 8 sectors, number 3 gives 3 * 45 - 45 = 90 degrees.
            if (Sector.Contains(piece.GetCurrentDegrees(), target - solutionAreaDegrees, solutionAreaDegrees))
            {
                if (HWLog.CanLog(this)) Log.Info(piece.SceneObject.Name + " is correct", this);
            }
            else all = false;
        }
        if (!all)
        {
            rotationBlocked = false;
            return;
        }
        // Set before the event, so listeners see IsSolved as true and later reports from the same
        // stop are ignored.
        _solved = true;
        foreach (var piece in objectsToRotate)
        {
            piece.stoppedRotation -= _check;
            piece.BlockRotation();
        }
        Log.Info("you cracked it", this);
        PuzzleSolvedEvent.Invoke();
    }

    protected override void OnDestroy()
    {
        // Null when validation failed and nothing was subscribed. After solving, the handlers are
        // already gone, and removing them again does nothing.
        if (_check is null) return;
        foreach (var piece in objectsToRotate)
            if (piece != null) piece.stoppedRotation -= _check;
    }
}
