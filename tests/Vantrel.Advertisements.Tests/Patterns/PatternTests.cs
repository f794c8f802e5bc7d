/*
 * Checks the pattern texts that decide the order of ad sources, and the records that carry them.
 * PatternEntryPlayer reads a text into steps and moves an index along them,
 * PatternSelectorConfigNode cleans texts typed into the configuration, and SelectorData supplies
 * defaults and a text form for logs. Warnings and errors are counted in the log of a HeadlessHost.
 * That host is new for each test, so a count covers one test's messages only.
 */
using TestSupport;
using Vantrel.Advertisements.Selectors;
using Vantrel.CrossPromo;

namespace Vantrel.Advertisements.Tests.Patterns;

public sealed class PatternTests : IDisposable
{
    private const PatternEntry M = PatternEntry.Mediation;
    private const PatternEntry C = PatternEntry.CrossPromotion;
    private const PatternEntry B = PatternEntry.Bidding;
    private const PatternEntry I = PatternEntry.Invalid;

    private readonly HeadlessHost host = new();

    public void Dispose() => host.Dispose();

    /// <summary>
    /// The two numbers are the expected error and warning counts. "McO" is lowered to "mco", and
    /// 'o' reads as Bidding just as 'b' does. A blank or other unknown character is kept as an
    /// Invalid step with one error, so step positions match character positions. Null and empty
    /// texts become "m" with one warning and no error.
    /// </summary>
    public static TheoryData<string?, string, PatternEntry[], int, int> Readings => new()
    {
        { "McO", "mco", [M, C, B], 0, 0 },
        { "m c", "m c", [M, I, C], 1, 0 },
        { "bx,", "bx,", [B, I, I], 2, 0 },
        { "", "m", [M], 0, 1 },
        { null, "m", [M], 0, 1 },
    };

    [Theory]
    [MemberData(nameof(Readings))]
    public void A_pattern_text_reads_one_step_per_character(string? text, string stored, PatternEntry[] steps, int errors, int warnings)
    {
        var player = new PatternEntryPlayer("p", text, loop: false);
        Assert.Equal(stored, player.PatternString);
        Assert.Equal(steps, player.Steps);
        Assert.Equal(errors, host.Logs.Messages.Count(m => m.StartsWith("Invalid pattern entry character", StringComparison.Ordinal)));
        Assert.Equal(warnings, host.Logs.Messages.Count(m => m == "[PatternSelector] null pattern string provided, using \"m\" as a fallback."));
    }

    /// <summary>
    /// Over seven steps "cmm" plays c, m, m and then repeats its last m, or starts again at c when
    /// it loops. A looping single step returns to itself.
    /// </summary>
    [Theory]
    [InlineData("cmm", false, "cmmmmmm")]
    [InlineData("cmm", true, "cmmcmmc")]
    [InlineData("m", true, "mmmmmmm")]
    public void Advancing_loops_or_stays_on_the_last_step(string pattern, bool loop, string played)
    {
        var player = new PatternEntryPlayer("p", pattern, loop);
        var seen = "";
        for (var i = 0; i < played.Length; i++)
        {
            // The step is read before advancing, so the first letter seen is the starting step.
            seen += player.CurrentStep.GetChar();
            player.AdvanceStep();
        }

        Assert.Equal(played, seen);
    }

    /// <summary>
    /// The valid positions of "cmb" are 0 to 2. Past the end, looping goes to 0 and does not wrap
    /// by remainder: 7 gives 0, although 7 modulo 3 is 1. Without looping it stops at 2.
    /// </summary>
    [Theory]
    [InlineData(-5, true, 0)]
    [InlineData(-5, false, 0)]
    [InlineData(1, false, 1)]
    [InlineData(3, true, 0)]
    [InlineData(7, true, 0)]
    [InlineData(7, false, 2)]
    public void Setting_the_index_clamps_it_and_always_notifies(int value, bool loop, int expected)
    {
        var player = new PatternEntryPlayer("p", "cmb", loop);
        var notified = 0;
        player.OnStepChanged += () => notified++;
        player.OnStepChanged += () => notified++;
        player.Index = value;
        // The 2 stands for two handlers called once each. They are called even when the index
        // stays the same, as when -5 is set on a new player at 0.
        Assert.Equal((expected, 2), (player.Index, notified));
    }

    [Fact]
    public void Reset_goes_back_to_the_first_step_and_notifies()
    {
        var player = new PatternEntryPlayer("p", "cmb", false) { Index = 2 };
        var seen = -1;
        // Plain assignment replaces the handler list, and it comes after Index = 2, so only Reset
        // can call this handler. A seen value of 0 shows that the index has already moved when
        // handlers run; -1 would mean no call.
        player.OnStepChanged = () => seen = player.Index;
        player.Reset();
        Assert.Equal((0, 0, C), (seen, player.Index, player.CurrentStep));
    }

    [Fact]
    public void Letters_are_written_back_and_an_unknown_step_is_refused()
    {
        // Bidding is written as 'b' even if it was read from 'o', so a text rebuilt from steps may
        // differ from the one that was read.
        Assert.Equal("imcb", new string([I.GetChar(), M.GetChar(), C.GetChar(), B.GetChar()]));
        var error = Assert.Throws<ArgumentOutOfRangeException>(() => ((PatternEntry)4).GetChar());
        Assert.Equal("entry", error.ParamName);
    }

    /// <summary>
    /// "MXc" is lowered to "mxc", which the warning quotes, and then loses its x. If no letter is
    /// left the result is "m". An empty text also becomes "m" but without a warning, and a mere
    /// change of case gives none either.
    /// </summary>
    [Theory]
    [InlineData("MXc", "mc", "mxc")]
    [InlineData("xyz", "m", "xyz")]
    [InlineData("", "m", null)]
    [InlineData("cBoM", "cbom", null)]
    public void Cleaning_keeps_only_the_pattern_letters(string text, string cleaned, string? quoted)
    {
        var node = new PatternSelectorConfigNode();
        node.selectorConfigManual.defaultPattern = text;
        // This pattern is already valid and must come through unchanged and unreported, so a
        // warning can only concern the default pattern.
        node.selectorConfigManual.payerPattern = "cmm";
        node.OnValidate();
        Assert.Equal((cleaned, "cmm"), (node.selectorConfigManual.defaultPattern, node.selectorConfigManual.payerPattern));
        var warnings = host.Logs.Messages.Where(m => m.StartsWith("[PatternSelectorConfigNode]: ", StringComparison.Ordinal)).ToList();
        if (quoted is null)
            Assert.Empty(warnings);
        else
            Assert.Equal("[PatternSelectorConfigNode]: " + quoted + " contained invalid characters. Only 'm' 'c' 'b' and 'o' are allowed. Defaulting to 'm'.", Assert.Single(warnings));
    }

    [Fact]
    public void The_built_in_parameters_are_a_new_record_each_time()
    {
        var first = SelectorDataCreator.CreateDefaultSelector();
        // The record's fields can be written, so a shared instance would carry one user's changes
        // over to the next.
        Assert.NotSame(first, SelectorDataCreator.CreateDefaultSelector());
        Assert.Equal(("m", "cmm", 0.01f, 45000, true, true, null), (first.defaultPattern, first.payerPattern, first.ecpmThreshold, first.timeoutMs, first.persistData, first.useOpenRtbInNoFill, first.adUnit));
        Assert.Equal("D: m, Payer: cmm, Timeout: 45000, ", first.ToString());
    }

    /// <summary>
    /// "mmmm" and "mcm" are the record's own defaults and are left out. The eCPM part depends on
    /// ecpmOn and not on the threshold, so 3 is not listed in the last row. The time-out is written
    /// even when it is 0.
    /// </summary>
    [Theory]
    [InlineData("mmmm", "mcm", false, 0, "Timeout: 0, ")]
    [InlineData("mc", "mcm", true, 2.5f, "D: mc, eCPM: 2.5, Timeout: 0, ")]
    [InlineData("mmmm", "b", false, 3f, "Payer: b, Timeout: 0, ")]
    public void The_text_form_lists_what_differs_from_the_record_defaults(string pattern, string payer, bool ecpmOn, float threshold, string text)
    {
        var data = new SelectorData { defaultPattern = pattern, payerPattern = payer, ecpmOn = ecpmOn, ecpmThreshold = threshold };
        Assert.Equal(text, data.ToString());
    }

    /// <summary>
    /// Only the decimal sign changes with the culture; 1500 has no group separator in either row.
    /// </summary>
    [Theory]
    [InlineData("de-DE", "D: mc, eCPM: 2,5, Timeout: 1500, ")]
    [InlineData("en-US", "D: mc, eCPM: 2.5, Timeout: 1500, ")]
    public void The_text_form_writes_numbers_in_the_current_culture(string culture, string text)
    {
        var current = System.Globalization.CultureInfo.CurrentCulture;
        try
        {
            System.Globalization.CultureInfo.CurrentCulture = new System.Globalization.CultureInfo(culture);
            Assert.Equal(text, new SelectorData { defaultPattern = "mc", ecpmOn = true, ecpmThreshold = 2.5f, timeoutMs = 1500 }.ToString());
        }
        finally
        {
            // Put back even if the assertion fails, so that code running later on this thread does
            // not format numbers in the test's culture.
            System.Globalization.CultureInfo.CurrentCulture = current;
        }
    }
}
