/*
 * Tells RawReplay.DrawShape which raylib call draws a captured shape.
 */
namespace Lorestone.Bench.Scenes;

public enum DebugShapeKind { Line, ThickLine, Disc, Ring, Triangle, Text }
