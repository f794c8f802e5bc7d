/*
 * Builds the mesh for a sprite or plain rectangle in one of three ways: a single quad, up to nine
 * border slices, or a part cut out by the fill amount. Setters mark the mesh dirty, and
 * Graphic.Mesh later calls PopulateMesh, which resolves the sprite, fits the aspect and picks the
 * builder. A sprite comes either from a direct reference or from a name looked up in SpriteAtlas;
 * setting one clears the other. ContentChanged compares that lookup with the sprite last built, so
 * atlas changes also cause a rebuild.
 */
using System.Numerics;

namespace Engine.UI;

/// <summary>A sprite (or a plain colour) drawn in the element's rectangle: stretched, nine-sliced or partly filled.</summary>
public sealed class Image : Graphic
{
    private Sprite? _sprite;
    private string? _spriteName;
    /// <summary>
    /// The sprite the current mesh was built from; PopulateMesh must record it, or ContentChanged
    /// would keep reporting a change for a named sprite.
    /// </summary>
    private Sprite? _builtSprite;
    private ImageType _type;
    private FillMethod _fillMethod = FillMethod.Horizontal;
    private FillOrigin _fillOrigin = FillOrigin.Left;
    private float _fillAmount = 1f;
    private bool _fillClockwise = true;
    private bool _preserveAspect;
    private float _pixelsPerUnitMultiplier = 1f;

    /// <summary>The sprite drawn; none draws the plain colour. Setting it forgets any sprite name.</summary>
    public Sprite? Sprite
    {
        // A name is resolved on each read rather than cached, which is how a later registration is
        // picked up.
        get => _spriteName is null ? _sprite : SpriteAtlas.Get(_spriteName);
        set { _sprite = value; _spriteName = null; SetMeshDirty(); }
    }

    /// <summary>Looks the sprite up in <see cref="SpriteAtlas"/> by name, also if the name is registered only later.</summary>
    public string? SpriteName
    {
        get => _spriteName ?? _sprite?.Name;
        set { _spriteName = value; _sprite = null; SetMeshDirty(); }
    }

    public ImageType Type
    {
        get => _type;
        set { _type = value; SetMeshDirty(); }
    }

    public FillMethod FillMethod
    {
        get => _fillMethod;
        set { _fillMethod = value; SetMeshDirty(); }
    }

    public FillOrigin FillOrigin
    {
        get => _fillOrigin;
        set { _fillOrigin = value; SetMeshDirty(); }
    }

    /// <summary>0..1, used by <see cref="ImageType.Filled"/>.</summary>
    public float FillAmount
    {
        get => _fillAmount;
        set
        {
            var clamped = float.IsNaN(value) ? 0f : Math.Clamp(value, 0f, 1f);
            // Compared after clamping, so writing the same amount repeatedly, or 1.5 to a full
            // image, does not rebuild the mesh.
            if (clamped == _fillAmount) return;
            _fillAmount = clamped;
            SetMeshDirty();
        }
    }

    public bool FillClockwise
    {
        get => _fillClockwise;
        set { _fillClockwise = value; SetMeshDirty(); }
    }

    /// <summary>Keeps the sprite's aspect ratio inside the rectangle (simple and filled images).</summary>
    public bool PreserveAspect
    {
        get => _preserveAspect;
        set { _preserveAspect = value; SetMeshDirty(); }
    }

    /// <summary>Sliced borders are divided by this: 2 draws them at half their pixel size.</summary>
    public float PixelsPerUnitMultiplier
    {
        get => _pixelsPerUnitMultiplier;
        // The lower bound keeps the border division in AddSliced away from zero.
        set { _pixelsPerUnitMultiplier = Math.Max(0.01f, value); SetMeshDirty(); }
    }

    /// <summary>Sizes the rectangle to the sprite's pixel size.</summary>
    public void SetNativeSize()
    {
        var sprite = Sprite;
        if (sprite is not null) RectTransform.SizeDelta = new Vector2(sprite.Width, sprite.Height);
    }

    /// <summary>
    /// Only named sprites need this check, since a directly assigned one marks the mesh dirty in
    /// its setter.
    /// </summary>
    protected override bool ContentChanged() => _spriteName is not null && SpriteAtlas.Get(_spriteName) != _builtSprite;

    protected override void PopulateMesh(UIMesh mesh, Rect rect)
    {
        var sprite = Sprite;
        _builtSprite = sprite;
        var texture = sprite?.Texture ?? UITexture.White;
        var uvMin = sprite?.UvMin ?? Vector2.Zero;
        var uvMax = sprite?.UvMax ?? Vector2.One;
        // Sliced images skip the aspect fit even when they have no border and end up as a plain
        // quad.
        if (sprite is not null && _preserveAspect && _type != ImageType.Sliced) rect = FitAspect(rect, sprite.Width / sprite.Height);

        switch (_type)
        {
            case ImageType.Sliced when sprite is not null && sprite.Border != Vector4.Zero:
                AddSliced(mesh, rect, sprite);
                break;
            case ImageType.Filled:
                AddFilled(mesh, texture, rect, uvMin, uvMax);
                break;
            default:
                // Vertices stay white because Graphic.DrawColor carries the tint, so a colour
                // change needs no new mesh.
                mesh.AddQuad(texture, rect.Min, rect.Max, uvMin, uvMax, Color.White);
                break;
        }
    }

    private void AddSliced(UIMesh mesh, Rect rect, Sprite sprite)
    {
        // Border holds left, bottom, right and top in X, Y, Z and W.
        var border = sprite.Border / _pixelsPerUnitMultiplier;
        // Borders wider than the rectangle shrink together: 30 + 30 in a width of 40 gives a scale
        // of 2/3, so each side takes 20 and the middle column vanishes.
        var scaleX = border.X + border.Z > rect.Width && border.X + border.Z > 0 ? rect.Width / (border.X + border.Z) : 1f;
        var scaleY = border.Y + border.W > rect.Height && border.Y + border.W > 0 ? rect.Height / (border.Y + border.W) : 1f;
        Span<float> xs = [rect.XMin, rect.XMin + border.X * scaleX, rect.XMax - border.Z * scaleX, rect.XMax];
        Span<float> ys = [rect.YMin, rect.YMin + border.Y * scaleY, rect.YMax - border.W * scaleY, rect.YMax];

        var texture = sprite.Texture;
        var tr = sprite.TextureRect;
        // Texture cuts use the unscaled border in texture pixels, so shrinking a border on screen
        // still shows its whole artwork.
        Span<float> us = [tr.XMin, tr.XMin + sprite.Border.X, tr.XMax - sprite.Border.Z, tr.XMax];
        // v grows downwards in the texture: the bottom edge of the element is the sprite's bottom row.
        Span<float> vs = [tr.YMax, tr.YMax - sprite.Border.Y, tr.YMin + sprite.Border.W, tr.YMin];
        for (var i = 0; i < 4; i++)
        {
            us[i] /= texture.Width;
            vs[i] /= texture.Height;
        }
        for (var row = 0; row < 3; row++)
        for (var column = 0; column < 3; column++)
        {
            // Skips slices without area, such as the sides of a sprite that has only top and
            // bottom borders.
            if (xs[column + 1] <= xs[column] || ys[row + 1] <= ys[row]) continue;
            mesh.AddQuad(texture,
                new Vector2(xs[column], ys[row]), new Vector2(xs[column + 1], ys[row + 1]),
                new Vector2(us[column], vs[row + 1]), new Vector2(us[column + 1], vs[row]),
                Color.White);
        }
    }

    private void AddFilled(UIMesh mesh, UITexture texture, Rect rect, Vector2 uvMin, Vector2 uvMax)
    {
        if (_fillAmount <= 0f) return;
        switch (_fillMethod)
        {
            case FillMethod.Horizontal:
            {
                var width = rect.Width * _fillAmount;
                // Any origin other than Right fills from the left; likewise the vertical case
                // treats anything but Top as bottom.
                var fromRight = _fillOrigin == FillOrigin.Right;
                var min = new Vector2(fromRight ? rect.XMax - width : rect.XMin, rect.YMin);
                var max = new Vector2(fromRight ? rect.XMax : rect.XMin + width, rect.YMax);
                AddMapped(mesh, texture, rect, min, max, uvMin, uvMax);
                break;
            }
            case FillMethod.Vertical:
            {
                var height = rect.Height * _fillAmount;
                var fromTop = _fillOrigin == FillOrigin.Top;
                var min = new Vector2(rect.XMin, fromTop ? rect.YMax - height : rect.YMin);
                var max = new Vector2(rect.XMax, fromTop ? rect.YMax : rect.YMin + height);
                AddMapped(mesh, texture, rect, min, max, uvMin, uvMax);
                break;
            }
            default:
                AddRadial(mesh, texture, rect, uvMin, uvMax);
                break;
        }
    }

    private static void AddMapped(UIMesh mesh, UITexture texture, Rect rect, Vector2 min, Vector2 max, Vector2 uvMin, Vector2 uvMax)
    {
        // AddQuad pairs its first texture coordinate with the top-left corner, although its
        // positions start at the bottom-left. Mapping against the full rectangle crops the sprite
        // instead of squeezing it.
        var topLeft = MapUv(rect, new Vector2(min.X, max.Y), uvMin, uvMax);
        var bottomRight = MapUv(rect, new Vector2(max.X, min.Y), uvMin, uvMax);
        mesh.AddQuad(texture, min, max, topLeft, bottomRight, Color.White);
    }

    /// <summary>A fan from the centre sweeping <see cref="FillAmount"/> of a full turn from the origin side.</summary>
    private void AddRadial(UIMesh mesh, UITexture texture, Rect rect, Vector2 uvMin, Vector2 uvMax)
    {
        var centre = rect.Center;
        var half = rect.Size * 0.5f;
        if (half.X <= 0 || half.Y <= 0) return;
        var startAngle = _fillOrigin switch
        {
            FillOrigin.Bottom => -MathF.PI / 2,
            FillOrigin.Right => 0f,
            FillOrigin.Top => MathF.PI / 2,
            _ => MathF.PI,
        };
        // Angles grow counter-clockwise with y pointing up, so a clockwise sweep runs negative.
        var direction = _fillClockwise ? -1f : 1f;
        var sweep = _fillAmount * MathF.Tau;

        // Room for the start, four corners and the end of the sweep.
        Span<float> stops = stackalloc float[6];
        var count = 0;
        stops[count++] = 0f;
        Span<Vector2> corners = [new(half.X, half.Y), new(-half.X, half.Y), new(-half.X, -half.Y), new(half.X, -half.Y)];
        foreach (var corner in corners)
        {
            // Each corner is measured as distance travelled from the start in the sweep direction.
            // Corners inside the sweep become stops, because a triangle spanning one would cut it
            // off. From the left, clockwise at 0.5 on a square, the stops are 0, π/4, 3π/4 and π:
            // three triangles covering the top half.
            var along = NormalizeAngle((MathF.Atan2(corner.Y, corner.X) - startAngle) * direction);
            if (along > 0f && along < sweep) stops[count++] = along;
        }
        stops[count++] = sweep;
        // Corners are gathered in a fixed order, but the fan must be built in sweep order.
        stops[..count].Sort();

        var centreVertex = UIMesh.Vertex(centre, MapUv(rect, centre, uvMin, uvMax), Color.White);
        var previous = BoundaryPoint(centre, half, startAngle);
        for (var i = 1; i < count; i++)
        {
            var point = BoundaryPoint(centre, half, startAngle + stops[i] * direction);
            var a = UIMesh.Vertex(previous, MapUv(rect, previous, uvMin, uvMax), Color.White);
            var b = UIMesh.Vertex(point, MapUv(rect, point, uvMin, uvMax), Color.White);
            mesh.AddTriangle(texture, centreVertex, a, b);
            previous = point;
        }
    }

    /// <summary>
    /// Casts a ray from the centre and stops at the nearer edge. With half size (50, 20) at 45
    /// degrees the top edge is met first, at (20, 20) from the centre. A nearly axis-parallel ray
    /// ignores the edges it would barely approach, avoiding a division by zero.
    /// </summary>
    private static Vector2 BoundaryPoint(Vector2 centre, Vector2 half, float angle)
    {
        var d = new Vector2(MathF.Cos(angle), MathF.Sin(angle));
        var tx = MathF.Abs(d.X) > 1e-6f ? half.X / MathF.Abs(d.X) : float.MaxValue;
        var ty = MathF.Abs(d.Y) > 1e-6f ? half.Y / MathF.Abs(d.Y) : float.MaxValue;
        return centre + d * MathF.Min(tx, ty);
    }

    private static float NormalizeAngle(float angle)
    {
        // The remainder keeps the sign of the angle, so -π/2 has to be lifted to 3π/2.
        angle %= MathF.Tau;
        return angle < 0 ? angle + MathF.Tau : angle;
    }

    private static Vector2 MapUv(Rect rect, Vector2 point, Vector2 uvMin, Vector2 uvMax)
    {
        var t = new Vector2((point.X - rect.XMin) / rect.Width, (point.Y - rect.YMin) / rect.Height);
        // Flips v, since y grows upwards while v grows downwards: the top of the rectangle maps to
        // uvMin.Y.
        return new Vector2(uvMin.X + (uvMax.X - uvMin.X) * t.X, uvMax.Y - (uvMax.Y - uvMin.Y) * t.Y);
    }

    /// <summary>
    /// Shrinks one side and keeps the result centred: 200 x 100 at aspect 1 becomes 100 x 100,
    /// inset by 50 left and right. A rectangle without height or a non-positive aspect is returned
    /// unchanged.
    /// </summary>
    private static Rect FitAspect(Rect rect, float aspect)
    {
        if (rect.Height <= 0 || aspect <= 0) return rect;
        var current = rect.Width / rect.Height;
        if (current > aspect)
        {
            var width = rect.Height * aspect;
            return new Rect(rect.Center.X - width * 0.5f, rect.YMin, width, rect.Height);
        }
        var height = rect.Width / aspect;
        return new Rect(rect.XMin, rect.Center.Y - height * 0.5f, rect.Width, height);
    }
}
