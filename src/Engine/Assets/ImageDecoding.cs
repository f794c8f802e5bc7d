/*
 * Checks the leading bytes, then the size in the header, and only then decodes the pixels, so each
 * stage sees only input the one before accepted. TryDecode asks DetectFormat for the format name,
 * which both turns away other file types before the library sees them and labels the error texts.
 * The outputs are filled in together at the end, so a false result leaves zero sizes and null
 * pixels.
 */
using System.Diagnostics.CodeAnalysis;
using StbImageSharp;

namespace Engine.Assets;

/// <summary>Turns PNG, JPEG and GIF bytes into RGBA pixels; anything else is refused by its signature.</summary>
internal static class ImageDecoding
{
    public static string? DetectFormat(ReadOnlySpan<byte> data)
    {
        if (data.StartsWith((ReadOnlySpan<byte>)[0x89, (byte)'P', (byte)'N', (byte)'G', 0x0D, 0x0A, 0x1A, 0x0A])) return "PNG";
        if (data.StartsWith((ReadOnlySpan<byte>)[0xFF, 0xD8, 0xFF])) return "JPEG";
        if (data.StartsWith("GIF87a"u8) || data.StartsWith("GIF89a"u8)) return "GIF";
        return null;
    }

    /// <summary>Decodes a still picture (a GIF gives its first frame); false with the reason otherwise.</summary>
    public static bool TryDecode(
        byte[]? data, out int width, out int height, [NotNullWhen(true)] out byte[]? rgba, [NotNullWhen(false)] out string? error)
    {
        width = height = 0;
        rgba = null;
        if (data is null || data.Length == 0)
        {
            error = "No image bytes were given.";
            return false;
        }
        var format = DetectFormat(data);
        if (format is null)
        {
            error = "The bytes are not a PNG, JPEG or GIF image.";
            return false;
        }
        try
        {
            using (var probe = new MemoryStream(data, writable: false))
            {
                var info = ImageInfo.FromStream(probe);
                if (info is null)
                {
                    error = $"The {format} image is damaged: its header cannot be read.";
                    return false;
                }
                // Checked before the full decode, so a small file whose header claims a huge
                // picture is refused before its pixels are allocated. The limit also keeps the
                // byte count below within an int: 16384 × 16384 × 4 is 1,073,741,824.
                if (info.Value.Width is <= 0 or > Texture.MaximumSize || info.Value.Height is <= 0 or > Texture.MaximumSize)
                {
                    error = $"The {format} image is {info.Value.Width}×{info.Value.Height}; at most {Texture.MaximumSize} a side is allowed.";
                    return false;
                }
            }
            var image = ImageResult.FromMemory(data, ColorComponents.RedGreenBlueAlpha);
            if (image?.Data is null || image.Data.Length != image.Width * image.Height * 4)
            {
                error = $"The {format} image is damaged.";
                return false;
            }
            width = image.Width;
            height = image.Height;
            rgba = image.Data;
            error = null;
            return true;
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            // Exceptions from broken data become an ordinary failure; OutOfMemoryException passes
            // through to the caller.
            error = $"The {format} image is damaged: {e.Message}";
            return false;
        }
    }
}
