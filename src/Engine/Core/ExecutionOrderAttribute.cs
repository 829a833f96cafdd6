namespace Lorestone.Engine.Core;

/// <summary>Orders a component's lifecycle calls against others: lower runs first, 0 is the default.</summary>
[AttributeUsage(AttributeTargets.Class, Inherited = true)]
public sealed class ExecutionOrderAttribute(int order) : Attribute
{
    public int Order { get; } = order;
}
