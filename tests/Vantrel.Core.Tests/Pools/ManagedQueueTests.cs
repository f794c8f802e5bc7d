/*
 * Checks that ManagedQueue keeps arrival order, also when items are removed from its middle, and
 * that taking from an empty queue throws.
 */
using Vantrel.Utility;

namespace Vantrel.Tests.Pools;

public class ManagedQueueTests
{
    [Fact]
    public void ItemsLeaveInArrivalOrderAndCanBeTakenFromTheMiddle()
    {
        var queue = new ManagedQueue<int>();
        foreach (var i in new[] { 1, 2, 3, 4, 2 })
            queue.Enqueue(i);

        // Remove takes out only the first match: the 2 at the end stays until RemoveAllMatching
        // drops the even numbers.
        Assert.True(queue.Remove(2));
        Assert.Equal([1, 3, 4, 2], queue);
        queue.RemoveAllMatching(i => i % 2 == 0);
        Assert.Equal([1, 3], queue);
        Assert.Equal(1, queue.Peek());
        Assert.Equal(1, queue.Dequeue());
        Assert.True(queue.Contains(3));
        queue.Clear();
        Assert.Equal(0, queue.Count);
    }

    [Fact]
    public void AnEmptyQueueHasNothingToGive()
    {
        var queue = new ManagedQueue<string>();
        Assert.Throws<InvalidOperationException>(() => queue.Dequeue());
        Assert.Throws<InvalidOperationException>(() => queue.Peek());
    }
}
