namespace Engine.Scenes;

/// <summary>
/// Runs a component type's hooks before (lower values) or after (higher values) the others; components of
/// equal order keep creation order. The default order is 0.
/// </summary>
[AttributeUsage(AttributeTargets.Class, Inherited = true, AllowMultiple = false)]
public sealed class ExecutionOrderAttribute(int order) : Attribute
{
    public int Order { get; } = order;
}
