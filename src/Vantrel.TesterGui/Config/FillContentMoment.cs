namespace Vantrel.TesterGUI;

/// <summary>When the overlay's panels build their content.</summary>
public enum FillContentMoment
{
    OnFoldoutFirstExpanded = 0,
    OnTesterGUIOpened = 1,
}
