namespace Vantrel;

/// <summary>Marks an operation that UI events may call.</summary>
[AttributeUsage(AttributeTargets.Method)]
public sealed class EventMethodAttribute : Attribute
{
}
