/*
 * Hands out values of T only through its event; a subscriber cannot ask for the current one.
 */
namespace Vantrel;

public interface IContentUpdateNotifier<out T>
{
    event Action<T> ValueChanged;
}
