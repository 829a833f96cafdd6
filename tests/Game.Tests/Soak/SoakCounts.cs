namespace Lorestone.Game.Tests.Soak;

/// <summary>What a long run must not pile up, read at one moment: objects, components, tweens, routines and sound instances.</summary>
public readonly record struct SoakCounts(float Time, int Objects, int Components, int Tweens, int Routines, int Sounds)
{
    public static readonly string[] Names = ["objects", "components", "tweens", "routines", "sound instances"];

    public int this[int i] => i switch
    {
        0 => Objects,
        1 => Components,
        2 => Tweens,
        3 => Routines,
        _ => Sounds,
    };
}
