/*
 * Shows a test what a source delivers to a unit: each list is kept by reference in call order, and
 * IsAvailable turns true after the first delivery, even of an empty list.
 */
namespace Vantrel.CrossPromo.Tests.WaterfallSource;

/// <summary>A unit controller that keeps every list of entries it is handed.</summary>
internal sealed class RecordingController : IAdUnitController
{
    public List<List<WaterfallEntry>> Handed { get; } = [];

    public bool IsAvailable => Handed.Count > 0;

    public void Initialize()
    {
    }

    public void Deinitialize()
    {
    }

    public IAd? GetAdForPlacement(string placement) => null;

    public void SetWaterfallsData(List<WaterfallEntry> entries) => Handed.Add(entries);

    public bool IsAdAvailableForPlacement(string placement) => false;

    public void AdvanceQueue(string placement)
    {
    }
}
