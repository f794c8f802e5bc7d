namespace Vantrel.TesterGUI;

/// <summary>The factory of one panel for one showing: its content is the panel's foldout.</summary>
public class FoldoutFactory : ElementFactory
{
    public FoldoutFactory(ITesterGUIFoldout source)
        : base(source.Name)
    {
        Content = GetToolFoldout();
    }
}
