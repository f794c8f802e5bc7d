namespace Engine.Physics;

/// <summary>Whether a query reports trigger colliders.</summary>
public enum TriggerInteraction
{
    Collide,
    Ignore,
}
