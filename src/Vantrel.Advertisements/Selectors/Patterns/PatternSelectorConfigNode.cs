using Vantrel.CrossPromo;

namespace Vantrel.Advertisements.Selectors;

/// <summary>The pattern selector's settings: where its parameters come from, and the manual parameters.</summary>
public class PatternSelectorConfigNode : ConfigNode
{
    public const string ConfigKey = "PatternSelectorConfigNode";
    public const string defaultPatternString = "m";
    public const string DefaultAssetName = "Pattern Selector Config Node";

    private const string AllowedLetters = "mcbo";

    public SelectorData selectorConfigManual = SelectorDataCreator.CreateDefaultSelector();
    public bool loadRemoteSelectorConfiguration = true;
    public bool loadTimeoutFromFirebase = true;

    public override string Key => ConfigKey;

    /// <summary>Cleans both manual pattern texts when the settings are edited; not run on devices.</summary>
    public void OnValidate()
    {
        selectorConfigManual ??= SelectorDataCreator.CreateDefaultSelector();
        selectorConfigManual.defaultPattern = CleanPattern(selectorConfigManual.defaultPattern);
        selectorConfigManual.payerPattern = CleanPattern(selectorConfigManual.payerPattern);
    }

    /// <summary>Lower-cased, only m, c, b and o kept; "m" when nothing is left.</summary>
    public static string CleanPattern(string? pattern)
    {
        var lowered = (pattern ?? "").ToLowerInvariant();
        var cleaned = new string(lowered.Where(c => AllowedLetters.Contains(c, StringComparison.Ordinal)).ToArray());
        if (cleaned.Length != lowered.Length)
            Log.Warning("[PatternSelectorConfigNode]: " + lowered + " contained invalid characters. Only 'm' 'c' 'b' and 'o' are allowed. Defaulting to 'm'.");
        return cleaned.Length == 0 ? defaultPatternString : cleaned;
    }
}
