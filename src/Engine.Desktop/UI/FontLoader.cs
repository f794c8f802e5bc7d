using System.Buffers.Binary;
using System.Diagnostics;
using Engine.Logging;
using Debug = Engine.Logging.Debug;
using Engine.UI;
using Raylib_cs;

namespace Engine.Desktop.UI;

/// <summary>
/// Loads a TrueType font found on the system (fontconfig first, then known paths) with the Latin, Latin-1,
/// Latin Extended-A (Turkish included) and common punctuation codepoints; falls back to Raylib's built-in font.
/// </summary>
public static class FontLoader
{
    public const int DefaultBaseSize = 48;

    /// <summary>How long one fontconfig lookup may take, its output included.</summary>
    public static readonly TimeSpan FontconfigTimeout = TimeSpan.FromSeconds(2);

    private static readonly string[] KnownPaths =
    [
        "/usr/share/fonts/truetype/dejavu/DejaVuSans.ttf",
        "/usr/share/fonts/TTF/DejaVuSans.ttf",
        "/usr/share/fonts/dejavu/DejaVuSans.ttf",
        "/usr/share/fonts/truetype/liberation/LiberationSans-Regular.ttf",
        "/usr/share/fonts/truetype/noto/NotoSans-Regular.ttf",
        "/Library/Fonts/Arial Unicode.ttf",
        "C:\\Windows\\Fonts\\arial.ttf",
    ];

    private static readonly string[] KnownBoldPaths =
    [
        "/usr/share/fonts/truetype/dejavu/DejaVuSans-Bold.ttf",
        "/usr/share/fonts/TTF/DejaVuSans-Bold.ttf",
        "/usr/share/fonts/dejavu/DejaVuSans-Bold.ttf",
        "/usr/share/fonts/truetype/liberation/LiberationSans-Bold.ttf",
        "/usr/share/fonts/truetype/noto/NotoSans-Bold.ttf",
        "C:\\Windows\\Fonts\\arialbd.ttf",
    ];

    /// <summary>The white corner brackets that mark a zoomed part of a console line; few sans faces have them.</summary>
    private static readonly int[] FallbackCodepoints = [0x3016, 0x3017];

    /// <summary>Every codepoint the atlas holds.</summary>
    public static int[] Codepoints { get; } = BuildCodepoints();

    /// <summary>The first font file that exists: what fontconfig names for a sans face, else a known path.</summary>
    public static string? FindSystemFont(bool bold = false)
    {
        var matched = bold
            ? AskFontconfig("DejaVu Sans:bold") ?? AskFontconfig("sans-serif:bold")
            : AskFontconfig("DejaVu Sans") ?? AskFontconfig("sans-serif");
        if (matched is not null && File.Exists(matched)) return matched;
        return (bold ? KnownBoldPaths : KnownPaths).FirstOrDefault(File.Exists);
    }

    /// <summary>Loads the system font and its bold face (or the built-in font) into atlases; needs an open window.</summary>
    public static UIFont Load(int baseSize = DefaultBaseSize)
    {
        var path = FindSystemFont();
        var regular = path is null ? null : LoadFace(path, baseSize);
        if (regular is null || path is null)
        {
            Debug.LogWarning(path is null
                ? "No TrueType font found on the system; using the built-in font (ASCII only)."
                : $"The font {path} could not be loaded; using the built-in font.");
            return Convert("Built-in", Raylib.GetFontDefault(), 0.8f);
        }
        var boldPath = FindSystemFont(bold: true);
        if (boldPath is not null && boldPath != path) regular.BoldFace = LoadFace(boldPath, baseSize);
        regular.FallbackFace = LoadFallbackFace(path, baseSize);
        return regular;
    }

    /// <summary>Characters the main face lacks, from whichever installed face fontconfig names for them.</summary>
    private static UIFont? LoadFallbackFace(string mainPath, int baseSize)
    {
        var path = AskFontconfig($":charset={FallbackCodepoints[0]:x}");
        if (path is null || path == mainPath || !File.Exists(path)) return null;
        return LoadFace(path, baseSize, FallbackCodepoints);
    }

    private static UIFont? LoadFace(string path, int baseSize) => LoadFace(path, baseSize, Codepoints);

    private static UIFont? LoadFace(string path, int baseSize, int[] codepoints)
    {
        var font = Raylib.LoadFontEx(path, baseSize, codepoints, codepoints.Length);
        if (font.GlyphCount == 0 || font.Texture.Id == 0 || font.Texture.Id == Raylib.GetFontDefault().Texture.Id) return null;
        try
        {
            return Convert(Path.GetFileNameWithoutExtension(path), font, ReadAscentRatio(path));
        }
        finally
        {
            Raylib.UnloadFont(font);
        }
    }

    /// <summary>Copies glyph metrics and the atlas pixels out of a Raylib font, so that UI packs them with its sprites.</summary>
    private static unsafe UIFont Convert(string name, Font font, float ascentRatio)
    {
        var texture = font.Texture;
        var glyphs = new List<FontGlyph>(font.GlyphCount);
        for (var i = 0; i < font.GlyphCount; i++)
        {
            var info = font.Glyphs[i];
            var rect = font.Recs[i];
            glyphs.Add(new FontGlyph(
                info.Value,
                info.AdvanceX > 0 ? info.AdvanceX : rect.Width,
                info.OffsetX, info.OffsetY, rect.Width, rect.Height,
                rect.X / texture.Width, rect.Y / texture.Height,
                (rect.X + rect.Width) / texture.Width, (rect.Y + rect.Height) / texture.Height));
        }
        var pixels = ReadPixels(texture);
        var atlas = new UITexture(texture.Width, texture.Height, () => pixels);
        return new UIFont(name, font.BaseSize, font.BaseSize * ascentRatio, atlas, glyphs);
    }

    private static unsafe byte[] ReadPixels(Texture2D texture)
    {
        var image = Raylib.LoadImageFromTexture(texture);
        try
        {
            Raylib.ImageFormat(ref image, PixelFormat.UncompressedR8G8B8A8);
            var pixels = new byte[image.Width * image.Height * 4];
            new ReadOnlySpan<byte>(image.Data, pixels.Length).CopyTo(pixels);
            return pixels;
        }
        finally
        {
            Raylib.UnloadImage(image);
        }
    }

    /// <summary>Ascender over ascender-plus-descender from the font's horizontal header: where Raylib puts the baseline in a cell.</summary>
    private static float ReadAscentRatio(string path)
    {
        try
        {
            var data = File.ReadAllBytes(path);
            var tables = BinaryPrimitives.ReadUInt16BigEndian(data.AsSpan(4));
            for (var i = 0; i < tables; i++)
            {
                var record = data.AsSpan(12 + i * 16);
                if (record[0] != 'h' || record[1] != 'h' || record[2] != 'e' || record[3] != 'a') continue;
                var offset = (int)BinaryPrimitives.ReadUInt32BigEndian(record[8..]);
                var ascender = BinaryPrimitives.ReadInt16BigEndian(data.AsSpan(offset + 4));
                var descender = BinaryPrimitives.ReadInt16BigEndian(data.AsSpan(offset + 6));
                var total = ascender - descender;
                return total > 0 ? (float)ascender / total : 0.8f;
            }
        }
        catch (Exception e) when (e is IOException or ArgumentOutOfRangeException or UnauthorizedAccessException)
        {
            Debug.LogWarning($"Could not read the metrics of {path}: {e.Message}");
        }
        return 0.8f;
    }

    // The whole lookup, output included, is bounded: a hung fontconfig must not hold the window's start.
    private static string? AskFontconfig(string pattern)
    {
        try
        {
            using var process = Process.Start(new ProcessStartInfo("fc-match", ["-f", "%{file}", pattern])
            {
                RedirectStandardOutput = true,
                RedirectStandardError = true,
                UseShellExecute = false,
            });
            if (process is null) return null;
            var output = process.StandardOutput.ReadToEndAsync();
            _ = process.StandardError.ReadToEndAsync();
            if (!output.Wait(FontconfigTimeout) || !process.WaitForExit(FontconfigTimeout))
            {
                process.Kill(entireProcessTree: true);
                Debug.LogWarning($"fc-match did not answer within {FontconfigTimeout.TotalSeconds:0} s; looking for the font at known paths.");
                return null;
            }
            var file = output.Result.Trim();
            return process.ExitCode == 0 && file.Length > 0 ? file : null;
        }
        catch (Exception e) when (e is System.ComponentModel.Win32Exception or InvalidOperationException or IOException)
        {
            return null;
        }
    }

    private static int[] BuildCodepoints()
    {
        var codepoints = new List<int>();
        for (var c = 0x20; c <= 0x7E; c++) codepoints.Add(c);
        for (var c = 0xA0; c <= 0x17F; c++) codepoints.Add(c);
        codepoints.AddRange([0x18F, 0x259, 0x2C6, 0x2DC, 0x2013, 0x2014, 0x2018, 0x2019, 0x201A, 0x201C, 0x201D, 0x201E,
            0x2022, 0x2026, 0x2030, 0x2039, 0x203A, 0x20AC, 0x20BA, 0x2122, 0x2190, 0x2191, 0x2192, 0x2193, 0x2605, 0x2713, 0x2715]);
        return codepoints.ToArray();
    }
}
