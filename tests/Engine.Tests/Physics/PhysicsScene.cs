/*
 * Creates named objects with one collider each for the physics tests and moves the engine on by
 * fixed steps. Each builder places the object before adding the collider, then sets its shape and
 * returns the collider, through which a test reaches the object.
 */
using System.Numerics;
using Engine.Physics;

namespace Engine.Tests.Physics;

/// <summary>Builds small physics fixtures on a cleared world.</summary>
internal static class PhysicsScene
{
    public static BoxCollider Box(string name, Vector3 position, Vector3 size, bool trigger = false, int layer = 0)
    {
        var go = new GameObject(name) { Layer = layer };
        go.Transform.Position = position;
        var box = go.AddComponent<BoxCollider>();
        box.Size = size;
        box.IsTrigger = trigger;
        return box;
    }

    public static SphereCollider Sphere(string name, Vector3 position, float radius, bool trigger = false, int layer = 0)
    {
        var go = new GameObject(name) { Layer = layer };
        go.Transform.Position = position;
        var sphere = go.AddComponent<SphereCollider>();
        sphere.Radius = radius;
        sphere.IsTrigger = trigger;
        return sphere;
    }

    public static CapsuleCollider Capsule(string name, Vector3 feet, float radius, float height)
    {
        var go = new GameObject(name);
        go.Transform.Position = feet;
        var capsule = go.AddComponent<CapsuleCollider>();
        capsule.Radius = radius;
        capsule.Height = height;
        // Lifts the centre by half the height so that the given position marks the feet: a capsule
        // of height 2 at y 0 has its centre at y 1.
        capsule.Center = new Vector3(0f, height / 2f, 0f);
        return capsule;
    }

    /// <summary>Runs frames of one fixed step each.</summary>
    public static void Steps(int count)
    {
        // Five steps advance the engine by 0.1 seconds. A count of zero or less runs nothing.
        for (var i = 0; i < count; i++) EngineLoop.Step(0.02f);
    }
}
