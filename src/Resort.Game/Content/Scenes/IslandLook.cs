using System.Numerics;
using Engine;
using Engine.Audio;
using Engine.Cameras;
using Engine.Navigation;
using Engine.Rendering;

namespace Resort.Game.Content.Scenes;

/// <summary>
/// The look of the island: sand slab, wet rim, shallows and sea, the sun, the main camera over the player spawn,
/// and the shore that keeps the player out of the water.
/// </summary>
public static class IslandLook
{
    public const float SeaLevel = -0.35f;
    public const int ShoreBlockCount = 24;
    public const float PierGap = 1.6f;

    public static readonly Vector3 PlayerSpawn = new(-6, 0, 6);
    public static readonly Vector3 CameraOffset = new(0, 18, -13);

    /// <summary>
    /// How far north of the player the follow camera looks: the player stands low on the screen, so the HUD and the
    /// quest card at the top cover sand far ahead rather than what lies just north of him.
    /// </summary>
    public const float CameraLookAhead = 5f;
    public static readonly Vector3 SunDirection = new(-0.4f, -1f, 0.35f);

    public static readonly Color Sand = Color.FromHex("#F2D59B");
    public static readonly Color WetRim = Color.FromHex("#E3C07F");
    public static readonly Color Sea = Color.FromHex("#1C6FA8");
    public static readonly Color Shallows = Color.FromHex("#2FA8D8");

    /// <summary>
    /// The sand is drawn as an ellipse joined with boxes whose corners stand on the walkable superellipse, this many
    /// steps to a quarter: the ground the shore lets the player onto is drawn as sand all the way to the shore.
    /// </summary>
    public const int SandSteps = 24;

    /// <summary>How far the steps' corners stand out past the superellipse, so that the dips between steps stay outside the shore.</summary>
    public const float StepOvershoot = 0.3f;

    /// <summary>The island alone: camera, sun, ground, reception and pier, without the game.</summary>
    public static void Build()
    {
        BuildCameraAndLight();
        var ground = BuildGround();
        ReceptionArea.BuildLook(ground.Transform, navigation: null);
        FrontArea.BuildPier(ground.Transform);
    }

    public static Camera BuildCameraAndLight()
    {
        var camera = new GameObject("Main Camera") { Tag = Camera.MainCameraTag };
        var component = camera.AddComponent<Camera>();
        camera.AddComponent<AudioListener>();
        component.FieldOfView = 55f;
        component.ClearColor = Sea;
        camera.Transform.Position = PlayerSpawn + CameraOffset;
        camera.Transform.LookAt(PlayerSpawn);

        var sun = new GameObject("Sun").AddComponent<DirectionalLight>();
        sun.Direction = SunDirection;
        sun.Color = Color.FromHex("#FFF4E0");
        // Lit tops come out close to their authored colours under this ambient.
        sun.Intensity = 0.7f;
        sun.AmbientColor = Color.FromHex("#B9D9F0");
        sun.AmbientIntensity = 0.45f;
        return component;
    }

    /// <summary>The main camera follows the player from above and behind, looking straight at it.</summary>
    public static VirtualCamera BuildPlayerCamera(Camera camera, Transform player)
    {
        camera.GameObject.AddComponent<CameraBrain>().DefaultBlendTime = 0.6f;
        var follow = new GameObject("playerCamera").AddComponent<VirtualCamera>();
        follow.FieldOfView = 55f;
        follow.Follow = player;
        follow.FollowOffset = CameraOffset;
        follow.LookAt = player;
        return follow;
    }

    public static GameObject BuildGround()
    {
        var ground = new GameObject("Island");
        Part(ground, "Sea", PrimitiveType.Plane, new Vector3(0, SeaLevel, IslandShape.CentreZ), new Vector3(600, 1, 600), Sea);
        Slab(ground, "Shallows", 7f, SeaLevel + 0.02f, 0.02f, Shallows, steps: 2);
        Slab(ground, "WetRim", 1.2f, -0.06f, 0.8f, WetRim, SandSteps);
        Slab(ground, "Sand", 0f, 0f, 0.8f, Sand, SandSteps);
        return ground;
    }

    /// <summary>
    /// 24 solid boxes along the sand's edge, each on the chord between two edge points, leaving the pier's gap at
    /// the south (the pier gate closes it until the dock is built).
    /// </summary>
    public static void BuildShore(Transform parent)
    {
        var shore = new GameObject("Shore");
        shore.Transform.SetParent(parent, false);
        var gapAngle = MathF.Pow(PierGap / IslandShape.HalfWidth, IslandShape.Exponent / 2f);
        var start = -MathF.PI / 2f + gapAngle;
        var sweep = 2f * MathF.PI - 2f * gapAngle;
        for (var i = 0; i < ShoreBlockCount; i++)
        {
            var from = IslandShape.EdgePoint(start + sweep * i / ShoreBlockCount);
            var to = IslandShape.EdgePoint(start + sweep * (i + 1) / ShoreBlockCount);
            var along = to - from;
            var length = along.Length();
            var outward = Vector2.Normalize(new Vector2(along.Y, -along.X));
            var centre = (from + to) / 2f + outward * 0.5f;
            var yaw = MathF.Atan2(along.X, along.Y) * (180f / MathF.PI);
            FootprintBuilder.Blocker(shore.Transform,
                new Footprint($"Shore_{i + 1}", new Vector3(centre.X, 1f, centre.Y), new Vector3(1f, 2f, length + 1f), Sand, Yaw: yaw));
        }
    }

    public static NavSurface BuildNavigation(Transform parent)
    {
        var surface = new GameObject("Navigation");
        surface.Transform.SetParent(parent, false);
        var navigation = surface.AddComponent<NavSurface>();
        navigation.CellSize = 0.5f;
        navigation.AgentRadius = 0.35f;
        navigation.SetBounds(-34f, -32f, 34f, 37f);
        foreach (var area in IslandShape.WalkableAreas) navigation.AddArea(area);
        return navigation;
    }

    /// <summary>The superellipse grown by <paramref name="margin"/>, as an ellipse plus its inscribed box, top at <paramref name="top"/>.</summary>
    private static void Slab(GameObject parent, string name, float margin, float top, float thickness, Color color, int steps)
    {
        var width = 2f * (IslandShape.HalfWidth + margin);
        var depth = 2f * (IslandShape.HalfDepth + margin);
        var centre = new Vector3(0, top - thickness / 2f, IslandShape.CentreZ);
        Part(parent, name, PrimitiveType.Cylinder, centre, new Vector3(width, thickness, depth), color);
        for (var step = 1; step < steps; step++)
        {
            var corner = IslandShape.EdgePoint(MathF.PI / 2f * step / steps) - new Vector2(0, IslandShape.CentreZ);
            var reach = margin + StepOvershoot;
            Part(parent, name + "Step" + step, PrimitiveType.Cube, centre, new Vector3(2f * (corner.X + reach), thickness, 2f * (corner.Y + reach)), color);
        }
    }

    internal static GameObject Part(GameObject parent, string name, PrimitiveType primitive, Vector3 localPosition, Vector3 size, Color color)
    {
        var shape = new GameObject(name);
        shape.Transform.SetParent(parent.Transform, false);
        shape.Transform.LocalPosition = localPosition;
        shape.AddComponent<MeshRenderer>().Configure(primitive, size, color);
        return shape;
    }
}
