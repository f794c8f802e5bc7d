namespace Vantrel.Advertisements.Events;

/// <summary>Marks the framework's ad events, which the ad service hands to the controllers that handle them.</summary>
public interface IAdEvent
{
}
