/*
 * Wraps a linked list as a queue: items join at the end and leave from the front, while removal
 * elsewhere needs no shifting. The list itself is exposed through List, so changes made there
 * change the queue.
 */
using System.Collections;

namespace Vantrel.Utility;

/// <summary>A first-in first-out queue that also allows removal from the middle.</summary>
public class ManagedQueue<T> : IEnumerable<T>
{
    public LinkedList<T> List { get; } = new();

    public int Count => List.Count;

    public void Enqueue(T item) => List.AddLast(item);

    public T Dequeue()
    {
        // Peek throws on an empty queue, before anything is removed.
        var first = Peek();
        List.RemoveFirst();
        return first;
    }

    public T Peek() => List.First is { } first ? first.Value : throw new InvalidOperationException("The queue is empty.");

    public bool Remove(T item) => List.Remove(item);

    public void RemoveAllMatching(Predicate<T> predicate)
    {
        var node = List.First;
        while (node is not null)
        {
            // Fetched before the removal, because a removed node loses its links and the walk
            // would end there.
            var next = node.Next;
            if (predicate(node.Value))
                List.Remove(node);
            node = next;
        }
    }

    public bool Contains(T item) => List.Contains(item);

    public void Clear() => List.Clear();

    public IEnumerator<T> GetEnumerator() => List.GetEnumerator();

    IEnumerator IEnumerable.GetEnumerator() => GetEnumerator();
}
