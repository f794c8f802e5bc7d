using Engine;
using Resort.Game.World.Pool;
using Resort.Game.World.Toilets;

namespace Resort.Game.Tests.Support;

/// <summary>Finds the toilets, the paper stand and the pool of the running world, hidden ones included.</summary>
public static class AmenityProbe
{
    public static ToiletBuilding Toilet(int number) =>
        EngineObject.FindObjectsOfType<ToiletBuilding>(true).Single(t => t._saveId == number.ToString(System.Globalization.CultureInfo.InvariantCulture));

    public static ToiletCleaningInteraction CleaningOf(ToiletBuilding toilet) => toilet.GetComponentInChildren<ToiletCleaningInteraction>(true)!;

    public static ToiletPaperStandInteraction PaperStand => EngineObject.FindObjectsOfType<ToiletPaperStandInteraction>(true).Single();

    public static PoolBuilding Pool => EngineObject.FindObjectsOfType<PoolBuilding>(true).Single();
}
