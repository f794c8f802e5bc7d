/*
 * Writable observable value; because T is both read and set, it stays invariant.
 */
namespace Vantrel;

public interface ISmartProperty<T>
{
    T Value { get; set; }

    event Action<T> ValueChanged;

    event Action<T, T> ValueChangedFrom;
}
