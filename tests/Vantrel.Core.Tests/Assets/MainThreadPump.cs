using Vantrel.Utility;

namespace Vantrel.Core.Tests.Assets;

/// <summary>Makes the test thread the main thread and drains its queue until a condition holds.</summary>
internal static class MainThreadPump
{
    private static readonly TimeSpan Patience = TimeSpan.FromSeconds(20);

    public static void Adopt()
    {
        ThreadUtility.SetMainThreadId();
        ThreadUtility.InvokeAwaitingCallbacks();
    }

    public static void Until(Func<bool> condition)
    {
        var deadline = DateTime.UtcNow + Patience;
        while (true)
        {
            ThreadUtility.InvokeAwaitingCallbacks();
            if (condition())
                return;
            Assert.True(DateTime.UtcNow < deadline, "The condition never held.");
            Thread.Sleep(5);
        }
    }
}
