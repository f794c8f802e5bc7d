using System.Numerics;
using Engine.UI;

namespace Engine.UIToolkit;

/// <summary>
/// Measures and draws an element's rich text with the engine's font in layout units, y growing downwards.
/// Italic text is sheared glyph by glyph. Main thread only.
/// </summary>
internal static class ToolkitText
{
    private const float ItalicSlant = 0.21f;
    private static readonly List<TextRun> Runs = new();

    public static Vector2 Measure(string text, ComputedStyle style, float maxWidth)
    {
        if (text.Length == 0) return new Vector2(0, style.fontSize * 1.1f);
        var settings = Settings(style, TextAnchor.UpperLeft, float.IsFinite(maxWidth));
        var plain = RichTextParser.Parse(text, style.fontSize, Runs);
        var size = TextLayout.Measure(plain, Runs, settings, float.IsFinite(maxWidth) ? maxWidth : float.PositiveInfinity);
        // Rounded up, so that a box measured for its text never wraps that text again.
        return new Vector2(MathF.Ceiling(size.X), MathF.Ceiling(size.Y));
    }

    /// <summary>Adds the glyphs into <paramref name="box"/> (element space, y down).</summary>
    public static void Build(UIMesh mesh, string text, ComputedStyle style, Rect box, TextAnchor alignment) =>
        Build(mesh, text, style.fontSize, style.color, style.fontStyle, style.whiteSpace == WhiteSpace.Normal, box, alignment);

    /// <summary>Adds the glyphs of text drawn with the given size, colour and style into <paramref name="box"/> (y down).</summary>
    public static void Build(UIMesh mesh, string text, float fontSize, Color color, FontStyle fontStyle, bool wrap, Rect box, TextAnchor alignment)
    {
        if (text.Length == 0 || fontSize <= 0 || !float.IsFinite(fontSize)) return;
        var bold = fontStyle is FontStyle.Bold or FontStyle.BoldAndItalic;
        var settings = new TextLayout.Settings(UIFont.Default, fontSize, bold, alignment, wrap, 1f);
        var plain = RichTextParser.Parse(text, fontSize, Runs);
        var start = mesh.VertexCount;
        // The text layout works with y up: build into the mirrored box, then mirror back.
        TextLayout.Build(plain, Runs, settings, new Rect(box.X, -box.Y - box.Height, box.Width + 0.5f, box.Height), mesh);
        var vertices = mesh.VerticesFrom(start);
        for (var i = 0; i < vertices.Length; i++)
        {
            ref var v = ref vertices[i];
            v.Position.Y = -v.Position.Y;
            v.Color = v.Tinted
                ? new Color(v.Color.R * color.R, v.Color.G * color.G, v.Color.B * color.B, v.Color.A * color.A)
                : v.Color with { A = v.Color.A * color.A };
            v.Tinted = true;
        }
        if (fontStyle is FontStyle.Italic or FontStyle.BoldAndItalic) Shear(vertices);
    }

    /// <summary>Leans each glyph quad (six vertices) right about its own middle.</summary>
    private static void Shear(Span<UIVertex> vertices)
    {
        for (var q = 0; q + 6 <= vertices.Length; q += 6)
        {
            var top = float.MaxValue;
            var bottom = float.MinValue;
            for (var i = q; i < q + 6; i++)
            {
                top = Math.Min(top, vertices[i].Position.Y);
                bottom = Math.Max(bottom, vertices[i].Position.Y);
            }
            var middle = (top + bottom) * 0.5f;
            for (var i = q; i < q + 6; i++) vertices[i].Position.X += (middle - vertices[i].Position.Y) * ItalicSlant;
        }
    }

    private static TextLayout.Settings Settings(ComputedStyle style, TextAnchor alignment, bool wrap) =>
        new(UIFont.Default, style.fontSize, style.IsBold, alignment, wrap, 1f);
}
