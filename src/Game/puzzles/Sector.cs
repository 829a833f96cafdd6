namespace Lorestone.Game.Puzzles;

/// <summary>
/// The sectors of a turning piece: sector i is the open interval from i × width to (i + 1) × width
/// degrees, so an angle exactly on an edge lies in neither neighbour.
/// </summary>
public static class Sector
{
    /// <summary>True when <paramref name="degrees"/> lies strictly between <paramref name="lower"/> and <paramref name="lower"/> + <paramref name="width"/>.</summary>
    public static bool Contains(float degrees, float lower, float width) => lower < degrees && degrees < lower + width;

    /// <summary>The sector strictly containing the angle, or -1 on an edge or past the last sector.</summary>
    public static int IndexOf(float degrees, float width, int count)
    {
        if (width <= 0f || count <= 0) return -1;
        int i = (int)(degrees / width);
        if (i < 0 || i >= count) return -1;
        return Contains(degrees, i * width, width) ? i : -1;
    }
}
