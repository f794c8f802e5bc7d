namespace Vantrel.Advertisements;

/// <summary>What every ad unit controller offers, whatever its result type.</summary>
public interface IAdUnitControllerBase : IAdState
{
    bool IsReady { get; }

    bool IsShowing { get; }

    /// <summary>Told the outcome of every preparation.</summary>
    Action<bool>? AvailabilityChanged { get; set; }

    void Initialize();

    void Deinitialize();

    void Prepare(string placement);

    void Show(string placement);

    void Prepare();

    void Show();
}
