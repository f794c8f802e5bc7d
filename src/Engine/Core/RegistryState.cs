/*
 * Plain per-context storage without logic or locking of its own. The list references are fixed,
 * while their contents are changed by the code that uses them.
 */
using Engine.Animation;
using Engine.Assets;
using Engine.Cameras;
using Engine.Navigation;
using Engine.Particles;
using Engine.Rendering;

namespace Engine;

/// <summary>The enabled components one engine context finds by type, and the assets it holds loaded.</summary>
internal sealed class RegistryState
{
    /// <summary>
    /// Where a list is maintained through RegistrySlots, removal moves the last entry into the gap,
    /// so neither its order nor an index stays stable.
    /// </summary>
    public readonly List<Camera> Cameras = new();
    public readonly List<MeshRenderer> MeshRenderers = new();
    public readonly List<DirectionalLight> Lights = new();
    public readonly List<ParticleEmitter> Emitters = new();
    public readonly List<VirtualCamera> VirtualCameras = new();
    public readonly List<CameraBrain> CameraBrains = new();
    public readonly List<NavSurface> NavSurfaces = new();
    public readonly List<PoseRig> PoseRigs = new();
    public readonly List<AssetPackage> AssetPackages = [];
    public readonly List<RenderTexture> FreeTemporaries = [];
    public long VirtualCameraEnableCounter;
    public double DefaultVideoClipLength = 10;
}
