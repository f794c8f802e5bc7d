namespace Vantrel.Advertisements.Events;

/// <summary>A fullscreen ad's show is over.</summary>
public class FullscreenAdHiddenEvent : IAdEvent
{
}
