using System.Numerics;
using Engine.Assets;

namespace Engine.UI;

/// <summary>A texture drawn whole over the element's rectangle; a render texture shows what was last written into it.</summary>
public sealed class RawImage : Graphic
{
    private Texture? _texture;
    private UITexture? _builtPicture;

    /// <summary>The texture drawn; none (or a destroyed one) draws the plain colour.</summary>
    public Texture? Texture
    {
        get => _texture;
        set
        {
            if (ReferenceEquals(_texture, value)) return;
            _texture = value;
            SetMeshDirty();
        }
    }

    // A texture that changed size or a released render target hands out a new picture: the mesh must follow it.
    protected override bool ContentChanged() => CurrentPicture() != _builtPicture;

    protected override void PopulateMesh(UIMesh mesh, Rect rect)
    {
        _builtPicture = CurrentPicture();
        mesh.AddQuad(_builtPicture ?? UITexture.White, rect.Min, rect.Max, Vector2.Zero, Vector2.One, Color.White);
    }

    private UITexture? CurrentPicture() => EngineObject.IsAlive(_texture) ? _texture!.AsUITexture() : null;
}
