namespace Vantrel.TesterGUI;

/// <summary>A captioned on/off status; setting it switches between the active and inactive look.</summary>
public interface IBoolStatusDisplay : IGetVisualElement
{
    bool Value { get; set; }
}
