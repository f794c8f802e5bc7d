/*
 * Gives each UI texture a place on a GPU page and returns the page's id with the offset and scale
 * that turn the texture's own UVs into page UVs. Resolve is the way in: it places and uploads a
 * texture on first sight, and uploads it again when its version differs. Shared pages fill in
 * shelves, left to right and then downward, while large textures get a page of their own. The
 * placement is kept in the texture's BackendHandle, so Dispose clears those handles along with the
 * pages they refer to.
 */
using System.Numerics;
using Engine.UI;
using Raylib_cs;

namespace Engine.Desktop.UI;

/// <summary>
/// Packs every UI texture (font glyphs and sprites) onto a few large GPU pages, so that a whole canvas draws with
/// one call per page instead of one per texture change: under software rendering each draw call costs tens of
/// microseconds. Edge pixels are repeated into the padding so that filtering never picks up a neighbour.
/// </summary>
internal sealed class UIAtlasPages : IDisposable
{
    private const int PageSize = 2048;
    private const int Padding = 2;

    /// <summary>
    /// Placements store an index into this list, so pages may only be appended while placements
    /// exist.
    /// </summary>
    private readonly List<Page> _pages = new();
    private readonly List<UITexture> _placed = new();

    private sealed class Page(Texture2D texture, bool shared)
    {
        public Texture2D Texture { get; } = texture;
        public bool Shared { get; } = shared;
        /// <summary>
        /// ShelfX and ShelfY mark the next free corner on the current shelf; ShelfHeight is its
        /// tallest entry so far, which sets where the next shelf starts.
        /// </summary>
        public int ShelfX { get; set; }
        public int ShelfY { get; set; }
        public int ShelfHeight { get; set; }
    }

    /// <summary>The page texture holding <paramref name="texture"/> and its mapping; 0 when it cannot be drawn.</summary>
    public uint Resolve(UITexture texture, out Vector2 offset, out Vector2 scale)
    {
        if (texture.BackendHandle is not AtlasPlacement placement)
        {
            placement = Place(texture);
            texture.BackendHandle = placement;
            _placed.Add(texture);
            Upload(texture, placement);
        }
        else if (placement.Version != texture.Version)
        {
            Upload(texture, placement);
        }
        offset = placement.Offset;
        scale = placement.Scale;
        return _pages[placement.Page].Texture.Id;
    }

    public void Dispose()
    {
        foreach (var texture in _placed) texture.BackendHandle = null;
        _placed.Clear();
        foreach (var page in _pages) Raylib.UnloadTexture(page.Texture);
        _pages.Clear();
    }

    private AtlasPlacement Place(UITexture texture)
    {
        var width = texture.Width + Padding * 2;
        var height = texture.Height + Padding * 2;
        // The limit applies to the padded size: a side of 1020 pads to 1024 and still shares a
        // page, while 1021 pads to 1025 and gets a page of exactly its own size.
        if (width > PageSize / 2 || height > PageSize / 2) return Placement(AddPage(width, height, shared: false), 0, 0, texture);

        for (var i = 0; i < _pages.Count; i++)
            if (_pages[i].Shared && TryShelf(_pages[i], width, height, out var x, out var y)) return Placement(i, x, y, texture);
        var index = AddPage(PageSize, PageSize, shared: true);
        // The result can be ignored: neither side exceeds half a page, so an empty page has room.
        TryShelf(_pages[index], width, height, out var newX, out var newY);
        return Placement(index, newX, newY, texture);
    }

    private static bool TryShelf(Page page, int width, int height, out int x, out int y)
    {
        // A full row closes the shelf. With ShelfX 1500, ShelfY 0 and ShelfHeight 300, an entry
        // 600 wide would end at 2100, so it goes to x 0, y 300.
        if (page.ShelfX + width > PageSize)
        {
            page.ShelfY += page.ShelfHeight;
            page.ShelfX = 0;
            page.ShelfHeight = 0;
        }
        x = page.ShelfX;
        y = page.ShelfY;
        if (y + height > PageSize) return false;
        page.ShelfX += width;
        page.ShelfHeight = Math.Max(page.ShelfHeight, height);
        return true;
    }

    private AtlasPlacement Placement(int pageIndex, int x, int y, UITexture texture)
    {
        var page = _pages[pageIndex].Texture;
        var inner = new Vector2(x + Padding, y + Padding);
        // X, Y and the size cover the padded area that Upload writes, while offset and scale cover
        // only the inner pixels. A texture 100 wide at x 0 of a shared page gets offset 2/2048 and
        // scale 100/2048.
        return new AtlasPlacement(pageIndex, x, y, texture.Width + Padding * 2, texture.Height + Padding * 2,
            new Vector2(inner.X / page.Width, inner.Y / page.Height),
            new Vector2((float)texture.Width / page.Width, (float)texture.Height / page.Height))
        {
            // One behind the texture, so the placement counts as out of date until Upload records
            // the real version.
            Version = texture.Version - 1,
        };
    }

    private int AddPage(int width, int height, bool shared)
    {
        var image = Raylib.GenImageColor(width, height, new Raylib_cs.Color(0, 0, 0, 0));
        var texture = Raylib.LoadTextureFromImage(image);
        Raylib.UnloadImage(image);
        Raylib.SetTextureFilter(texture, TextureFilter.Bilinear);
        Raylib.SetTextureWrap(texture, TextureWrap.Clamp);
        _pages.Add(new Page(texture, shared));
        return _pages.Count - 1;
    }

    private unsafe void Upload(UITexture texture, AtlasPlacement placement)
    {
        placement.Version = texture.Version;
        // The whole padded area is rewritten, so the border follows the new edge pixels.
        var padded = Extrude(texture.GetPixels(), texture.Width, texture.Height);
        var area = new Rectangle(placement.X, placement.Y, placement.Width, placement.Height);
        fixed (byte* data = padded) Raylib.UpdateTextureRec(_pages[placement.Page].Texture, area, data);
    }

    /// <summary>The pixels with their edge rows and columns repeated <see cref="Padding"/> times around them.</summary>
    private static byte[] Extrude(byte[] pixels, int width, int height)
    {
        var paddedWidth = width + Padding * 2;
        var paddedHeight = height + Padding * 2;
        var padded = new byte[paddedWidth * paddedHeight * 4];
        for (var y = 0; y < paddedHeight; y++)
        {
            // Clamping sends padding rows to the nearest edge: with height 10, rows 0 to 2 read
            // source row 0 and rows 11 to 13 read row 9.
            var sourceY = Math.Clamp(y - Padding, 0, height - 1);
            for (var x = 0; x < paddedWidth; x++)
            {
                var sourceX = Math.Clamp(x - Padding, 0, width - 1);
                var from = (sourceY * width + sourceX) * 4;
                var to = (y * paddedWidth + x) * 4;
                padded[to] = pixels[from];
                padded[to + 1] = pixels[from + 1];
                padded[to + 2] = pixels[from + 2];
                padded[to + 3] = pixels[from + 3];
            }
        }
        return padded;
    }
}
