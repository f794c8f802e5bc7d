namespace Engine.UI;

/// <summary>A run of triangles drawn from one texture.</summary>
public readonly record struct UIMeshBatch(UITexture Texture, int FirstVertex, int VertexCount);
