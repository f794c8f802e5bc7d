namespace Vantrel.Advertisements;

/// <summary>
/// A state with its change notification. Subscribers are added and removed by replacing the property value
/// with the combined callback.
/// </summary>
public interface IAdState
{
    AdState State { get; }

    Action<AdState>? StateChanged { get; set; }
}
