namespace Vantrel.Advertisements.Events;

/// <summary>A controller implementing this receives <typeparamref name="TEvent"/> whenever the ad service raises it.</summary>
public interface IAdEventHandler<in TEvent>
    where TEvent : IAdEvent
{
    void OnAdEvent(TEvent adEvent);
}
