namespace Lorestone.Game.Character;

/// <summary>
/// A jump pressed while the character cannot jump yet (a moment before it lands) is kept for a short
/// window and taken as soon as the character can jump; players press early and expect the jump.
/// </summary>
public struct JumpBuffer
{
    private float _left;

    /// <summary>A press that could not jump: keep it for <paramref name="window"/> seconds.</summary>
    public void Press(float window) => _left = window;

    /// <summary>A press is still waiting.</summary>
    public readonly bool Pending => _left > 0f;

    /// <summary>Takes the waiting press, if any; true when the caller should jump now.</summary>
    public bool Take()
    {
        if (_left <= 0f) return false;
        _left = 0f;
        return true;
    }

    /// <summary>One physics step has passed without taking the press.</summary>
    public void Tick(float dt)
    {
        if (_left > 0f) _left -= dt;
    }

    /// <summary>Forgets a waiting press.</summary>
    public void Clear() => _left = 0f;
}
