namespace Vantrel.Advertisements.Selectors;

/// <summary>Walks through the steps of a pattern, one impression at a time.</summary>
public interface IPatternPlayer<T>
{
    T CurrentStep { get; }

    string Name { get; }

    bool Loop { get; }

    /// <summary>The current position from 0; setting it clamps the value and always raises <see cref="OnStepChanged"/>.</summary>
    int Index { get; set; }

    Action? OnStepChanged { get; set; }

    void Reset();

    void AdvanceStep();
}
