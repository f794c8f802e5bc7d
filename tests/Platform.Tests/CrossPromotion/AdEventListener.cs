using Engine.Android;
using Platform.Android.CrossPromotion;
using Platform.Tests.Support;

namespace Platform.Tests.CrossPromotion;

/// <summary>The engine side's listener as the web views see it: records every ad event with its thread.</summary>
internal sealed class AdEventListener(CallLog calls) : AndroidJavaProxy(WebViewAds.ListenerInterface)
{
    public void OnAdEventReceived(string adId, string eventId, string data) => calls.Add(nameof(OnAdEventReceived), adId, eventId, data);

    /// <summary>The events received so far as (ad id, event id, data).</summary>
    public static (string AdId, string EventId, string Data)[] Events(CallLog calls) =>
        calls.Calls.Select(c => ((string)c.Args[0]!, (string)c.Args[1]!, (string)c.Args[2]!)).ToArray();
}
