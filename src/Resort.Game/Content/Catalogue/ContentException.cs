/*
 * Carries the problems found in the game's content along with a message that puts each on its own
 * line. ContentCatalogue.ThrowIfProblems raises it with a copy of its list, while the constructors
 * given only text leave Problems empty.
 */
namespace Resort.Game.Content.Catalogue;

/// <summary>Content that does not hold together: every problem found, at once.</summary>
public sealed class ContentException : Exception
{
    public ContentException(IReadOnlyList<ContentProblem> problems)
        : base("The game's content does not hold together:" + Environment.NewLine + string.Join(Environment.NewLine, problems)) =>
        Problems = problems;

    public ContentException()
        : this([])
    {
    }

    public ContentException(string message)
        : base(message) =>
        Problems = [];

    public ContentException(string message, Exception innerException)
        : base(message, innerException) =>
        Problems = [];

    public IReadOnlyList<ContentProblem> Problems { get; }
}
