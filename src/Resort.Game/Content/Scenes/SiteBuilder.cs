using System.Numerics;
using Engine;
using Engine.Physics;
using Engine.Rendering;
using Resort.Game.Content.Templates;
using Resort.Game.Framework.Guidance;
using Resort.Game.Framework.Quests;
using Resort.Game.World.Construction;
using Resort.Game.World.Rooms;

namespace Resort.Game.Content.Scenes;

/// <summary>
/// Construction plots: a root at the plot's centre whose own trigger is the plot, with the ruin (stakes and rope),
/// the finished building (hidden until built), the landing point of paid units, the timer's anchor and the ground
/// label south of the plot; and the holders that keep a site hidden until a quest reveals it.
/// </summary>
internal static class SiteBuilder
{
    public const string RuinedName = "Ruined";
    public const string CompletedName = "Completed";
    public const string TargetPrefix = "Site_";
    public const string RecipePrefix = "Recipe_";

    public static readonly Vector3 CollectPoint = new(0, 0.5f, 0);
    public static readonly Vector3 TextRoot = new(0, 2.5f, 0);
    private const string StakeColour = "#D9B38C";

    /// <summary>
    /// A site under <paramref name="parent"/> at the world point <paramref name="position"/>; <paramref name="recipe"/>
    /// false leaves it without one of its own (a group gives it one).
    /// </summary>
    public static ConstructionSite Build(Transform parent, GameAssets assets, string id, Vector3 position, Vector2 plot, string buildEvent,
        Action<GameObject> completedLook, bool recipe = true, bool groundLabel = true, Vector3? labelPosition = null)
    {
        var root = new GameObject(id);
        root.Transform.SetParent(parent, false);
        root.Transform.Position = position;
        var trigger = root.AddComponent<BoxCollider>();
        trigger.IsTrigger = true;
        trigger.Size = new Vector3(plot.X, 2f, plot.Y);
        trigger.Center = new Vector3(0, 1f, 0);
        root.AddComponent<QuestTarget>().TargetID = TargetPrefix + id;

        var ruined = Child(root, RuinedName, Vector3.Zero);
        BuildStakes(ruined, plot);
        var completed = Child(root, CompletedName, Vector3.Zero);
        // Off before its parts are added, so nothing in it wakes as built.
        completed.SetActive(false);
        completedLook(completed);

        var site = root.AddComponent<ConstructionSite>();
        site._buildingID = id;
        site._recipeData = recipe ? assets.Catalogue.Get<BuildingRecipeData>(RecipePrefix + id) : null;
        site.onBuildEvent = assets.Events[buildEvent];
        // The room inside stays unbuilt while hidden, whatever order the engine wakes it in.
        if (completed.GetComponentInChildren<ResortBuilding>(true) is { } room) room._constructionSite = site;
        site._ruinedRoot = ruined;
        site._completedRoot = completed;
        site._collectPoint = Child(root, "CollectPoint", CollectPoint).Transform;
        site._textRoot = Child(root, "TextRoot", TextRoot).Transform;
        if (groundLabel)
            site._groundUI = ConstructionTemplates.BuildGroundLabel(root.Transform, labelPosition ?? new Vector3(0, 0.02f, -(plot.Y / 2f + 0.8f)), assets.Templates[ConstructionTemplates.CostRowName]);
        return site;
    }

    /// <summary>
    /// An active holder under the ID <paramref name="id"/> whose children stay off until a quest switches them on;
    /// children are authored inactive, so nothing of them wakes before the saved state is read.
    /// </summary>
    public static Transform RevealHolder(Transform parent, string id)
    {
        var holder = new GameObject(id);
        holder.Transform.SetParent(parent, false);
        holder.AddComponent<QuestTarget>().TargetID = id;
        holder.AddComponent<PersistentActiveState>().targetPointID = id;
        return holder.Transform;
    }

    public static GameObject Child(GameObject parent, string name, Vector3 localPosition)
    {
        var child = new GameObject(name);
        child.Transform.SetParent(parent.Transform, false);
        child.Transform.LocalPosition = localPosition;
        return child;
    }

    /// <summary>Four thin stakes at the plot's corners with a rope between them.</summary>
    private static void BuildStakes(GameObject ruined, Vector2 plot)
    {
        var hx = plot.X / 2f - 0.1f;
        var hz = plot.Y / 2f - 0.1f;
        foreach (var (x, z) in (ReadOnlySpan<(float, float)>)[(-hx, -hz), (hx, -hz), (-hx, hz), (hx, hz)])
            Shapes.Add(ruined, "Stake", PrimitiveType.Cylinder, new Vector3(x, 0.4f, z), new Vector3(0.1f, 0.8f, 0.1f), StakeColour);
        Shapes.Add(ruined, "Rope", PrimitiveType.Cube, new Vector3(0, 0.7f, -hz), new Vector3(2 * hx, 0.04f, 0.04f), StakeColour);
        Shapes.Add(ruined, "Rope", PrimitiveType.Cube, new Vector3(0, 0.7f, hz), new Vector3(2 * hx, 0.04f, 0.04f), StakeColour);
        Shapes.Add(ruined, "Rope", PrimitiveType.Cube, new Vector3(-hx, 0.7f, 0), new Vector3(0.04f, 0.04f, 2 * hz), StakeColour);
        Shapes.Add(ruined, "Rope", PrimitiveType.Cube, new Vector3(hx, 0.7f, 0), new Vector3(0.04f, 0.04f, 2 * hz), StakeColour);
    }
}
