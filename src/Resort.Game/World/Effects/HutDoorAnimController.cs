using System.Numerics;
using Engine;
using Engine.Physics;
using Engine.Tweens;

namespace Resort.Game.World.Effects;

/// <summary>Swings a hut's door open when the player or a guest comes near and shuts it when one of them leaves.</summary>
public sealed class HutDoorAnimController : Behaviour
{
    public const float OpenYaw = 120f;
    public const float SwingSeconds = 0.75f;

    public Transform? hutDoor;
    public bool isOpen;

    protected override void OnTriggerEnter(Collider other)
    {
        if (!Opens(other) || isOpen) return;
        isOpen = true;
        Swing(OpenYaw);
    }

    protected override void OnTriggerExit(Collider other)
    {
        if (!Opens(other) || !isOpen) return;
        isOpen = false;
        Swing(0f);
    }

    private static bool Opens(Collider other) => other.CompareTag("Player") || other.CompareTag("Customer");

    private void Swing(float yaw)
    {
        if (hutDoor is null) return;
        hutDoor.KillTweens();
        hutDoor.TweenLocalRotate(new Vector3(0, yaw, 0), SwingSeconds);
    }
}
