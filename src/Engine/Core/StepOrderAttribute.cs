namespace Engine;

/// <summary>
/// Gives a component class its place in the step order: lower numbers run their steps earlier,
/// classes without it run at 0. Subclasses inherit the number unless they carry their own.
/// </summary>
[AttributeUsage(AttributeTargets.Class, Inherited = true, AllowMultiple = false)]
public class StepOrderAttribute(int order) : Attribute
{
    public int Order { get; } = order;
}
