namespace Vantrel.Advertisements.Events;

/// <summary>A fullscreen ad is about to show.</summary>
public class FullscreenAdShownEvent : IAdEvent
{
}
