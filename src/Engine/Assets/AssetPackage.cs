/*
 * Reads zip archives into memory and serves their entries as bytes, text or textures. A load makes
 * an operation, reads the archive into a ReadResult without touching the context's package list,
 * and hands that to Finish, which checks the name, registers the package and completes the
 * operation. The async loads read on a worker and post Finish to the main thread; the others do
 * both on the caller's thread. LoadAsset goes from a name through _lookup to a path, then to bytes
 * in _entries, and caches the textures it makes until Unload.
 */
using System.IO.Compression;
using System.Text;
using Engine.Logging;
using Engine.Threading;

namespace Engine.Assets;

/// <summary>
/// A zip file of named assets, held in memory once loaded. An asset is found by its path in the package, or by its
/// path or file name without the extension (the first entry in the package wins where names repeat). Entries whose
/// names are rooted or climb out with ".." are refused. One package of a name can be loaded at a time.
/// </summary>
public sealed class AssetPackage : EngineObject
{
    /// <summary>
    /// The list has no lock of its own. Finish and Unload change it, so both belong on the main
    /// thread.
    /// </summary>
    private static List<AssetPackage> Loaded => EngineContext.Current.Registries.AssetPackages;

    /// <summary>
    /// Maps every accepted name, ignoring case, to the exact path that keys _entries.
    /// </summary>
    private readonly Dictionary<string, string> _lookup = new(StringComparer.OrdinalIgnoreCase);
    private readonly Dictionary<string, byte[]> _entries = new(StringComparer.Ordinal);
    private readonly string[] _names;
    /// <summary>
    /// Keyed by type name and path, so one GIF can be held both as a still texture and as an
    /// animation. Bytes and text are not cached.
    /// </summary>
    private readonly Dictionary<string, object> _loadedObjects = new(StringComparer.Ordinal);

    private AssetPackage(string name, string? sourcePath, List<KeyValuePair<string, byte[]>> entries)
    {
        Name = name;
        SourcePath = sourcePath;
        _names = new string[entries.Count];
        for (var i = 0; i < entries.Count; i++)
        {
            var (path, data) = entries[i];
            _names[i] = path;
            _entries[path] = data;
            // TryAdd keeps the first owner of a key. "ui/icon.png" is found as "ui/icon.png",
            // "ui/icon", "icon.png" and "icon"; a later "menu/icon.png" gains only its two
            // full-path keys.
            foreach (var key in AssetEntryNames.LookupKeys(path)) _lookup.TryAdd(key, path);
        }
    }

    /// <summary>The file the package was read from; null for one read from memory.</summary>
    public string? SourcePath { get; }

    public bool IsLoaded => !IsDestroyed;

    /// <summary>Reads a package file on a worker thread.</summary>
    public static AssetPackageLoadOperation LoadFromFileAsync(string path)
    {
        ArgumentException.ThrowIfNullOrEmpty(path);
        var operation = new AssetPackageLoadOperation(Path.GetFileName(path));
        _ = Task.Run(() =>
        {
            var result = ReadFile(path, operation.ReportProgress);
            // Finish changes the shared package list and raises Completed, so it must not run on
            // the worker.
            MainThread.Post(() => Finish(operation, result, path));
        });
        return operation;
    }

    /// <summary>Reads a package from bytes on a worker thread.</summary>
    public static AssetPackageLoadOperation LoadFromMemoryAsync(byte[] data, string name)
    {
        ArgumentNullException.ThrowIfNull(data);
        ArgumentException.ThrowIfNullOrEmpty(name);
        var operation = new AssetPackageLoadOperation(name);
        _ = Task.Run(() =>
        {
            // The stream wraps the caller's array without copying it, so the array must stay
            // unchanged until the operation is done.
            var result = Read(new MemoryStream(data, writable: false), operation.ReportProgress);
            MainThread.Post(() => Finish(operation, result, null));
        });
        return operation;
    }

    /// <summary>Reads a package file now, on the calling (main) thread; null when it cannot be loaded.</summary>
    public static AssetPackage? LoadFromFile(string path)
    {
        ArgumentException.ThrowIfNullOrEmpty(path);
        var operation = new AssetPackageLoadOperation(Path.GetFileName(path));
        // Finish completes the operation before it returns, so Package is final on the next line.
        // The reason for a failure reaches the caller only through the log.
        Finish(operation, ReadFile(path, operation.ReportProgress), path);
        return operation.Package;
    }

    public static AssetPackage? LoadFromMemory(byte[] data, string name)
    {
        ArgumentNullException.ThrowIfNull(data);
        ArgumentException.ThrowIfNullOrEmpty(name);
        var operation = new AssetPackageLoadOperation(name);
        Finish(operation, Read(new MemoryStream(data, writable: false), operation.ReportProgress), null);
        return operation.Package;
    }

    public static IReadOnlyList<AssetPackage> GetAllLoaded() => Loaded.ToArray();

    /// <summary>The loaded package of this name, with or without its file extension.</summary>
    public static AssetPackage? FindLoaded(string name)
    {
        // With "ui.zip" and "ui.pak" both loaded, "ui" gives the one loaded first.
        foreach (var package in Loaded)
            if (IsNamed(package, name)) return package;
        return null;
    }

    public static void UnloadAll(bool unloadAllLoadedObjects)
    {
        // Loops over a copy because Unload removes the package from the list, which would break a
        // loop over the list itself.
        foreach (var package in Loaded.ToArray()) package.Unload(unloadAllLoadedObjects);
    }

    /// <summary>Every entry's path, in package order.</summary>
    public IReadOnlyList<string> GetAllAssetNames() => _names;

    /// <summary>
    /// True means that an entry exists, not that it can be decoded as a given type.
    /// </summary>
    public bool Contains(string name) => !IsDestroyed && _lookup.ContainsKey(name);

    /// <summary>
    /// An asset as <see cref="Texture2D"/> (PNG, JPEG, GIF first frame), <see cref="AnimatedTexture"/> (GIF),
    /// <see cref="string"/> (UTF-8 text) or <see cref="byte"/>[] (a copy). Textures are made once and shared.
    /// Null when there is no such entry or it cannot be read as that type.
    /// </summary>
    public T? LoadAsset<T>(string name) where T : class => (T?)LoadAsset(name, typeof(T));

    public object? LoadAsset(string name, Type type)
    {
        ArgumentNullException.ThrowIfNull(name);
        ArgumentNullException.ThrowIfNull(type);
        // Checked first, so an unsupported type throws even when the package is unloaded or the
        // name is unknown; those two cases return null.
        if (type != typeof(Texture2D) && type != typeof(AnimatedTexture) && type != typeof(string) && type != typeof(byte[]))
            throw new NotSupportedException($"Assets cannot be loaded as {type.Name}; use Texture2D, AnimatedTexture, string or byte[].");
        if (IsDestroyed)
        {
            Debug.LogError($"Cannot load '{name}': the asset package '{Name}' was unloaded.");
            return null;
        }
        if (!_lookup.TryGetValue(name, out var path)) return null;
        var data = _entries[path];
        // A copy keeps the caller's changes out of the stored bytes, from which later loads are
        // made.
        if (type == typeof(byte[])) return data.ToArray();
        if (type == typeof(string)) return DecodeText(data);
        var key = type.Name + ":" + path;
        // A cached Texture2D that was destroyed elsewhere is not handed out again; it is made anew
        // and replaces the old cache entry.
        if (_loadedObjects.TryGetValue(key, out var loaded) && !(loaded is EngineObject engineObject && engineObject.IsDestroyed))
            return loaded;
        var made = type == typeof(Texture2D) ? (object?)LoadTexture(path, data) : LoadAnimatedTexture(path, data);
        // Failures are not cached, so asking again decodes and warns again.
        if (made is not null) _loadedObjects[key] = made;
        return made;
    }

    /// <summary>
    /// Unloads the package. With <paramref name="unloadAllLoadedObjects"/> the textures made from it are destroyed too;
    /// otherwise they stay usable.
    /// </summary>
    public void Unload(bool unloadAllLoadedObjects)
    {
        if (IsDestroyed) return;
        Loaded.Remove(this);
        if (unloadAllLoadedObjects)
        {
            foreach (var loaded in _loadedObjects.Values)
            {
                // AnimatedTexture is no EngineObject; it destroys its frames' textures itself.
                if (loaded is EngineObject engineObject) Destroy(engineObject);
                else if (loaded is AnimatedTexture animated) animated.Destroy();
            }
        }
        // After Unload(false) the package no longer knows its textures, and a second Unload
        // returns at once, so whoever holds them must destroy them.
        _loadedObjects.Clear();
        _entries.Clear();
        _lookup.Clear();
        IsDestroyed = true;
    }

    private Texture2D? LoadTexture(string path, byte[] data)
    {
        var texture = new Texture2D(1, 1) { Name = FileStem(path) };
        if (texture.LoadImage(data)) return texture;
        Debug.LogWarning($"Asset '{path}' of package '{Name}' is not a texture: {texture.LastLoadError}");
        return null;
    }

    private AnimatedTexture? LoadAnimatedTexture(string path, byte[] data)
    {
        // Damage in any frame that is read rejects the whole animation, as DecodeAll throws and
        // its earlier frames are lost. A GIF beyond the decoder's limits is cut short without a
        // warning.
        try
        {
            return AnimatedTexture.FromGif(data, FileStem(path));
        }
        catch (InvalidDataException e)
        {
            Debug.LogWarning($"Asset '{path}' of package '{Name}' is not an animated texture: {e.Message}");
            return null;
        }
    }

    private static string FileStem(string path) => Path.GetFileNameWithoutExtension(path);

    private static string DecodeText(byte[] data)
    {
        var text = data.AsSpan();
        // Drops a leading UTF-8 byte order mark, which GetString would keep as an invisible first
        // character.
        if (text.StartsWith((ReadOnlySpan<byte>)[0xEF, 0xBB, 0xBF])) text = text[3..];
        return Encoding.UTF8.GetString(text);
    }

    private static bool IsNamed(AssetPackage package, string name) =>
        string.Equals(package.Name, name, StringComparison.OrdinalIgnoreCase) ||
        string.Equals(Path.GetFileNameWithoutExtension(package.Name), name, StringComparison.OrdinalIgnoreCase);

    private static void Finish(AssetPackageLoadOperation operation, ReadResult result, string? sourcePath)
    {
        // A refused entry does not fail the load; the rest of the package stays usable.
        foreach (var refused in result.Refused)
            Debug.LogWarning($"Asset package '{operation.PackageName}': refused the entry \"{refused}\", whose name leaves the package.");
        if (result.Error is not null)
        {
            Debug.LogError($"Asset package '{operation.PackageName}' cannot be loaded: {result.Error}");
            operation.Complete(null, result.Error);
            return;
        }
        // Tested when reading ends, not when it starts: of two overlapping loads of one name, the
        // first to finish wins. Full names are compared, so "ui.zip" does not block "ui.pak".
        if (Loaded.Exists(package => string.Equals(package.Name, operation.PackageName, StringComparison.OrdinalIgnoreCase)))
        {
            var error = $"An asset package named '{operation.PackageName}' is already loaded.";
            Debug.LogError($"Asset package '{operation.PackageName}' cannot be loaded: {error}");
            operation.Complete(null, error);
            return;
        }
        var package = new AssetPackage(operation.PackageName, sourcePath, result.Entries);
        // Added before Complete so that Completed handlers can already find the package with
        // FindLoaded.
        Loaded.Add(package);
        operation.Complete(package, null);
    }

    private static ReadResult ReadFile(string path, Action<float> progress)
    {
        FileStream file;
        try
        {
            file = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.Read, 81920);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return ReadResult.Failed($"cannot open \"{path}\": {e.Message}");
        }
        // Read takes ownership of the file and closes it, also on failure.
        return Read(file, progress);
    }

    /// <summary>Reads every entry of a zip stream, reporting the share of compressed bytes read.</summary>
    internal static ReadResult Read(Stream stream, Action<float> progress)
    {
        var entries = new List<KeyValuePair<string, byte[]>>();
        var refused = new List<string>();
        var seen = new HashSet<string>(StringComparer.Ordinal);
        try
        {
            using (stream)
            using (var archive = new ZipArchive(stream, ZipArchiveMode.Read))
            {
                var all = archive.Entries;
                long total = 0;
                // Counting at least 1 per entry keeps the total above zero and lets empty entries
                // advance progress. Sizes 0, 300 and 100 total 401; after the second, progress is
                // 301/401, about 0.75.
                foreach (var entry in all) total += Math.Max(1, entry.CompressedLength);
                long done = 0;
                foreach (var entry in all)
                {
                    done += Math.Max(1, entry.CompressedLength);
                    // Names ending in a separator are directories and hold no data.
                    if (entry.FullName.EndsWith('/') || entry.FullName.EndsWith('\\'))
                    {
                        progress((float)done / total);
                        continue;
                    }
                    var path = AssetEntryNames.Normalise(entry.FullName);
                    if (path is null)
                    {
                        refused.Add(entry.FullName);
                        continue;
                    }
                    // The first of equal paths wins, compared after normalising: "a\b.txt" and
                    // "a/b.txt" are the same entry.
                    if (!seen.Add(path)) continue;
                    if (entry.Length > Array.MaxLength)
                        return ReadResult.Failed($"the entry \"{path}\" is too large ({entry.Length} bytes).");
                    var data = new byte[entry.Length];
                    // Content shorter than the declared length throws EndOfStreamException, an
                    // IOException, so the catch below fails the load.
                    using (var content = entry.Open()) content.ReadExactly(data);
                    entries.Add(new KeyValuePair<string, byte[]>(path, data));
                    progress((float)done / total);
                }
            }
        }
        catch (Exception e) when (e is InvalidDataException or IOException or NotSupportedException)
        {
            // Entries read before the error are dropped, so a package is never registered half
            // read.
            return ReadResult.Failed($"it is not a readable zip file ({e.Message})");
        }
        return new ReadResult(entries, refused, null);
    }

    /// <summary>
    /// A non-null Error marks failure, and Failed leaves both lists empty. Otherwise Entries keeps
    /// archive order, on which the first-wins lookup depends.
    /// </summary>
    internal sealed record ReadResult(List<KeyValuePair<string, byte[]>> Entries, List<string> Refused, string? Error)
    {
        public static ReadResult Failed(string error) => new([], [], error);
    }
}
