namespace Lorestone.Engine.UI;

/// <summary>Receives navigation while selected (a slider uses left and right itself).</summary>
public interface IMoveHandler
{
    /// <summary>Return true when the element used the move, so selection does not change.</summary>
    bool OnMove(UIEventData data, MoveDirection direction);
}
