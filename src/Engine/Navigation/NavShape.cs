using System.Numerics;

namespace Engine.Navigation;

/// <summary>
/// A region of the ground plane used to author a <see cref="NavSurface"/>. Points are (x, z): <c>Vector2.X</c> is
/// world x and <c>Vector2.Y</c> is world z.
/// </summary>
public abstract class NavShape
{
    /// <summary>Whether <paramref name="point"/> lies inside the shape grown by <paramref name="margin"/>.</summary>
    public abstract bool Contains(Vector2 point, float margin = 0f);

    /// <summary>A rectangle holding the shape (before any margin).</summary>
    public abstract void GetExtent(out Vector2 min, out Vector2 max);
}
