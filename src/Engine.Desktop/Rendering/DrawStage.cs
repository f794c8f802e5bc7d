namespace Engine.Desktop.Rendering;

/// <summary>When a draw pass runs within a frame.</summary>
public enum DrawStage
{
    /// <summary>In world space through the main camera, after the scene's meshes (depth test on).</summary>
    World,

    /// <summary>In screen pixels from the top-left corner, after the whole 3D view.</summary>
    Overlay,
}
