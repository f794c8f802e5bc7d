namespace Engine.Assets;

/// <summary>Checks and normalises the names of entries in an asset package.</summary>
internal static class AssetEntryNames
{
    /// <summary>The name with '/' separators, or null when it is empty, rooted, or climbs out with "..".</summary>
    public static string? Normalise(string name)
    {
        if (string.IsNullOrWhiteSpace(name)) return null;
        var normalised = name.Replace('\\', '/');
        if (normalised.StartsWith('/') || Path.IsPathRooted(name) || (normalised.Length >= 2 && normalised[1] == ':')) return null;
        foreach (var segment in normalised.Split('/'))
            if (segment == "..") return null;
        return normalised;
    }

    /// <summary>The names an entry is found under: its path, and its path and file name each with and without extension.</summary>
    public static IEnumerable<string> LookupKeys(string path)
    {
        yield return path;
        var withoutExtension = WithoutExtension(path);
        if (withoutExtension != path) yield return withoutExtension;
        var slash = path.LastIndexOf('/');
        if (slash < 0) yield break;
        var fileName = path[(slash + 1)..];
        yield return fileName;
        var fileNameWithoutExtension = WithoutExtension(fileName);
        if (fileNameWithoutExtension != fileName) yield return fileNameWithoutExtension;
    }

    private static string WithoutExtension(string path)
    {
        var dot = path.LastIndexOf('.');
        return dot > path.LastIndexOf('/') + 1 ? path[..dot] : path;
    }
}
