/*
 * Checks how the advertising id query answers its listener: later, off the main thread, and with
 * values from the device profile. Listeners write their calls into a CallLog, and the tests move
 * the host on with Settle before they read it. A query with an unsuitable argument fails at the
 * call itself, while a listener that throws is logged as a warning and leaves the next query
 * working.
 */
using Engine.Android;
using Platform.Android;
using Platform.Tests.Support;

namespace Platform.Tests.Android;

public sealed class AdvertisingIdTests
{
    [Theory]
    [InlineData(false, null)]
    [InlineData(true, null)]
    [InlineData(false, "Google Play services not available")]
    public void Each_query_is_answered_once_on_the_platform_thread_after_the_delay(bool limited, string? error)
    {
        using var host = new DeviceHost(p =>
        {
            p.LimitAdTracking = limited;
            p.AdvertisingId.ErrorMessage = error;
            p.AdvertisingId.DelaySeconds = 0.25;
        });
        var calls = new CallLog();

        // The class object is disposed before the answers are due, so pending queries mustn't
        // depend on it.
        using (var gaid = new AndroidJavaClass("com.vantrel.gaid.GoogleAdvertisingId"))
        {
            gaid.CallStatic("fetchAdvertisingIdInfo", new Listener(calls));
            gaid.CallStatic("fetchAdvertisingIdInfo", new Listener(calls));
        }
        // 0.1 s is short of the 0.25 s delay; the next 0.2 s brings the total to 0.3 s, past it.
        host.Settle(0.1);
        Assert.Empty(calls.Calls);
        host.Settle(0.2);

        Assert.Equal(2, calls.Calls.Count);
        var answer = calls.Next();
        Assert.Equal(limited, answer.Args[0]);
        // Limited tracking swaps in the fixed LimitedId. In the error case the device id is still
        // passed along with the message.
        Assert.Equal(limited ? AdvertisingIdProvider.LimitedId : host.Device.Ids.AdvertisingId, answer.Args[1]);
        Assert.Equal(error, answer.Args[2]);
        Assert.NotEqual(host.MainThreadId, answer.ThreadId);
    }

    [Fact]
    public void A_listener_of_another_interface_fails_as_no_such_method()
    {
        using var host = new DeviceHost();
        using var gaid = new AndroidJavaClass("com.vantrel.gaid.GoogleAdvertisingId");

        var error = Assert.Throws<AndroidJavaException>(() => gaid.CallStatic("fetchAdvertisingIdInfo", "not a listener"));

        Assert.StartsWith("java.lang.NoSuchMethodError", error.Message);
    }

    [Fact]
    public void A_listener_that_throws_does_not_stop_the_platform_thread()
    {
        using var host = new DeviceHost(p => p.AdvertisingId.DelaySeconds = 0);
        var calls = new CallLog();
        using var gaid = new AndroidJavaClass("com.vantrel.gaid.GoogleAdvertisingId");

        // The throwing listener goes first; the other way round, the good answer would prove
        // nothing about surviving the exception.
        gaid.CallStatic("fetchAdvertisingIdInfo", new ThrowingListener());
        gaid.CallStatic("fetchAdvertisingIdInfo", new Listener(calls));
        host.Settle();

        Assert.Single(calls.Calls);
        Assert.True(host.Engine.Logs.Contains(Engine.Logging.LogType.Warning, "listener failed"));
    }

    private sealed class Listener(CallLog calls) : AndroidJavaProxy(AdvertisingIdProvider.ListenerInterface)
    {
        public void AdvertisingIdInfoReceived(bool isLimitAdTrackingEnabled, string id, string? errorMessage) =>
            calls.Add(nameof(AdvertisingIdInfoReceived), isLimitAdTrackingEnabled, id, errorMessage);
    }

    private sealed class ThrowingListener() : AndroidJavaProxy(AdvertisingIdProvider.ListenerInterface)
    {
        public void AdvertisingIdInfoReceived(bool isLimitAdTrackingEnabled, string id, string? errorMessage) =>
            throw new InvalidOperationException("the app broke");
    }
}
