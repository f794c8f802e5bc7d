using System.Numerics;
using Engine;
using Engine.Physics;
using Engine.Rendering;
using Resort.Game.Framework.Events;
using Resort.Game.Framework.Quests;
using Resort.Game.World.QuestGuests;
using Resort.Game.World.Reception;

namespace Resort.Game.Content.Templates;

/// <summary>The quest guests' figures and the money pickups the drink guest pays with.</summary>
public static class QuestGuestTemplates
{
    public const string DrinkGuestName = "QuestGuest_Drink";
    public const string DrinkGuestTarget = "DrinkGuest";
    public const string RequestSignName = "RequestSign";
    public const float SignHeight = 2.6f;
    public const float PickupDiameter = 0.55f;
    public const int PickupValue = 10;

    /// <summary>The drink guest: pink shirt and straw hat, its own agent, a cup hand, a drink sign and the "DrinkGuest" target.</summary>
    public static Template CreateDrinkGuest(GameEvent? paidEvent) => new(DrinkGuestName, root =>
    {
        var guest = root.AddComponent<QuestDrinkCustomer>();
        var model = Figure(root, "#F78FB3", "#C68642", 1.75f, out guest._agent);
        Shapes.Add(model, "StrawHat", PrimitiveType.Cylinder, new Vector3(0, 1.98f, 0), new Vector3(0.8f, 0.06f, 0.8f), "#E9C46A");
        guest._animator = model.GetComponent<Engine.Animation.Animator>();
        guest._cupHolderPoint = model.Transform.Find("RightArm")!.Find("Hand");
        guest._requestCanvas = FeedbackTemplates.BuildRequestSign(root.Transform, RequestSignName, FeedbackSprites.Drink, new Vector3(0, SignHeight, 0));
        guest._requestCanvas.SetActive(false);
        var target = new GameObject(DrinkGuestTarget);
        target.Transform.SetParent(root.Transform, false);
        target.AddComponent<QuestTarget>().TargetID = DrinkGuestTarget;
        guest._questInteractable = root.AddComponent<QuestInteractable>();
        guest._questInteractable.onInteractEvent = paidEvent;
    });

    /// <summary>A water-supply guest at <paramref name="parent"/>'s origin, walking to <paramref name="target"/> with the no-water sign.</summary>
    public static WaterSupplyCustomer BuildWaterGuest(Transform parent, Transform target, GameEvent? arrivedEvent)
    {
        var root = new GameObject("WaterSupplyCustomer");
        root.Transform.SetParent(parent, false);
        var guest = root.AddComponent<WaterSupplyCustomer>();
        var model = Figure(root, "#4ECDC4", "#8D5524", 1.8f, out guest._agent);
        guest._animator = model.GetComponent<Engine.Animation.Animator>();
        guest._target = target;
        guest.destinationReachedEvent = arrivedEvent;
        guest.requestSign = FeedbackTemplates.BuildRequestSign(root.Transform, RequestSignName, FeedbackSprites.NoWater, new Vector3(0, SignHeight, 0));
        guest.requestSign.AddComponent<Framework.Focus.LookAtCamera>();
        guest.requestSign.SetActive(false);
        return guest;
    }

    /// <summary>A gold coin that falls and spins on its body and pays when the player touches it.</summary>
    public static void MoneyPickup(GameObject root)
    {
        Shapes.Add(root, "Rim", PrimitiveType.Cylinder, Vector3.Zero, new Vector3(PickupDiameter, 0.08f, PickupDiameter), "#E0A800");
        Shapes.Add(root, "Face", PrimitiveType.Cylinder, new Vector3(0, 0.045f, 0), new Vector3(PickupDiameter * 0.8f, 0.01f, PickupDiameter * 0.8f), "#FFD23F");
        var trigger = root.AddComponent<SphereCollider>();
        trigger.IsTrigger = true;
        trigger.Radius = PickupDiameter;
        var body = root.AddComponent<Rigidbody>();
        // Rolling to rest on the sand rather than sliding on for ever.
        body.Drag = 1f;
        body.AngularDrag = 1.5f;
        root.AddComponent<MoneyCollectible>().moneyValue = PickupValue;
    }

    private static GameObject Figure(GameObject root, string cloth, string skin, float height, out Engine.Navigation.NavAgent agent)
    {
        agent = GuestTemplates.Agent(root);
        return GuestTemplates.Figure(root, cloth, skin, height);
    }
}
