namespace Lorestone.Engine.Physics;

/// <summary>
/// Which layers touch which: a symmetric 32×32 table, everything with everything by default. Solid
/// contacts, trigger contacts and the layer-filtered queries all respect it.
/// </summary>
public sealed class CollisionMatrix
{
    private readonly int[] _masks = new int[32];

    /// <summary>A table in which every layer touches every layer.</summary>
    public CollisionMatrix()
    {
        for (int i = 0; i < 32; i++) _masks[i] = ~0;
    }

    /// <summary>Bumps on every change, so the physics system knows to re-filter its shapes.</summary>
    public int Version { get; private set; }

    /// <summary>True when colliders on the two layers interact.</summary>
    public bool Collides(int layerA, int layerB) =>
        (uint)layerA < 32 && (uint)layerB < 32 && (_masks[layerA] & (1 << layerB)) != 0;

    /// <summary>The mask of every layer that interacts with the given one.</summary>
    public int MaskOf(int layer) => (uint)layer < 32 ? _masks[layer] : 0;

    /// <summary>Makes the two layers ignore (or stop ignoring) each other.</summary>
    public void SetIgnore(int layerA, int layerB, bool ignore = true)
    {
        if ((uint)layerA >= 32 || (uint)layerB >= 32) return;
        if (ignore)
        {
            _masks[layerA] &= ~(1 << layerB);
            _masks[layerB] &= ~(1 << layerA);
        }
        else
        {
            _masks[layerA] |= 1 << layerB;
            _masks[layerB] |= 1 << layerA;
        }
        Version++;
    }

    /// <summary>Same as <see cref="SetIgnore(int,int,bool)"/> by layer names; unknown names are ignored.</summary>
    public void SetIgnore(string layerA, string layerB, bool ignore = true) =>
        SetIgnore(Core.Layers.NameToLayer(layerA), Core.Layers.NameToLayer(layerB), ignore);

    /// <summary>Sets a layer's whole row (and the matching column) from a mask.</summary>
    public void SetMask(int layer, int mask)
    {
        if ((uint)layer >= 32) return;
        for (int other = 0; other < 32; other++)
        {
            bool on = (mask & (1 << other)) != 0;
            if (on) { _masks[layer] |= 1 << other; _masks[other] |= 1 << layer; }
            else { _masks[layer] &= ~(1 << other); _masks[other] &= ~(1 << layer); }
        }
        Version++;
    }

    /// <summary>Everything interacts with everything again.</summary>
    public void Reset()
    {
        for (int i = 0; i < 32; i++) _masks[i] = ~0;
        Version++;
    }
}
