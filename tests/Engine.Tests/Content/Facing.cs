/*
 * Supplies an enum that the binding tests set by name.
 */
namespace Lorestone.Engine.Tests.Content;

public enum Facing { Left, Right }
