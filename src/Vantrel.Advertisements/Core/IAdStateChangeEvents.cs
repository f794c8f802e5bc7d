/*
 * Lets callers follow a unit's preparation and show through events, of which only Finished carries
 * the result.
 */
namespace Vantrel.Advertisements;

public interface IAdStateChangeEvents<T>
    where T : IAdResult
{
    event Action? Ready;

    event Action? PrepareFailed;

    event Action? WillShow;

    event Action? Showing;

    event Action? ShowFailed;

    event Action? Clicked;

    event Action<T>? Finished;
}
