namespace Vantrel.CrossPromo.WaterfallSource;

/// <summary>The more-games answer text of one run, which every more-games source of the run reuses.</summary>
internal sealed class MoreGamesAnswerCache
{
    public string? Text { get; set; }
}
