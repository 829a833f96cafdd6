/*
 * Adds two fields to StepAction, which lets RoundTripTests check base-first field order.
 */
using Lorestone.Engine.Core;

namespace Lorestone.Engine.Tests.Content;

public sealed class MoveStep : StepAction
{
    public Vector3 To;
    public Transform? Target;
}
