namespace Vantrel.TesterGUI;

/// <summary>
/// A panel of the tester overlay: a non-abstract class with a public constructor without arguments, found in every
/// loaded module and created once by the overlay service.
/// </summary>
public interface ITesterGUIFoldout
{
    /// <summary>The panel's header text and the key the overlay sorts panels by.</summary>
    string Name { get; }

    /// <summary>Builds the panel's content; called again with a fresh factory after each new showing.</summary>
    void FillContent(IElementFactory factory);
}
