namespace Vantrel.TesterGUI;

/// <summary>Whether a panel is listed when the configured visibility list does not name it.</summary>
[AttributeUsage(AttributeTargets.Class, Inherited = true)]
public sealed class DefaultVisibilityAttribute : Attribute
{
    public readonly bool enabledByDefault;

    public DefaultVisibilityAttribute(bool enabledByDefault)
    {
        this.enabledByDefault = enabledByDefault;
    }
}
