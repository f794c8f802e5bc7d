/*
 * Makes a bar site work: it puts the BarBuilding on the site's own object and the colliders,
 * see-through roof and pickup trigger under the completed root. It finds the children "Counter"
 * and "Roof" by name, as BuildingLooks.Bar names them, so that look must be built first.
 */
using System.Numerics;
using Engine;
using Engine.Navigation;
using Engine.Physics;
using Resort.Game.Framework.Quests;
using Resort.Game.World.Bar;
using Resort.Game.World.Construction;

namespace Resort.Game.Content.Scenes;

/// <summary>The beach bar's working parts: the bar on its site, the counter where trays are picked up, its solid body and roof.</summary>
internal static class BarFurnisher
{
    public const string CounterTarget = "BarCounter";
    public const string DrinkQuest = "Q19_ServeADrink";
    public const string GuestSentEvent = "Evt_GuestToSunbed";
    public const string DrinkPickedUpEvent = "Evt_DrinkPickedUp";

    public static readonly Vector3 CounterTrigger = new(24, 0, 23.2f);
    public static readonly Vector2 CounterTriggerSize = new(2.6f, 1.6f);
    /// <summary>
    /// Fixed coordinates, like CounterTrigger, not derived from the site: if the bar moves, both
    /// must be changed with it.
    /// </summary>
    private static readonly NavRect Hut = new(21.8f, 24.3f, 26.2f, 27.3f);

    public static void Furnish(ConstructionSite site, GameAssets assets, NavSurface navigation)
    {
        var bar = site.GameObject.AddComponent<BarBuilding>();
        // Set here: a bar that finds no site counts as unlocked and would take guests while hidden.
        bar._constructionSite = site;
        // The indexer throws when the event is missing, so a wrong name fails here and not during
        // play.
        bar._onCustomerArrived = assets.Events[GuestSentEvent];
        navigation.AddObstacle(Hut);

        var completed = site._completedRoot!;
        var counterBody = completed.Transform.Find("Counter")!.GameObject;
        counterBody.AddComponent<BoxCollider>().Size = new Vector3(4.4f, 1.1f, 0.8f);
        var back = SiteBuilder.Child(completed, "Body", new Vector3(0, 1.4f, 0.4f));
        back.AddComponent<BoxCollider>().Size = new Vector3(4.4f, 2.8f, 2.2f);
        // Centre and size repeat those of the roof cone in BuildingLooks.Bar; change them
        // together.
        SeeThrough.Add(completed, new Vector3(0, 3.4f, 0), new Vector3(6f, 1.4f, 4.4f), completed.Transform.Find("Roof")!.GameObject);

        var counter = SiteBuilder.Child(completed, "CounterTrigger", Vector3.Zero);
        // CounterTrigger is a world position, so it is set through Position after the child has
        // been made at zero.
        counter.Transform.Position = CounterTrigger;
        var trigger = counter.AddComponent<BoxCollider>();
        trigger.IsTrigger = true;
        trigger.Size = new Vector3(CounterTriggerSize.X, 2f, CounterTriggerSize.Y);
        // With a height of 2, a centre at 1 makes the box reach from the ground up to 2.
        trigger.Center = new Vector3(0, 1f, 0);
        counter.AddComponent<QuestTarget>().TargetID = CounterTarget;
        counter.AddComponent<BarDrinkPickupInteraction>().onDrinkPickedUp = assets.Events[DrinkPickedUpEvent];
        QuestGlows.Add(counter, assets, DrinkQuest, counterBody);
    }
}
