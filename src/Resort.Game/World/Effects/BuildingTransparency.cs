using Engine;
using Engine.Rendering;

namespace Resort.Game.World.Effects;

/// <summary>The parts of a building that are hidden while it stands between the camera and the player.</summary>
public sealed class BuildingTransparency : Behaviour
{
    public List<MeshRenderer?> targetRenderers = new();

    public void SetState(bool isActive)
    {
        foreach (var renderer in targetRenderers)
            if (renderer is not null) renderer.Enabled = isActive;
    }
}
