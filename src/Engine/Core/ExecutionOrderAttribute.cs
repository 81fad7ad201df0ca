namespace Drovane.Engine;

/// <summary>
/// Orders creation and every per-frame call of a component class within a frame: lower first.
/// Inherited; a subclass may declare its own. Classes without one run at 0.
/// </summary>
[AttributeUsage(AttributeTargets.Class | AttributeTargets.Interface, Inherited = true, AllowMultiple = false)]
public sealed class ExecutionOrderAttribute(int order) : Attribute
{
    public int Order { get; } = order;
}
