using System.Collections;

namespace Vantrel.TesterGUI;

/// <summary>
/// A fixed-capacity ring of values read in chronological order: once it has wrapped, index 0 is the oldest value
/// and the last index the newest; before that the values sit at 0 .. Count − 1 and the other slots hold the
/// default. Any integer index is accepted and reduced into the ring. Read-only as a list; main thread only.
/// </summary>
public class Buffer<T> : IList, IReadOnlyList<T>
{
    private readonly int _length;
    private readonly T[] _buffer;
    private int _writeIndex;
    private int _totalSamples;
    private T _lastAddedValue = default!;

    public Buffer(int size)
    {
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(size);
        _length = size;
        _buffer = new T[size];
    }

    /// <summary>The capacity.</summary>
    public int Length => _length;

    /// <summary>Values added since construction or the last <see cref="Clear"/>.</summary>
    public int TotalSamples => _totalSamples;

    /// <summary>The value added last; <see cref="Clear"/> keeps it.</summary>
    public T LastAddedValue => _lastAddedValue;

    public int Count => Math.Min(_totalSamples, _length);

    public bool IsFixedSize => true;

    public bool IsReadOnly => true;

    public bool IsSynchronized => false;

    public object SyncRoot => this;

    /// <summary>The list can only be read; values come in through <see cref="Add(T)"/>.</summary>
    public T this[int index]
    {
        get => _buffer[SlotOf(index)];
        set => throw new NotSupportedException("The buffer is read-only; use Add.");
    }

    object? IList.this[int index]
    {
        get => this[index];
        set
        {
        }
    }

    public void Add(T value)
    {
        _buffer[_writeIndex] = value;
        _lastAddedValue = value;
        _writeIndex = (_writeIndex + 1) % _length;
        _totalSamples++;
    }

    public void Clear()
    {
        _writeIndex = 0;
        _totalSamples = 0;
        Array.Clear(_buffer);
    }

    /// <summary>Visits every slot, 0 to the capacity − 1, through the indexer.</summary>
    public IEnumerator<T> GetEnumerator()
    {
        for (var i = 0; i < _length; i++)
            yield return this[i];
    }

    IEnumerator IEnumerable.GetEnumerator() => GetEnumerator();

    int IList.Add(object? value) =>
        throw new NotSupportedException("Please use a typed Add (this overload takes an object and is not implemented)");

    bool IList.Contains(object? value) => throw new NotSupportedException();

    int IList.IndexOf(object? value) => throw new NotSupportedException();

    void IList.Insert(int index, object? value) => throw new NotSupportedException();

    void IList.Remove(object? value) => throw new NotSupportedException();

    void IList.RemoveAt(int index) => throw new NotSupportedException();

    void ICollection.CopyTo(Array array, int index) => throw new NotSupportedException();

    private int SlotOf(int index)
    {
        long slot = index;
        if (_totalSamples > _length)
            slot += _writeIndex;
        slot %= _length;
        return (int)(slot < 0 ? slot + _length : slot);
    }
}
