/*
 * Declares an empty step action that adds nothing to StepAction but its own type.
 */
namespace Lorestone.Engine.Tests.Content;

public sealed class WaitStep : StepAction;
