namespace Engine.Desktop.Rendering;

/// <summary>Drawing that other areas add to every frame (particles, world-space bars, screen UI) without touching the renderer.</summary>
public interface IDrawPass
{
    DrawStage Stage { get; }

    /// <summary>Lower orders draw first within a stage; equal orders keep the order they were added in.</summary>
    int Order { get; }

    void Draw(DrawContext context);
}
