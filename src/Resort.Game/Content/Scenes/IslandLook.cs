using System.Numerics;
using Engine;
using Engine.Audio;
using Engine.Rendering;

namespace Resort.Game.Content.Scenes;

/// <summary>
/// The look of the island: sand slab, wet rim, shallows and sea, palms, rocks, huts, reception and pier,
/// the main camera over the player spawn and the sun.
/// </summary>
public static class IslandLook
{
    public const float SeaLevel = -0.35f;

    public static readonly Vector3 PlayerSpawn = new(-6, 0, 6);
    public static readonly Vector3 CameraOffset = new(0, 18, -13);
    public static readonly Vector3 SunDirection = new(-0.4f, -1f, 0.35f);

    public static readonly Color Sand = Color.FromHex("#F2D59B");
    public static readonly Color WetRim = Color.FromHex("#E3C07F");
    public static readonly Color Sea = Color.FromHex("#1C6FA8");
    public static readonly Color Shallows = Color.FromHex("#2FA8D8");

    // Sand is the superellipse (|x|/33)^4 + (|z-8|/28)^4 <= 1: an ellipse joined with the box inscribed at 0.84 of it.
    private const float HalfWidth = 33f;
    private const float HalfDepth = 28f;
    private const float CentreZ = 8f;
    private const float InscribedShare = 0.84f;

    private static readonly Vector2[] Palms = [new(-20, -6), new(-23, -3), new(-17, -2), new(-25, -8), new(-21, 1), new(-26, 1), new(-18, -9), new(-23, -11)];
    private static readonly Vector2[] Rocks = [new(-24, 26), new(-21, 29), new(-26, 30), new(-18, 31), new(-23, 33), new(-28, 24)];
    private static readonly Vector2[] Bungalows = [new(-12, 13), new(-20, 13), new(-16, 21)];

    public static void Build()
    {
        BuildCameraAndLight();
        BuildWorld();
    }

    public static void BuildCameraAndLight()
    {
        AddCamera();
        AddSun();
    }

    public static void BuildWorld()
    {
        AddGround();
        foreach (var palm in Palms) AddPalm(palm);
        foreach (var rock in Rocks) AddRock(rock);
        foreach (var bungalow in Bungalows) AddBungalow(bungalow);
        AddReception();
        AddPier();
        AddPlayer();
    }

    private static void AddCamera()
    {
        var camera = new GameObject("Main Camera") { Tag = Camera.MainCameraTag };
        var component = camera.AddComponent<Camera>();
        camera.AddComponent<AudioListener>();
        component.FieldOfView = 55f;
        component.ClearColor = Sea;
        camera.Transform.Position = PlayerSpawn + CameraOffset;
        camera.Transform.LookAt(PlayerSpawn);
    }

    private static void AddSun()
    {
        var sun = new GameObject("Sun").AddComponent<DirectionalLight>();
        sun.Direction = SunDirection;
        sun.Color = Color.FromHex("#FFF4E0");
        // Lit tops come out close to their authored colours under this ambient.
        sun.Intensity = 0.7f;
        sun.AmbientColor = Color.FromHex("#B9D9F0");
        sun.AmbientIntensity = 0.45f;
    }

    private static void AddGround()
    {
        var ground = new GameObject("Island");
        Shape(ground, "Sea", PrimitiveType.Plane, new Vector3(0, SeaLevel, CentreZ), new Vector3(600, 1, 600), Sea);
        Slab(ground, "Shallows", 7f, SeaLevel + 0.02f, 0.02f, Shallows);
        Slab(ground, "WetRim", 1.2f, -0.06f, 0.8f, WetRim);
        Slab(ground, "Sand", 0f, 0f, 0.8f, Sand);
    }

    /// <summary>The superellipse grown by <paramref name="margin"/>, as an ellipse plus its inscribed box, top at <paramref name="top"/>.</summary>
    private static void Slab(GameObject parent, string name, float margin, float top, float thickness, Color color)
    {
        var width = 2f * (HalfWidth + margin);
        var depth = 2f * (HalfDepth + margin);
        var centre = new Vector3(0, top - thickness / 2f, CentreZ);
        Shape(parent, name, PrimitiveType.Cylinder, centre, new Vector3(width, thickness, depth), color);
        Shape(parent, name + "Corners", PrimitiveType.Cube, centre,
            new Vector3(2f * (HalfWidth * InscribedShare + margin), thickness, 2f * (HalfDepth * InscribedShare + margin)), color);
    }

    private static void AddPalm(Vector2 at)
    {
        var palm = new GameObject("Palm");
        palm.Transform.Position = new Vector3(at.X, 0, at.Y);
        palm.Transform.EulerAngles = new Vector3(0, at.X * 37f % 360f, 0);
        var trunk = Shape(palm, "Trunk", PrimitiveType.Cylinder, new Vector3(0, 1.5f, 0), new Vector3(0.4f, 3f, 0.4f), Color.FromHex("#9C6B3F"));
        trunk.Transform.LocalEulerAngles = new Vector3(6, 0, 0);
        for (var i = 0; i < 5; i++)
        {
            var frond = Shape(palm, "Frond", PrimitiveType.Sphere, Vector3.Zero, new Vector3(0.7f, 0.2f, 2.2f), Color.FromHex("#3FAE49"));
            var yaw = i * 72f;
            frond.Transform.LocalRotation = EulerMath.FromEuler(15f, yaw, 0);
            frond.Transform.LocalPosition = new Vector3(0, 3.05f, 0.3f) + Vector3.Transform(new Vector3(0, 0, 0.9f), EulerMath.FromEuler(0, yaw, 0));
        }
    }

    private static void AddRock(Vector2 at)
    {
        var rock = new GameObject("Rock");
        rock.Transform.Position = new Vector3(at.X, 0, at.Y);
        var grey = Color.FromHex("#8C8C8C");
        Shape(rock, "Stone", PrimitiveType.Sphere, new Vector3(0, 0.45f, 0), new Vector3(1.6f, 1.1f, 1.4f), grey);
        Shape(rock, "Stone", PrimitiveType.Sphere, new Vector3(0.6f, 0.3f, 0.4f), new Vector3(1f, 0.7f, 0.9f), grey);
    }

    private static void AddBungalow(Vector2 at)
    {
        var hut = new GameObject("Bungalow");
        hut.Transform.Position = new Vector3(at.X, 0, at.Y);
        Shape(hut, "Walls", PrimitiveType.Cylinder, new Vector3(0, 1.2f, 0), new Vector3(4.4f, 2.4f, 4.4f), Color.FromHex("#F4E7CF"));
        Shape(hut, "Thatch", PrimitiveType.Cone, new Vector3(0, 3.2f, 0), new Vector3(5.4f, 1.8f, 5.4f), Color.FromHex("#C9A45C"));
        Shape(hut, "Door", PrimitiveType.Cube, new Vector3(0, 0.9f, -2.15f), new Vector3(1f, 1.8f, 0.2f), Color.FromHex("#8B5A2B"));
    }

    private static void AddReception()
    {
        var reception = new GameObject("Reception");
        reception.Transform.Position = new Vector3(0, 0, 15);
        Shape(reception, "Hut", PrimitiveType.Cube, new Vector3(0, 1.3f, 0.1f), new Vector3(6.4f, 2.6f, 4.6f), Color.FromHex("#FFF3D6"));
        Shape(reception, "Roof", PrimitiveType.Cube, new Vector3(0, 2.75f, 0.1f), new Vector3(7f, 0.3f, 5.2f), Color.FromHex("#E76F51"));
        Shape(reception, "Counter", PrimitiveType.Cube, new Vector3(0, 0.55f, -1.5f), new Vector3(4.4f, 1.1f, 0.8f), Color.FromHex("#8B5A2B"));
    }

    private static void AddPier()
    {
        var pier = new GameObject("Pier");
        var wood = Color.FromHex("#A8703A");
        Shape(pier, "Deck", PrimitiveType.Cube, new Vector3(0, -0.1f, -25), new Vector3(3f, 0.2f, 12f), wood);
        for (var z = -30f; z <= -20f; z += 2.5f)
            foreach (var x in (float[])[-1.4f, 1.4f])
                Shape(pier, "Post", PrimitiveType.Cylinder, new Vector3(x, -0.5f, z), new Vector3(0.25f, 1f, 0.25f), Color.FromHex("#7A4E26"));
    }

    private static void AddPlayer()
    {
        var player = new GameObject("PlayerFigure");
        player.Transform.Position = PlayerSpawn;
        Shape(player, "Body", PrimitiveType.Capsule, new Vector3(0, 0.75f, 0), new Vector3(0.7f, 1.5f, 0.7f), Color.FromHex("#FFC93C"));
        Shape(player, "Head", PrimitiveType.Sphere, new Vector3(0, 1.75f, 0), new Vector3(0.55f, 0.55f, 0.55f), Color.FromHex("#F1C27D"));
        Shape(player, "Cap", PrimitiveType.Cube, new Vector3(0, 2.02f, 0.08f), new Vector3(0.5f, 0.14f, 0.6f), Color.FromHex("#FF7F11"));
    }

    private static GameObject Shape(GameObject parent, string name, PrimitiveType primitive, Vector3 localPosition, Vector3 size, Color color)
    {
        var shape = new GameObject(name);
        shape.Transform.SetParent(parent.Transform, false);
        shape.Transform.LocalPosition = localPosition;
        shape.AddComponent<MeshRenderer>().Configure(primitive, size, color);
        return shape;
    }
}
