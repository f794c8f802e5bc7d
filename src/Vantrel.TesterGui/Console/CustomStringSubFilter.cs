namespace Vantrel.TesterGUI;

/// <summary>
/// A filter block without options: its element is an empty sub-foldout headed "Custom", for a build that wants to
/// fill its own. The "Console" panel does not place it.
/// </summary>
public class CustomStringSubFilter : FilterSubFoldout
{
    public CustomStringSubFilter(IElementFactory factory, ConsoleLineHandlerConfiguration? config)
        : base(factory)
    {
        this.config = config;
    }

    public ConsoleLineHandlerConfiguration? config { get; }

    public override string Name => "Custom";

    public override List<string> GetFilterOptions() => [];

    public override Engine.UIToolkit.VisualElement GetVisualElement()
    {
        content = factory.GetSubFoldout(Name);
        return content;
    }
}
