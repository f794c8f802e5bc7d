/*
 * Assembles guest characters, the boat and three particle effects from primitive shapes and
 * components. Build makes a complete guest on a given root: trigger, navigation agent and spline
 * follower first, then the model from Figure, whose parts it looks up by name to wire
 * CustomerVisuals and CustomerController. Agent and Figure are public, so a character can be given
 * the same movement or body without the guest's own components. The boat and the effects are
 * returned as Templates whose callbacks fill in the root, and the effects share one helper that
 * adds the emitter. PoolTemplates calls Build for its male and female guests.
 */
using System.Numerics;
using Engine;
using Engine.Animation;
using Engine.Navigation;
using Engine.Particles;
using Engine.Physics;
using Engine.Rendering;
using Engine.Splines;
using Resort.Game.World.Guests;

namespace Resort.Game.Content.Templates;

/// <summary>The guests' figure with its walking, path and look parts; the boat that brings them; the room and sleep effects.</summary>
public static class GuestTemplates
{
    public const string BoatName = "Boat";
    public const float AgentSpeed = 3.5f;
    /// <summary>
    /// Used for both the navigation agent and the guest's trigger capsule, so changing it resizes
    /// the two together.
    /// </summary>
    public const float AgentRadius = 0.35f;
    public const float StoppingDistance = 0.2f;
    public const float PathSpeed = 3f;

    public static readonly string[] Cloth = ["#FF6B6B", "#4ECDC4", "#FFD166", "#A78BFA", "#F78FB3", "#95E06C"];
    /// <summary>
    /// Six entries but only four different tones: the first two are repeated at the end, which
    /// brings the list to the same length as Cloth.
    /// </summary>
    public static readonly string[] Skin = ["#F1C27D", "#E0AC69", "#C68642", "#8D5524", "#F1C27D", "#E0AC69"];

    /// <summary>A guest: capsule body and sphere head on a posed model, a navigation agent, a path follower and a trigger tagged "Customer".</summary>
    public static void Build(GameObject root, string cloth, string skin, float height, CustomerGender gender)
    {
        root.Tag = "Customer";
        var trigger = root.AddComponent<CapsuleCollider>();
        trigger.IsTrigger = true;
        trigger.Radius = AgentRadius;
        trigger.Height = height;
        // Half the height puts the capsule's foot at the root's origin: a guest 1.8 tall gets its
        // centre at 0.9.
        trigger.Center = new Vector3(0, height / 2f, 0);
        Agent(root);
        root.AddComponent<SplineFollower>().Speed = PathSpeed;

        // The model must exist before the lookups below. They rely on the exact names that Figure
        // gives its parts, and a renamed part would make Find come back empty and the next access
        // fail.
        var model = Figure(root, cloth, skin, height);
        var body = model.Transform.Find("Body")!.GameObject;
        var head = model.Transform.Find("Head")!.GameObject;
        var hat = Shapes.Add(head, "Hat", PrimitiveType.Cylinder, new Vector3(0, 0.22f, 0), new Vector3(0.75f, 0.05f, 0.75f), "#E9C46A");
        var cap = Shapes.Add(head, "Cap", PrimitiveType.Cube, new Vector3(0, 0.22f, 0.06f), new Vector3(0.4f, 0.1f, 0.5f), "#3A86FF");
        var glasses = Shapes.Add(head, "Sunglasses", PrimitiveType.Cube, new Vector3(0, 0.04f, 0.2f), new Vector3(0.36f, 0.08f, 0.04f), "#222222");
        // Follows the guest's height, 0.3 above it: 2.1 for a guest 1.8 tall.
        var sleepPoint = Child(model, "SleepParticlePoint", new Vector3(0, height + 0.3f, 0));

        var visuals = root.AddComponent<CustomerVisuals>();
        visuals._gender = gender;
        // The field names can mislead: the cloth renderer is the torso's, while the body renderer
        // is the head's and so carries the skin tone.
        visuals._clothRenderer = body.GetComponent<MeshRenderer>();
        visuals._bodyRenderer = head.GetComponent<MeshRenderer>();
        // Despite their names these lists hold colours, parsed from the hex strings into new lists
        // on each call, so guests don't share a list.
        visuals._clothingTextures = Cloth.Select(Color.FromHex).ToList();
        visuals._bodyTextures = Skin.Select(Color.FromHex).ToList();
        visuals._accessories = [hat, cap, glasses];
        // Accessories start hidden, so a guest wears none until something switches one on.
        foreach (var accessory in visuals._accessories) accessory!.SetActive(false);
        var controller = root.AddComponent<CustomerController>();
        controller.sleepParticlePoint = sleepPoint.Transform;
        // The hand is looked up in two steps because it is a child of the arm's pivot, not of the
        // model itself.
        controller.handTransform = model.Transform.Find("RightArm")!.Find("Hand");
    }

    /// <summary>A guest's navigation agent: its speed, size and stopping distance.</summary>
    public static NavAgent Agent(GameObject root)
    {
        var agent = root.AddComponent<NavAgent>();
        agent.Speed = AgentSpeed;
        agent.Radius = AgentRadius;
        agent.StoppingDistance = StoppingDistance;
        return agent;
    }

    /// <summary>
    /// The posed model under <paramref name="root"/>: body, head, legs and arms with a "Hand" point at the end of each
    /// ("RightArm/Hand" holds a cup), and the animator that poses them.
    /// </summary>
    public static GameObject Figure(GameObject root, string cloth, string skin, float height)
    {
        // The parts hang under a separate model object, so poses move them without touching the
        // root, which carries the agent and the collider.
        var model = new GameObject("Model");
        model.Transform.SetParent(root.Transform, false);
        model.AddComponent<Animator>();
        Shapes.Add(model, "Body", PrimitiveType.Capsule, new Vector3(0, height * 0.5f, 0), new Vector3(0.55f, height * 0.5f, 0.45f), cloth);
        Shapes.Add(model, "Head", PrimitiveType.Sphere, new Vector3(0, height * 0.9f, 0), new Vector3(0.42f), skin);
        // Each leg is an empty pivot at the hip with the mesh hung below it, so rotating the pivot
        // swings the leg from its top. At height 1.8 the hip is at 0.54 and the mesh centre at
        // 0.27.
        foreach (var (name, x) in new[] { ("LeftLeg", -0.13f), ("RightLeg", 0.13f) })
        {
            var leg = Child(model, name, new Vector3(x, height * 0.3f, 0));
            Shapes.Add(leg, "Leg", PrimitiveType.Capsule, new Vector3(0, -height * 0.15f, 0), new Vector3(0.18f, height * 0.32f, 0.18f), skin);
        }
        // Only the shoulder follows the height; arm length is fixed. At height 1.8 the shoulder is
        // at 1.296 and the hand 0.5 lower, at 0.796.
        foreach (var (name, x) in new[] { ("LeftArm", -0.36f), ("RightArm", 0.36f) })
        {
            var arm = Child(model, name, new Vector3(x, height * 0.72f, 0));
            Shapes.Add(arm, "Arm", PrimitiveType.Capsule, new Vector3(0, -0.25f, 0), new Vector3(0.14f, 0.5f, 0.14f), skin);
            Child(arm, "Hand", new Vector3(0, -0.5f, 0.08f));
        }
        model.AddComponent<PoseRig>().Map = CharacterPoses.Map;
        return model;
    }

    /// <summary>A white hull with a blue stripe, a cabin and a cone bow pointing along +z.</summary>
    public static Template CreateBoat() => new(BoatName, root =>
    {
        Shapes.Add(root, "Hull", PrimitiveType.Cube, new Vector3(0, 0.1f, 0), new Vector3(2.2f, 0.8f, 5f), "#FFFFFF");
        // Slightly larger than the hull in width and length, so it stands out 0.025 on each side
        // instead of being buried inside it.
        Shapes.Add(root, "Stripe", PrimitiveType.Cube, new Vector3(0, 0.25f, 0), new Vector3(2.25f, 0.15f, 5.05f), "#3A86FF");
        Shapes.Add(root, "Cabin", PrimitiveType.Cube, new Vector3(0, 0.9f, -0.6f), new Vector3(1.6f, 0.9f, 1.8f), "#FFFFFF");
        var bow = Shapes.Add(root, "Bow", PrimitiveType.Cone, new Vector3(0, 0.1f, 3f), new Vector3(2.2f, 1.2f, 0.8f), "#FFFFFF");
        // The quarter turn about x lays the cone's upright axis along +z.
        bow.Transform.LocalEulerAngles = new Vector3(90, 0, 0);
    });

    public static Template CreateSleepEffect() => Effect("Vfx_CustomerSleep", looping: true, emitter =>
    {
        // At 1.5 particles a second living about 1.6 seconds, only two or three are in the air at
        // once.
        emitter.RateOverTime = 1.5f;
        emitter.StartLifetime = new FloatRange(1.4f, 1.8f);
        emitter.StartSpeed = new FloatRange(0.4f, 0.6f);
        emitter.StartSize = new FloatRange(0.15f, 0.25f);
        emitter.StartColor = Color.White;
        emitter.ConeAngle = 10f;
    });

    public static Template CreateDustEffect() => Effect("Vfx_Dust", looping: true, emitter =>
    {
        // 12 particles a second with a mean life of 0.55 seconds keeps about six or seven alive.
        emitter.RateOverTime = 12f;
        emitter.StartLifetime = new FloatRange(0.4f, 0.7f);
        emitter.StartSpeed = new FloatRange(0.5f, 1.2f);
        emitter.StartSize = new FloatRange(0.1f, 0.25f);
        emitter.StartColor = Color.FromHex("#9E9E9E");
        emitter.Shape = EmitterShape.Sphere;
        emitter.ShapeRadius = 0.3f;
    });

    public static Template CreateCleanedEffect() => Effect("Vfx_BuildingCleaned", looping: false, emitter =>
    {
        emitter.Duration = 1.2f;
        // With no steady rate, the single burst of 24 at time zero is all this effect emits; the
        // duration of 1.2 seconds equals the longest particle life.
        emitter.RateOverTime = 0f;
        emitter.Bursts.Add(new ParticleBurst(0f, 24));
        emitter.StartLifetime = new FloatRange(0.6f, 1.2f);
        emitter.StartSpeed = new FloatRange(1.5f, 3f);
        emitter.StartSize = new FloatRange(0.1f, 0.2f);
        emitter.StartColor = Color.FromHex("#FFF6B0");
        emitter.Shape = EmitterShape.Sphere;
        emitter.ShapeRadius = 0.8f;
    });

    private static Template Effect(string name, bool looping, Action<ParticleEmitter> configure) => new(name, root =>
    {
        var emitter = root.AddComponent<ParticleEmitter>();
        // Set before configure runs, so a callback that assigned Looping itself would override the
        // argument.
        emitter.Looping = looping;
        configure(emitter);
    });

    /// <summary>
    /// Makes a bare object without a mesh, for pivots and attachment points; the position is
    /// relative to the parent.
    /// </summary>
    private static GameObject Child(GameObject parent, string name, Vector3 localPosition)
    {
        var child = new GameObject(name);
        child.Transform.SetParent(parent.Transform, false);
        child.Transform.LocalPosition = localPosition;
        return child;
    }
}
