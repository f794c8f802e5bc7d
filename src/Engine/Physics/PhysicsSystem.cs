namespace Engine.Physics;

/// <summary>Runs the physics world in every fixed step. The first collider or body puts it in the frame loop.</summary>
internal sealed class PhysicsSystem : IEngineSystem
{
    public static readonly PhysicsSystem Instance = new();

    public int Order => -100;

    public static void EnsureRegistered()
    {
        if (EngineLoop.GetSystem<PhysicsSystem>() is null) EngineLoop.AddSystem(Instance);
    }

    public void OnFixedStep(float fixedDeltaTime) => PhysicsWorld.Step(fixedDeltaTime);
}
