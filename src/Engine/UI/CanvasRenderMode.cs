namespace Engine.UI;

public enum CanvasRenderMode
{
    /// <summary>Drawn over the 3D scene; world coordinates of its elements are screen pixels (origin bottom-left).</summary>
    ScreenSpace,

    /// <summary>A rectangle placed in the 3D world, drawn after the scene.</summary>
    WorldSpace,
}
