/*
 * Bit values that can be combined, as in Sight | Hearing = 3.
 */
namespace Lorestone.Engine.Tests.Content;

[Flags]
public enum Senses { None = 0, Sight = 1, Hearing = 2, Smell = 4 }
