/*
 * Turns styled runs into a flat list of items, splits that list into lines, and then either
 * measures the lines or emits quads for them. Build and Measure both call Collect and then
 * BreakLines, which fill static buffers that Emit and TotalHeight read. Each call overwrites the
 * previous result, so those steps must run in that order and nothing may be kept between calls.
 * Vertical positions grow upwards: layout starts at the top of the text block and subtracts each
 * line's height.
 */
using System.Numerics;

namespace Engine.UI;

/// <summary>Lays parsed text out in a rectangle: word wrap, alignment, mixed sizes and inline sprites. Main thread only.</summary>
internal static class TextLayout
{
    /// <summary>
    /// Line height is this times the largest size on the line, times the line spacing. The next two
    /// constants are also fractions of an item's size: at size 50, faux bold shifts by 2 and a
    /// sprite is followed by a gap of 3.
    /// </summary>
    private const float LineGap = 1.1f;
    private const float BoldOffset = 0.04f;
    private const float SpriteGap = 0.06f;

    private enum ItemKind : byte { Glyph, Space, NewLine, Sprite }

    /// <summary>
    /// One code point, line break or inline sprite. Run indexes the run list for colour, and
    /// Advance is how far the pen moves, gaps and faux-bold widening included. Face stays null for
    /// tabs, line breaks and sprites.
    /// </summary>
    private struct Item
    {
        public ItemKind Kind;
        public int Codepoint;
        public int Run;
        public float Size;
        public float Advance;
        public Sprite? Sprite;
        public UIFont? Face;
        public bool FauxBold;
    }

    /// <summary>
    /// A range of items with End exclusive. Width leaves out trailing spaces, although they remain
    /// in the range.
    /// </summary>
    private struct Line
    {
        public int Start;
        public int End;
        public float Width;
        public float MaxSize;
        public float MaxAscent;
    }

    /// <summary>
    /// Reused by every layout and grown by doubling. Entries at or beyond the counts are left over
    /// from earlier layouts and must not be read.
    /// </summary>
    private static Item[] _items = new Item[256];
    private static Line[] _lines = new Line[16];
    private static int _itemCount;
    private static int _lineCount;

    public readonly record struct Settings(
        UIFont Font, float FontSize, bool Bold, TextAnchor Alignment, bool WordWrap, float LineSpacing,
        float OutlineWidth = 0, Color OutlineColor = default);

    /// <summary>Builds glyph and sprite quads into <paramref name="mesh"/>; an inline sprite the atlas lacks is left out.</summary>
    public static void Build(string plain, IReadOnlyList<TextRun> runs, in Settings settings, Rect rect, UIMesh mesh)
    {
        Collect(plain, runs, settings);
        BreakLines(settings.WordWrap ? rect.Width : float.PositiveInfinity, settings);
        // Every outline goes below every glyph, so a neighbour's outline never covers a letter.
        if (settings.OutlineWidth > 0) Emit(runs, settings, rect, mesh, outline: true);
        Emit(runs, settings, rect, mesh, outline: false);
    }

    private static void Emit(IReadOnlyList<TextRun> runs, in Settings settings, Rect rect, UIMesh mesh, bool outline)
    {
        var total = TotalHeight(settings);
        var v = TextAnchorMath.Vertical(settings.Alignment);
        var h = TextAnchorMath.Horizontal(settings.Alignment);
        // Top edge of the whole text block. In a rectangle from 0 to 100 with 40 of text, upper
        // alignment starts at 100, middle at 70 and lower at 40.
        var top = rect.YMin + (rect.Height - total) * v + total;
        var font = settings.Font;
        var ascentRatio = font.Ascent / font.BaseSize;

        for (var l = 0; l < _lineCount; l++)
        {
            ref var line = ref _lines[l];
            var lineHeight = line.MaxSize * LineGap * settings.LineSpacing;
            var baseline = top - (lineHeight - line.MaxSize) * 0.5f - line.MaxAscent;
            var penX = rect.XMin + (rect.Width - line.Width) * h;
            for (var i = line.Start; i < line.End; i++)
            {
                ref var item = ref _items[i];
                var run = runs[item.Run];
                var color = run.Color ?? Color.White;
                var tinted = run.Color is null;
                // Items of different sizes share the baseline, so a smaller one has its cell top
                // lower than the largest one's.
                var cellTop = baseline + ascentRatio * item.Size;
                // A glyph whose face has no texture draws nothing, but the pen still moves past
                // it.
                if (item.Kind == ItemKind.Glyph && item.Face?.Texture is { } atlas)
                {
                    var face = item.Face;
                    var glyph = face.GetGlyph(item.Codepoint);
                    var scale = item.Size / face.BaseSize;
                    var x0 = penX + glyph.OffsetX * scale;
                    // The glyph's vertical offset counts down from the cell top, hence the
                    // subtraction; y1 is the quad's upper edge.
                    var y1 = cellTop - glyph.OffsetY * scale;
                    var min = new Vector2(x0, y1 - glyph.Height * scale);
                    var max = new Vector2(x0 + glyph.Width * scale, y1);
                    if (item.FauxBold) max.X += item.Size * BoldOffset;
                    var uv = new Vector4(glyph.U0, glyph.V0, glyph.U1, glyph.V1);
                    if (outline)
                    {
                        var w = settings.OutlineWidth;
                        for (var dy = -1; dy <= 1; dy++)
                        for (var dx = -1; dx <= 1; dx++)
                        {
                            // The contour is eight shifted copies of the glyph around the centre;
                            // a faux-bold glyph therefore costs sixteen quads here.
                            if (dx == 0 && dy == 0) continue;
                            var offset = new Vector2(dx * w, dy * w);
                            AddGlyph(mesh, atlas, min + offset, max + offset, uv, item, settings.OutlineColor, false);
                        }
                    }
                    else
                    {
                        AddGlyph(mesh, atlas, min, max, uv, item, color, tinted);
                    }
                }
                else if (!outline && item.Kind == ItemKind.Sprite && item.Sprite is { } sprite)
                {
                    // Takes off the gap that Collect added to the advance, leaving the picture's
                    // own width.
                    var width = item.Advance - item.Size * SpriteGap;
                    var bottom = cellTop - item.Size;
                    // The sprite keeps its own colours; of the run's colour, only the alpha
                    // applies.
                    mesh.AddQuad(sprite.Texture, new Vector2(penX, bottom), new Vector2(penX + width, cellTop),
                        sprite.UvMin, sprite.UvMax, Color.White.WithAlpha(color.A), false);
                }
                // Runs for every kind of item and in both passes, so the outlines line up with
                // their glyphs.
                penX += item.Advance;
            }
            top -= lineHeight;
        }
    }

    /// <summary>One glyph; a thickened one is two copies side by side within <paramref name="max"/>.</summary>
    private static void AddGlyph(UIMesh mesh, UITexture atlas, Vector2 min, Vector2 max, Vector4 uv, in Item item, Color color, bool tinted)
    {
        var uvTopLeft = new Vector2(uv.X, uv.Y);
        var uvBottomRight = new Vector2(uv.Z, uv.W);
        if (!item.FauxBold)
        {
            mesh.AddQuad(atlas, min, max, uvTopLeft, uvBottomRight, color, tinted);
            return;
        }
        // The caller has already widened max by this offset, so each copy has the glyph's normal
        // width: one flush left, one flush right.
        var offset = new Vector2(item.Size * BoldOffset, 0);
        mesh.AddQuad(atlas, min, max - offset, uvTopLeft, uvBottomRight, color, tinted);
        mesh.AddQuad(atlas, min + offset, max, uvTopLeft, uvBottomRight, color, tinted);
    }

    /// <summary>Width and height the text needs; width is measured unwrapped, height wrapped at <paramref name="wrapWidth"/>.</summary>
    public static Vector2 Measure(string plain, IReadOnlyList<TextRun> runs, in Settings settings, float wrapWidth)
    {
        Collect(plain, runs, settings);
        BreakLines(float.PositiveInfinity, settings);
        var width = 0f;
        for (var l = 0; l < _lineCount; l++) width = Math.Max(width, _lines[l].Width);
        // Breaks the same items again only if wrapping can change something. The width returned
        // stays the unwrapped one: a 300-wide line in a 200-wide box reports 300, with the height
        // of its wrapped lines.
        if (settings.WordWrap && wrapWidth < width) BreakLines(wrapWidth, settings);
        return new Vector2(width, TotalHeight(settings));
    }

    private static bool IsBold(in TextRun run, in Settings settings) => run.Bold || settings.Bold;

    private static void Collect(string plain, IReadOnlyList<TextRun> runs, in Settings settings)
    {
        _itemCount = 0;
        var font = settings.Font;
        for (var r = 0; r < runs.Count; r++)
        {
            var run = runs[r];
            var size = run.Size ?? settings.FontSize;
            var scale = size / font.BaseSize;
            var bold = IsBold(run, settings);
            if (run.IsSprite)
            {
                var sprite = SpriteAtlas.Get(run.SpriteName);
                // An unknown sprite adds no item, so it takes up no width either.
                if (sprite is null) continue;
                // Scales the sprite to the text size in height and keeps its proportions: 64 by 32
                // at size 20 is 40 wide, with an advance of 41.2. A sprite without height is
                // treated as square.
                var width = sprite.Height > 0 ? size * sprite.Width / sprite.Height : size;
                Add(new Item { Kind = ItemKind.Sprite, Run = r, Size = size, Advance = width + size * SpriteGap, Sprite = sprite });
                continue;
            }
            var end = run.Start + run.Length;
            for (var i = run.Start; i < end; i++)
            {
                int codepoint = plain[i];
                // Joins a surrogate pair into one code point, and the increment skips its second
                // half. The pair must lie within one run; a lone half stays an item of its own.
                if (char.IsHighSurrogate(plain[i]) && i + 1 < end && char.IsLowSurrogate(plain[i + 1]))
                    codepoint = char.ConvertToUtf32(plain[i], plain[++i]);
                switch (codepoint)
                {
                    // Dropped, so a carriage return followed by a line feed breaks the line once.
                    case '\r':
                        continue;
                    case '\n':
                        Add(new Item { Kind = ItemKind.NewLine, Run = r, Size = size });
                        continue;
                    case '\t':
                        // A tab is four spaces wide and counts as a space, so a line can break at
                        // it.
                        Add(new Item { Kind = ItemKind.Space, Run = r, Size = size, Advance = font.GetGlyph(' ').Advance * scale * 4 });
                        continue;
                }
                // A bold face when the font has one; otherwise each glyph is drawn twice, shifted.
                var face = bold && font.BoldFace is { } boldFace ? boldFace : font;
                var fauxBold = bold && font.BoldFace is null;
                if (!face.HasGlyph(codepoint) && font.FallbackFace is { } fallback && fallback.HasGlyph(codepoint))
                {
                    face = fallback;
                    // The fallback face is used in its regular weight, so bold text needs the
                    // doubled drawing here even when the main font has a bold face.
                    fauxBold = bold;
                }
                var advance = face.GetGlyph(codepoint).Advance * (size / face.BaseSize) + (fauxBold ? size * BoldOffset : 0);
                // The ideographic space, U+3000, also allows a break and is left out of the width
                // at a line's end.
                var kind = codepoint == ' ' || codepoint == 0x3000 ? ItemKind.Space : ItemKind.Glyph;
                Add(new Item { Kind = kind, Codepoint = codepoint, Run = r, Size = size, Advance = advance, Face = face, FauxBold = fauxBold });
            }
        }
    }

    private static void BreakLines(float maxWidth, in Settings settings)
    {
        _lineCount = 0;
        var lineStart = 0;
        var x = 0f;
        var lastSpace = -1;
        for (var i = 0; i < _itemCount; i++)
        {
            ref var item = ref _items[i];
            if (item.Kind == ItemKind.NewLine)
            {
                AddLine(lineStart, i, settings);
                lineStart = i + 1;
                x = 0;
                lastSpace = -1;
                continue;
            }
            // Spaces never start a new line, they just run past the edge. The last condition keeps
            // at least one item on each line, so an item wider than the limit gets placed instead
            // of breaking forever. The small margin absorbs rounding when the limit equals the
            // measured width.
            if (item.Kind != ItemKind.Space && x + item.Advance > maxWidth + 0.01f && i > lineStart)
            {
                // Breaks at the last space, which then belongs to neither line; without one, the
                // word is split before the current item.
                if (lastSpace >= lineStart)
                {
                    AddLine(lineStart, lastSpace, settings);
                    lineStart = lastSpace + 1;
                }
                else
                {
                    AddLine(lineStart, i, settings);
                    lineStart = i;
                }
                lastSpace = -1;
                x = 0;
                // Recounts what moved to the new line. For "aa bb" with advances of 10 and a limit
                // of 45, the last b would reach 50, so the line ends before the space and x
                // restarts at 10 for the first b.
                for (var j = lineStart; j < i; j++) x += _items[j].Advance;
            }
            if (item.Kind == ItemKind.Space) lastSpace = i;
            x += item.Advance;
        }
        // Added even when no items remain, so empty text, or text ending in a line break, still
        // has a last line with a height.
        AddLine(lineStart, _itemCount, settings);
    }

    private static void AddLine(int start, int end, in Settings settings)
    {
        var ascentRatio = settings.Font.Ascent / settings.Font.BaseSize;
        var line = new Line { Start = start, End = end };
        var visibleEnd = end;
        while (visibleEnd > start && _items[visibleEnd - 1].Kind == ItemKind.Space) visibleEnd--;
        for (var i = start; i < end; i++)
        {
            ref var item = ref _items[i];
            if (item.Kind == ItemKind.NewLine) continue;
            if (i < visibleEnd) line.Width += item.Advance;
            line.MaxSize = Math.Max(line.MaxSize, item.Size);
        }
        // A line without items takes its height from the line break that ends it, or from the
        // default font size when it is the last one.
        if (line.MaxSize <= 0) line.MaxSize = end < _itemCount && end >= 0 && _items[end].Kind == ItemKind.NewLine ? _items[end].Size : settings.FontSize;
        line.MaxAscent = line.MaxSize * ascentRatio;
        if (_lineCount == _lines.Length) Array.Resize(ref _lines, _lines.Length * 2);
        _lines[_lineCount++] = line;
    }

    private static float TotalHeight(in Settings settings)
    {
        var total = 0f;
        // Must stay the same formula as the line height in Emit, or vertical alignment drifts. Two
        // lines of size 40 at spacing 1 total 88.
        for (var l = 0; l < _lineCount; l++) total += _lines[l].MaxSize * LineGap * settings.LineSpacing;
        return total;
    }

    private static void Add(in Item item)
    {
        if (_itemCount == _items.Length) Array.Resize(ref _items, _items.Length * 2);
        _items[_itemCount++] = item;
    }
}
