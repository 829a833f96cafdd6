namespace Lorestone.Game.Character;

/// <summary>
/// For a short time after walking off an edge the character may still jump as if from the ground:
/// the eye sees the feet at the edge a moment after the floor contact is gone. Only a character that
/// left the ground without jumping gets it, and only once.
/// </summary>
public struct EdgeGrace
{
    private float _sinceGround;
    private bool _armed;

    /// <summary>A physics step on the ground.</summary>
    public void OnGround()
    {
        _sinceGround = 0f;
        _armed = true;
    }

    /// <summary>A physics step in the air.</summary>
    public void InAir(float dt)
    {
        if (_armed) _sinceGround += dt;
    }

    /// <summary>The character jumped or went onto a ladder: no edge jump until it stands again.</summary>
    public void Spend() => _armed = false;

    /// <summary>True while the last ground is no more than <paramref name="grace"/> seconds behind.</summary>
    public readonly bool Allows(float grace) => _armed && _sinceGround <= grace + StepRounding;

    // Steps add up in floats; a grace of a whole number of steps must still count its last step.
    private const float StepRounding = 0.0005f;
}
