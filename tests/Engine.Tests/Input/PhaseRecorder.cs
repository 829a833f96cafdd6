using Lorestone.Engine.Input;

namespace Lorestone.Engine.Tests.Input;

/// <summary>Writes down an action's phase callbacks as "S", "P" and "C" with the frame they came in.</summary>
internal sealed class PhaseRecorder
{
    private readonly Func<int> _frame;

    public PhaseRecorder(InputAction action, Func<int> frame)
    {
        _frame = frame;
        action.Started += c => Add("S", c);
        action.Performed += c => Add("P", c);
        action.Canceled += c => Add("C", c);
    }

    public List<string> Events { get; } = new();
    public List<InputActionContext> Contexts { get; } = new();

    private void Add(string what, InputActionContext c)
    {
        Events.Add($"{what}@{_frame()}");
        Contexts.Add(c);
    }

    public override string ToString() => string.Join(" ", Events);
}
