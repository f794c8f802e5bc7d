namespace Engine.Rendering;

/// <summary>Hands the frame to the render backend: events and size before input, drawing last of all.</summary>
public sealed class RenderSystem : IEngineSystem
{
    /// <summary>Late in every phase, so drawing sees what every other system did this frame.</summary>
    public const int RenderOrder = 1_000_000;

    public RenderSystem(IRenderBackend backend)
    {
        ArgumentNullException.ThrowIfNull(backend);
        Backend = backend;
    }

    public IRenderBackend Backend { get; }

    public int Order => RenderOrder;

    public void OnInput() => Backend.BeginFrame();

    public void OnRender() => Backend.RenderFrame();
}
