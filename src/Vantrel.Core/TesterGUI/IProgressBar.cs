namespace Vantrel.TesterGUI;

public interface IProgressBar : IGetVisualElement
{
    /// <summary>The caption above the bar, hidden while empty.</summary>
    string Text { get; set; }

    /// <summary>The fill is anchored at the right edge instead of the left.</summary>
    bool RightToLeft { get; set; }

    bool IsWarning { get; set; }

    /// <summary>0 to 100, derived from <see cref="NormalizedValue"/>.</summary>
    int Percent { get; set; }

    /// <summary>Clamped to 0..1.</summary>
    float NormalizedValue { get; set; }

    /// <summary>An inactive bar dims the whole widget.</summary>
    bool IsActive { get; set; }
}
