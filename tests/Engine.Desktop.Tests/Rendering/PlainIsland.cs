using System.Numerics;
using Engine.Rendering;

namespace Engine.Desktop.Tests.Rendering;

/// <summary>
/// An island made of the engine's primitives alone: a sea plane, a sand slab, a ring of huts on the sand, a camera and
/// a sun with the game's light, so that the window's scene pass is tested at its own level.
/// </summary>
public static class PlainIsland
{
    public const string SceneName = "PlainIsland";
    public const int HutCount = 24;

    public static readonly Color Sand = Color.FromHex("#F2D59B");
    public static readonly Color Sea = Color.FromHex("#1C6FA8");

    private static readonly Color Hut = Color.FromHex("#C98A55");

    public static SceneDefinition Definition => new(SceneName, 0, _ => Build());

    private static void Build()
    {
        var camera = new GameObject("Main Camera") { Tag = Camera.MainCameraTag }.AddComponent<Camera>();
        camera.FieldOfView = 55f;
        camera.ClearColor = Sea;

        var sun = new GameObject("Sun").AddComponent<DirectionalLight>();
        sun.Direction = new Vector3(-0.4f, -1f, 0.35f);
        sun.Color = Color.FromHex("#FFF4E0");
        sun.Intensity = 0.7f;
        sun.AmbientColor = Color.FromHex("#B9D9F0");
        sun.AmbientIntensity = 0.45f;

        Part("Sea", PrimitiveType.Plane, new Vector3(0, -0.35f, 12), new Vector3(600, 1, 600), Sea);
        Part("Sand", PrimitiveType.Cylinder, new Vector3(0, -0.4f, 12), new Vector3(56, 0.8f, 60), Sand);
        for (var i = 0; i < HutCount; i++)
        {
            var angle = 2f * MathF.PI * i / HutCount;
            Part($"Hut_{i + 1}", PrimitiveType.Cube, new Vector3(20f * MathF.Cos(angle), 0.75f, 12 + 22f * MathF.Sin(angle)), new Vector3(1.5f, 1.5f, 1.5f), Hut);
        }
    }

    private static void Part(string name, PrimitiveType primitive, Vector3 position, Vector3 size, Color color)
    {
        var shape = new GameObject(name);
        shape.Transform.Position = position;
        shape.AddComponent<MeshRenderer>().Configure(primitive, size, color);
    }
}
