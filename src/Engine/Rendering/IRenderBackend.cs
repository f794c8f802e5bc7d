namespace Engine.Rendering;

/// <summary>What draws frames: the frame loop calls it, and headless runs have none.</summary>
public interface IRenderBackend
{
    /// <summary>At the start of a frame, before input: lets a window pump its events and report its size.</summary>
    void BeginFrame();

    /// <summary>At the render phase, after everything else in the frame: draws the scene as it now stands.</summary>
    void RenderFrame();
}
