using System.Numerics;
using Engine;
using Resort.Game.World.Construction;

namespace Resort.Game.World.Facilities;

/// <summary>What the facility managers share: the unlock rule and the choice of the nearest qualifying facility.</summary>
public static class FacilityChoice
{
    /// <summary>
    /// The facility of <paramref name="facilities"/> that qualifies and lies nearest to <paramref name="from"/> in a
    /// straight line; on equal distances the earlier one in the list.
    /// </summary>
    public static T? Nearest<T>(IReadOnlyList<T?> facilities, Vector3 from, Func<T, bool> qualifies) where T : Component
    {
        T? best = null;
        var bestDistance = float.PositiveInfinity;
        foreach (var facility in facilities)
        {
            if (facility is null || !EngineObject.IsAlive(facility) || !qualifies(facility)) continue;
            var distance = Vector3.DistanceSquared(facility.Transform.Position, from);
            if (distance >= bestDistance) continue;
            best = facility;
            bestDistance = distance;
        }
        return best;
    }

    /// <summary>The construction site on the facility's own object, else one on its parents.</summary>
    public static ConstructionSite? FindSite(Component facility) =>
        facility.GetComponent<ConstructionSite>() ?? facility.GetComponentInParent<ConstructionSite>();

    /// <summary>A facility without a site counts as unlocked; one with a site once the site is completed.</summary>
    public static bool IsUnlocked(ConstructionSite? site) => site is null || site.IsCompleted;
}
