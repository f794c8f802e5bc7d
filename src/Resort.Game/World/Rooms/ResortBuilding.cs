using Engine;
using Resort.Game.Framework.Services;
using Resort.Game.World.Construction;

namespace Resort.Game.World.Rooms;

/// <summary>
/// A room of the resort. It counts as built once the construction site that builds it is completed (at once when it
/// has none) and is then registered with the <see cref="BuildingManager"/> while it is enabled.
/// </summary>
public sealed class ResortBuilding : Behaviour
{
    public ConstructionSite? _constructionSite;
    private bool _isReady;

    public bool IsReady => _isReady;

    protected override void OnEnable()
    {
        if (_isReady) return;
        var site = FindSite();
        if (site is null || site.IsCompleted) SetBuildingReady();
    }

    protected override void OnDisable()
    {
        if (_isReady && ServiceLocator.HasService<BuildingManager>()) ServiceLocator.GetService<BuildingManager>()!.UnregisterBuilding(this);
    }

    /// <summary>Registers the room as built; without a registry it stays not ready until asked again.</summary>
    public void SetBuildingReady()
    {
        if (_isReady || !ServiceLocator.HasService<BuildingManager>()) return;
        ServiceLocator.GetService<BuildingManager>()!.RegisterBuilding(this);
        _isReady = true;
    }

    private ConstructionSite? FindSite() =>
        _constructionSite ??= GetComponent<ConstructionSite>() ?? GetComponentInChildren<ConstructionSite>(true) ?? GetComponentInParent<ConstructionSite>();
}
