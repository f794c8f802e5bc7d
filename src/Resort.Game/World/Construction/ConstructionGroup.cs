/*
 * Keeps the sites in step through their shared progress event. A payment at one site arrives in
 * HandleSiteProgress, which records the debt per building id, copies it to the other sites and,
 * once nothing is owed, starts one build task; its callback, CompleteGroupBuilding, completes the
 * sites and raises the group event. Awake has to prepare the sites before their start routines
 * read the recipe and the timer switch. The two maps are filled only by progress events, so until
 * the first one arrives a group with sites counts as unpaid.
 */
using Engine;
using Engine.Physics;
using Resort.Game.Framework.Menus;
using Resort.Game.Framework.Pools;
using Resort.Game.Framework.Services;
using Resort.Game.World.TimedTasks;

namespace Resort.Game.World.Construction;

/// <summary>
/// Several sites sold as one: they share one recipe, what is owed, one ground label and one build timer, and complete
/// together. Whatever one site receives is mirrored to all the others.
/// </summary>
public sealed class ConstructionGroup : Behaviour, IPlayerTriggerTarget
{
    public const string TaskPrefix = "BuildGroup_";

    /// <summary>Raised after a group completed its sites.</summary>
    public static event Action? OnAllSitesCompleted
    {
        add => EngineContext.Current.Local<ConstructionEvents>().AllSitesCompleted += value;
        remove => EngineContext.Current.Local<ConstructionEvents>().AllSitesCompleted -= value;
    }

    public List<ConstructionSite?> _sites = new();
    public ConstructionSiteGroundUI? _groupUI;
    public string _groupName = "";
    public BuildingRecipeData? _recipeData;

    private readonly Dictionary<string, Dictionary<PoolKey, int>> _siteRemainingCosts = new();
    private readonly Dictionary<string, int> _siteRemainingMoney = new();
    private ProcessTimerPopup? _groupTimerPopup;
    private string _groupTaskId = "";
    private bool _isGroupBuilding;
    /// <summary>
    /// True while HandleSiteProgress writes to the other sites, whose own progress events must then
    /// be ignored.
    /// </summary>
    private bool _isSyncing;

    public bool IsCompleted => AreAllSitesCompleted();

    public bool IsGroupBuilding => _isGroupBuilding;

    /// <summary>
    /// Built from Name, not from the displayed _groupName, so groups need distinct names to have
    /// build tasks of their own.
    /// </summary>
    public string GroupTaskId => TaskPrefix + Name;

    private static TimeTaskService? Tasks => ServiceLocator.HasService<TimeTaskService>() ? ServiceLocator.GetService<TimeTaskService>() : null;

    protected override void Awake()
    {
        if (_recipeData is null || _sites.Count == 0) return;
        foreach (var site in _sites)
        {
            if (site is null) continue;
            site.InjectRecipe(_recipeData);
            site.DisableIndividualTimer = true;
        }
    }

    protected override void OnEnable() => ConstructionSite.OnSiteProgressUpdated += HandleSiteProgress;

    protected override void OnDisable() => ConstructionSite.OnSiteProgressUpdated -= HandleSiteProgress;

    protected override void Start()
    {
        foreach (var site in _sites)
        {
            if (site is null) continue;
            site.GetComponentInChildren<ConstructionSiteGroundUI>(true)?.GameObject.SetActive(false);
            if (site.GetComponent<Collider>() is { } collider) collider.Enabled = false;
        }
        RefreshGroupUI();
        if (!AreAllCostsPaid() || AreAllSitesCompleted()) return;
        _groupTaskId = GroupTaskId;
        // A task already active under this id is joined, not restarted: marking the group as
        // building keeps a progress event from starting it again, and the callback ties its claim
        // to the sites.
        if (Tasks is { } tasks && tasks.IsTaskActive(_groupTaskId))
        {
            _isGroupBuilding = true;
            tasks.RegisterCallback(_groupTaskId, CompleteGroupBuilding);
            tasks.ClaimWhenReady(_groupTaskId, ProcessTimerPopup.AutoClaimSeconds, this);
        }
        else
        {
            StartGroupBuildProcess();
        }
    }

    public void SetPlayerInside(bool inside)
    {
        if (AreAllSitesCompleted()) return;
        // While the build runs the sites are not told that the player entered, so only the timer
        // shows.
        if (inside && _isGroupBuilding && Tasks is { } tasks && tasks.IsTaskActive(_groupTaskId))
        {
            if (_groupTimerPopup is not null && IsAlive(_groupTimerPopup) && !_groupTimerPopup.IsClosing) _groupTimerPopup.SetVisible(true);
            else OpenTimerPopup();
            return;
        }
        if (!inside && _groupTimerPopup is not null && IsAlive(_groupTimerPopup)) _groupTimerPopup.SetVisible(false);
        // Each unfinished site runs its own payment loop, and each unit counts for the whole
        // group: three sites at 35 units per second together take up to 105.
        foreach (var site in _sites)
            if (site is not null && !site.IsCompleted) site.SetPlayerInside(inside);
    }

    public bool AreAllSitesCompleted()
    {
        // An empty group does not count as completed; null entries in a filled one are skipped.
        if (_sites.Count == 0) return false;
        foreach (var site in _sites)
            if (site is not null && !site.IsCompleted) return false;
        return true;
    }

    public bool AreAllCostsPaid()
    {
        // The first site speaks for the rest, since progress is mirrored. No record for it yet
        // counts as unpaid, whereas a group without sites owes nothing.
        var first = FirstSite();
        if (first is null) return true;
        if (!_siteRemainingCosts.TryGetValue(first.BuildingID, out var costs) || !_siteRemainingMoney.TryGetValue(first.BuildingID, out var money)) return false;
        if (money > 0) return false;
        foreach (var count in costs.Values)
            if (count > 0) return false;
        return true;
    }

    public void RefreshGroupUI()
    {
        if (_groupUI is null || FirstSite() is not { } first) return;
        if (_siteRemainingCosts.TryGetValue(first.BuildingID, out var costs) && _siteRemainingMoney.TryGetValue(first.BuildingID, out var money))
            _groupUI.Refresh(costs, money, _groupName);
    }

    public void RegisterSite(ConstructionSite? site)
    {
        if (site is not null && !_sites.Contains(site)) _sites.Add(site);
    }

    public void UnregisterSite(ConstructionSite? site)
    {
        if (site is null) return;
        _sites.Remove(site);
        _siteRemainingCosts.Remove(site.BuildingID);
        _siteRemainingMoney.Remove(site.BuildingID);
    }

    private void HandleSiteProgress(string buildingId, Dictionary<PoolKey, int> costs, int money)
    {
        // The event carries the progress of sites outside this group too, so an id not found in
        // the list is dropped.
        if (_isSyncing || !_sites.Exists(s => s is not null && s.BuildingID == buildingId)) return;
        _siteRemainingCosts[buildingId] = costs;
        _siteRemainingMoney[buildingId] = money;
        _isSyncing = true;
        try
        {
            foreach (var site in _sites)
            {
                if (site is null || site.BuildingID == buildingId) continue;
                // SyncProgress raises the same event again, and without the flag the sites would
                // answer each other without end. Example: two sites owe 10 logs; a log paid at one
                // leaves 9 there, the other copies the 9, and its event returns at the check
                // above.
                site.SyncProgress(costs, money);
                _siteRemainingCosts[site.BuildingID] = costs;
                _siteRemainingMoney[site.BuildingID] = money;
            }
        }
        finally
        {
            // Cleared even when a site throws, or later progress would be ignored.
            _isSyncing = false;
        }
        RefreshGroupUI();
        if (!AreAllCostsPaid() || _isGroupBuilding || AreAllSitesCompleted()) return;
        _groupUI?.GameObject.SetActive(false);
        StartGroupBuildProcess();
    }

    private void StartGroupBuildProcess()
    {
        _isGroupBuilding = true;
        _groupTaskId = GroupTaskId;
        // Without a recipe, a positive duration or the task service there is nothing to wait for,
        // and the sites complete at once.
        if (_recipeData is { BuildDuration: > 0f } recipe && Tasks is { } tasks)
        {
            tasks.StartTask(_groupTaskId, recipe.BuildDuration, CompleteGroupBuilding);
            if (_groupTimerPopup is null || !IsAlive(_groupTimerPopup)) OpenTimerPopup();
            return;
        }
        CompleteGroupBuilding();
    }

    private void OpenTimerPopup()
    {
        if (!ServiceLocator.HasService<PopupService>()) return;
        var popup = ServiceLocator.GetService<PopupService>()!.Show<ProcessTimerPopup>();
        if (popup is null) return;
        popup.Setup(_groupTaskId, _recipeData?.buildingIcon);
        popup.BindToWorld(Transform);
        _groupTimerPopup = popup;
    }

    private void CompleteGroupBuilding()
    {
        _isGroupBuilding = false;
        if (_groupTimerPopup is not null && IsAlive(_groupTimerPopup) && !_groupTimerPopup.IsClosing) _groupTimerPopup.Disappear();
        _groupTimerPopup = null;
        // Sites already completed are passed over, and the group event follows only after the
        // loop, when the rest are completed too.
        foreach (var site in _sites)
            if (site is not null && !site.IsCompleted) site.CompleteBuilding();
        EngineContext.Current.Local<ConstructionEvents>().AllSitesCompleted?.Invoke();
    }

    private ConstructionSite? FirstSite() => _sites.Find(s => s is not null);
}
