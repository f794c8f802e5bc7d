namespace Engine.Physics;

/// <summary>Base of every collider shape; trigger colliders report contact without blocking.</summary>
public abstract class Collider : Component
{
    public bool IsTrigger { get; set; }

    public bool Enabled { get; set; } = true;
}
