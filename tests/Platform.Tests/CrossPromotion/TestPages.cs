using StbImageWriteSharp;

namespace Platform.Tests.CrossPromotion;

/// <summary>Host pages and creatives written into a data directory, as the asset cache would hold them.</summary>
internal static class TestPages
{
    public const string BlockStart = "<script type=\"application/json\" id=\"house-ad\">";
    public const string BlockEnd = "</script>";

    /// <summary>A page file in the cache folder of <paramref name="dataDirectory"/>; its full path.</summary>
    public static string Write(string dataDirectory, string html, string name = "page.html")
    {
        var path = Path.Combine(dataDirectory, "cache", Guid.NewGuid().ToString("N"), name);
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        File.WriteAllText(path, html);
        return path;
    }

    /// <summary>A page that describes itself with <paramref name="blockJson"/>.</summary>
    public static string WithBlock(string dataDirectory, string blockJson) =>
        Write(dataDirectory, "<html><head><title>Fallback</title></head><body>" + BlockStart + blockJson + BlockEnd + "</body></html>");

    /// <summary>A picture of one colour, PNG or JPEG by the file name's extension.</summary>
    public static string Picture(string path, byte red, byte green, byte blue, int size = 16)
    {
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        var rgb = new byte[size * size * 3];
        for (var i = 0; i < rgb.Length; i += 3)
        {
            rgb[i] = red;
            rgb[i + 1] = green;
            rgb[i + 2] = blue;
        }
        using var file = File.Create(path);
        var writer = new ImageWriter();
        if (Path.GetExtension(path) == ".png") writer.WritePng(rgb, size, size, ColorComponents.RedGreenBlue, file);
        else writer.WriteJpg(rgb, size, size, ColorComponents.RedGreenBlue, file, 95);
        return path;
    }

    /// <summary>The content JSON the full-screen units send, naming the creative as an escaped file URI.</summary>
    public static string Content(string? assetPath)
    {
        var content = new System.Text.Json.Nodes.JsonObject();
        if (assetPath is not null) content["$asset_path_0$"] = new Uri(assetPath).AbsoluteUri;
        content["$platform_name$"] = "googlePlay";
        return content.ToJsonString();
    }
}
