namespace Vantrel.CrossPromo;

/// <summary>The queue side of one ad unit: takes the source's entries and hands out ads per placement.</summary>
public interface IAdUnitController
{
    bool IsAvailable { get; }

    void Initialize();

    void Deinitialize();

    IAd? GetAdForPlacement(string placement);

    void SetWaterfallsData(List<WaterfallEntry> entries);

    bool IsAdAvailableForPlacement(string placement);

    void AdvanceQueue(string placement);
}
