/*
 * Turns a pattern text into a list of steps in the constructor, then moves an index over that
 * list. Reset and AdvanceStep both go through the Index setter, which keeps the position in range,
 * applies the looping rule and raises OnStepChanged even if the position stays the same.
 * CurrentStep reads the step at that position.
 */
namespace Vantrel.Advertisements.Selectors;

/// <summary>Plays a pattern text; every character is one step, so a player always holds at least one.</summary>
public class PatternEntryPlayer : IPatternPlayer<PatternEntry>
{
    public const string DefaultName = "Default";
    public const string PayerName = "Payer";

    private const string FallbackPattern = "m";

    private readonly List<PatternEntry> steps = [];
    private int index;

    public PatternEntryPlayer(string name, string? patternString, bool loop)
    {
        Name = name;
        Loop = loop;
        if (string.IsNullOrEmpty(patternString))
        {
            Log.Warning("[PatternSelector] null pattern string provided, using \"" + FallbackPattern + "\" as a fallback.");
            patternString = FallbackPattern;
        }

        PatternString = patternString.ToLowerInvariant();
        foreach (var c in PatternString)
        {
            var step = c.ToPatternEntry();
            // An unknown letter is logged but still added, so step positions match text positions:
            // "mxc" gives Mediation, Invalid, CrossPromotion.
            if (step == PatternEntry.Invalid)
                Log.ErrorFormat("Invalid pattern entry character \"{0}\".", c);
            steps.Add(step);
        }
    }

    public string Name { get; set; }

    public bool Loop { get; set; }

    public string PatternString { get; set; } = "";

    public IReadOnlyList<PatternEntry> Steps => steps;

    public PatternEntry CurrentStep => index >= 0 && index < steps.Count ? steps[index] : PatternEntry.Mediation;

    public int Index
    {
        get => index;
        set
        {
            // With three steps, 3 becomes 0 when looping and 2 otherwise, while -1 becomes 0.
            if (value < steps.Count)
                index = Math.Max(value, 0);
            else
                index = Loop ? 0 : steps.Count - 1;
            OnStepChanged?.Invoke();
        }
    }

    public Action? OnStepChanged { get; set; }

    public void Reset() => Index = 0;

    public void AdvanceStep() => Index = index + 1;
}
