/*
 * The abstract base that lets one list mix different step kinds.
 */
namespace Lorestone.Engine.Tests.Content;

public abstract class StepAction
{
    public float Duration;
}
