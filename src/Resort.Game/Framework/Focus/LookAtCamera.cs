using Engine;
using Engine.Rendering;

namespace Resort.Game.Framework.Focus;

/// <summary>Turns a world-space item to face the way the main camera looks.</summary>
public sealed class LookAtCamera : Behaviour
{
    protected override void Update()
    {
        if (Camera.Main is not { } camera) return;
        Transform.Rotation = camera.Transform.Rotation;
    }
}
