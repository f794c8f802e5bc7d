using Engine;

namespace Vantrel.TesterGUI;

/// <summary>An inspector plug-in that draws editing controls for one scene component.</summary>
public interface IComponentFoldout
{
    void FillComponent(IElementFactory factory, Component component);
}
