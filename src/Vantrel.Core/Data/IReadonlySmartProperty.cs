/*
 * Read side of an observable value; having no setter is what lets T be covariant.
 */
namespace Vantrel;

public interface IReadonlySmartProperty<out T>
{
    event Action<T> ValueChanged;

    T Value { get; }
}
