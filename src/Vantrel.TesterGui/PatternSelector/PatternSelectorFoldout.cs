/*
 * Draws a tester panel over PatternSelectorBase.ParameterDict, one section per ad unit, and draws
 * it again when the loaded parameters change. FillContent must run first: it supplies the factory
 * and the subscription scope without which DrawPatterns returns at once. DrawPatterns builds the
 * sections, RefreshUnit fills one of them, and DrawPlayer adds a player's two labels and its
 * button. Event subscriptions sit in three nested scopes: the fill listens for
 * ParameterDictUpdated, the drawing for each unit's ParametersChanged, and the unit's own scope
 * for OnStepChanged of its players.
 */
using System.Globalization;
using System.Text;
using Engine.UIToolkit;
using Vantrel.Advertisements.Selectors.PatternSelector;
using Vantrel.BusinessLogic;
using Vantrel.TesterGUI;

namespace Vantrel.Advertisements.Selectors;

/// <summary>
/// "Pattern Selector": per ad unit with loaded pattern parameters, the parameters and its patterns with the current
/// step marked, a button that steps each pattern on, and the payer simulation of the business logic.
/// </summary>
public class PatternSelectorFoldout : ITesterGUIFoldout
{
    public const string SimulatePurchaseTitle = "Simulate Purchase (stored and reported as a real purchase)";
    public const string ClearPurchaseStatusTitle = "Clear Purchase Status (clears this install's stored purchase state)";

    /// <summary>
    /// Goes to TrackCustomPurchase as the amount and into the result line, where invariant
    /// formatting prints it as "2usd".
    /// </summary>
    private const double SimulatedRevenue = 2.0;

    /// <summary>
    /// Kept from the last FillContent so that DrawPatterns, which takes no arguments, can draw into
    /// the same panel again.
    /// </summary>
    private IElementFactory? _factory;
    private FillSubscriptions? _fill;
    /// <summary>
    /// Scope of the latest drawing, created from _fill and renewed by every DrawPatterns.
    /// </summary>
    private FillSubscriptions? _draw;

    public string Name => "Pattern Selector";

    /// <summary>Whether the pattern players are drawn.</summary>
    public bool ShowPlayerDefaults { get; set; } = true;

    public void FillContent(IElementFactory fact)
    {
        ArgumentNullException.ThrowIfNull(fact);
        _factory = fact;
        _fill = FillSubscriptions.Renew(_fill, fact);
        // One delegate serves both the add and the remove, so the handler taken off is the one put
        // on.
        Action redraw = DrawPatterns;
        _fill.Add(() => PatternSelectorBase.ParameterDictUpdated += redraw, () => PatternSelectorBase.ParameterDictUpdated -= redraw);
        DrawPatterns();
    }

    /// <summary>Draws every unit's section anew; the subscriptions of the previous drawing end.</summary>
    public void DrawPatterns()
    {
        // Does nothing before the first fill or once its scope is released, so a late call cannot
        // draw into a panel that is gone.
        if (_factory is not { } factory || _fill is not { IsReleased: false } fill)
            return;
        _draw = fill.Renew(_draw);
        var draw = _draw;
        // Without this, each redraw would append a second copy of every section and button.
        factory.Clear();
        var units = PatternSelectorBase.ParameterDict;
        if (units.Count > 0)
        {
            factory.AddLabel("Loaded Patterns:");
        }
        else
        {
            factory.AddLabel("No patterns loaded");
            factory.AddLabel("This can happen when no ad units were prepared (list populates when an ad unit starts to load.");
        }

        foreach (var (unit, parameters) in units)
        {
            var section = factory.AddSubFactory(unit.ToString());
            // A unit can be listed with null parameters; it gets a note and the loop goes on to
            // the other units.
            if (parameters is null)
            {
                section.AddLabel("Pattern config provider is null");
                continue;
            }

            // Declared inside the loop, so each unit captures its own scope and refreshing one
            // leaves the other units' player subscriptions alone.
            FillSubscriptions? unitDraw = null;
            void Refresh()
            {
                // Renewed before the section is cleared, because the old step handlers write to
                // labels that RefreshUnit is about to remove.
                unitDraw = draw.Renew(unitDraw);
                RefreshUnit(section, parameters, unitDraw);
            }

            Action refresh = Refresh;
            draw.Add(() => parameters.ParametersChanged += refresh, () => parameters.ParametersChanged -= refresh);
            Refresh();
        }

        // The payer simulation needs both the service and at least one unit. This return skips all
        // that follows, so content that should appear regardless belongs above it.
        if (Core.GetService<BusinessLogicService>() is not { } businessLogic || units.Count == 0)
            return;
        factory.AddLabel("Simulate payer");
        factory.AddConfirmation(SimulatePurchaseTitle, () =>
        {
            businessLogic.TrackCustomPurchase(SimulatedRevenue, "TEST", "TEST_simulated_purchase");
            factory.LogResult(string.Format(CultureInfo.InvariantCulture, "This user has just spent {0}usd", SimulatedRevenue));
        });
        factory.AddConfirmation(ClearPurchaseStatusTitle, () =>
        {
            businessLogic.IapRevenueTracking?.ClearPurchaseStatus();
            // Rebuilds every section so that "Is Paying user" is read again after the clear.
            DrawPatterns();
            factory.LogResult("Paying user flag cleared.");
        });
    }

    /// <summary>The pattern as its characters, the one at <paramref name="index"/> marked green, then the current step.</summary>
    public static string PatternText(string pattern, int index, PatternEntry currentStep)
    {
        ArgumentNullException.ThrowIfNull(pattern);
        var text = new StringBuilder();
        // For "ABC" and index 1 this writes A, then B in green within square brackets, then C,
        // each followed by a space; the step's own leading space makes two before it. An index
        // outside 0 to 2 marks nothing.
        for (var i = 0; i < pattern.Length; i++)
        {
            text.Append(i == index ? string.Format(CultureInfo.InvariantCulture, "[<color=green>{0}</color>]", pattern[i]) : pattern[i].ToString());
            text.Append(' ');
        }

        text.Append(CultureInfo.InvariantCulture, $" {currentStep}");
        return text.ToString();
    }

    private void RefreshUnit(IElementFactory section, IPatternParameterProvider parameters, FillSubscriptions scope)
    {
        section.Clear();
        section.AddValueLabel("Timeout", parameters.TimeoutMs.ToString(CultureInfo.InvariantCulture) + "ms");
        section.AddValueLabel("Current Pattern Player", parameters.CurrentPlayer?.Name + " pattern");
        section.AddValueLabel("DefaultPattern", parameters.DefaultPatternString);
        section.AddValueLabel("Payer Pattern Mechanism On", Text(parameters.PayerPatternOn));
        section.AddValueLabel("Is Paying user", Text(parameters.DidUserBuySomething));
        // Payer and eCPM details appear only while their mechanism is on; the on/off rows
        // themselves are drawn in either case.
        if (parameters.PayerPatternOn)
            section.AddValueLabel("Payer Pattern", parameters.PayerPatternString);
        section.AddValueLabel("Ecpm Mechanism On", Text(parameters.EcpmOn));
        if (parameters.EcpmOn)
            section.AddValueLabel("Ecpm threshold", parameters.EcpmThreshold.ToString(CultureInfo.InvariantCulture));
        section.AddValueLabel("Persistence across sessions", Text(parameters.PersistData));
        DrawPlayer(section, parameters, parameters.DefaultPatternPlayer, parameters.DefaultPatternString, scope);
        if (parameters.PayerPatternOn)
            DrawPlayer(section, parameters, parameters.PayerPatternPlayer, parameters.PayerPatternString, scope);
    }

    private void DrawPlayer(IElementFactory section, IPatternParameterProvider parameters, IPatternPlayer<PatternEntry>? player, string pattern, FillSubscriptions scope)
    {
        if (!ShowPlayerDefaults || player is null)
            return;
        var header = section.AddLabel(player.Name);
        // Matched by name and evaluated once per drawing: Redraw reuses the result, so the
        // brackets move to another player only when the unit is refreshed.
        var isCurrent = parameters.CurrentPlayer is { } current && current.Name == player.Name;
        var patternLabel = section.AddLabel("");
        // Rewrites the two existing labels in place, so a step change needs no rebuilding of the
        // section.
        void Redraw()
        {
            header.text = string.Format(CultureInfo.InvariantCulture, "{0}Pattern {1}{2} Index: {3} loop: {4} ",
                isCurrent ? "[" : "", player.Name, isCurrent ? "]" : "", player.Index, player.Loop);
            patternLabel.text = PatternText(pattern ?? "", player.Index, player.CurrentStep);
        }

        Action redraw = Redraw;
        scope.Add(() => player.OnStepChanged += redraw, () => player.OnStepChanged -= redraw);
        Redraw();
        section.AddButton("Advance Player", () =>
        {
            player.AdvanceStep();
            // Shows the new index even if AdvanceStep raised no OnStepChanged; if it did, the same
            // text is merely written twice.
            Redraw();
        });
    }

    private static string Text(bool value) => value ? "True" : "False";
}
