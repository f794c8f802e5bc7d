using System.IO.Compression;
using System.Text;
using Engine.App;
using Engine.Storage;
using Vantrel.Serialization;
using Vantrel.Utility;

namespace Vantrel;

/// <summary>
/// Loads the configuration that ships with the application, checks it against the build's digest, merges the
/// stored patch, and applies and stores new patches together with a counter-patch that undoes them.
/// </summary>
public static class ConfigTools
{
    public const string RelativeConfigPath = "Core/config.json";
    public const string RelativeCompressedConfigPath = "Core/compressed_config.bytes";
    public const string LastPatchFilename = "lastPatch.json";
    public const string LastCounterPatchFilename = "lastCounterPatch.json";
    public const string LastPatchIdKey = "Core_LastPatchId";
    public const string PatchedConfigHashKey = "Core_PatchedConfigHash";
    public const TargetDirectory ConfigTargetDirectory = TargetDirectory.PersistentDataPath;

    private const string ConfigResourcePath = "Core/config";
    private const string CompressedConfigResourcePath = "Core/compressed_config";
    private const string BuiltInDocumentName = "the built-in configuration";

    private static string? textToCheck;
    private static bool isConfigFileUnchanged;

    /// <summary>Whether the shipped text matches the build digest; false until a text was checked.</summary>
    /// <remarks>The digest of the text is taken on first read, not during the start-up, which never needs it.</remarks>
    public static bool IsConfigFileUnchanged
    {
        get
        {
            if (Interlocked.Exchange(ref textToCheck, null) is { } text)
                isConfigFileUnchanged = CryptographyUtility.MD5(text) == BuildHash;
            return isConfigFileUnchanged;
        }
    }

    public static bool IsHashValid => IsConfigFileUnchanged;

    // The loaded configuration carries the run's patches, so each run of the engine loads its own.
    private static LoadedConfig Run => Engine.EngineContext.Current.Local<LoadedConfig>();

    /// <summary>Raised with each configuration loaded anew, once it is the one <see cref="LoadConfig()"/> returns.</summary>
    internal static event Action<Config>? ConfigLoaded;

    /// <summary>The digest of the shipped configuration text, produced by the build.</summary>
    public static string BuildHash => Data.Config.ConfigHash.HashValue;

    public static Config LoadConfig() => LoadConfig(false);

    public static Config LoadConfig(bool forceReload)
    {
        var run = Run;
        if (run.Config is null || forceReload)
        {
            var prepared = run.Prepared;
            run.Prepared = null;
            var config = prepared is not null && !forceReload ? LoadPrepared(prepared) : LoadConfig(LoadConfigText());
            run.Config = config;
            ConfigLoaded?.Invoke(config);
        }

        return run.Config;
    }

    public static void ResetConfigCache()
    {
        var run = Run;
        run.Config = null;
        run.MergedStoredPatchId = null;
    }

    /// <summary>
    /// Merges a patch into the live configuration and, when <paramref name="permanent"/>, stores it with the
    /// counter-patch that restores what it replaces. Runs on the main thread: calls from other threads are queued there.
    /// </summary>
    public static void ApplyPatch(string patchText, bool permanent) => TryApplyPatch(patchText, permanent);

    /// <summary>As <see cref="ApplyPatch"/>; true when the patch was merged now, false when it was refused or queued for the main thread.</summary>
    public static bool TryApplyPatch(string patchText, bool permanent)
    {
        if (!ThreadUtility.IsMainThread)
        {
            ThreadUtility.ExecuteOnMainThread(() => TryApplyPatch(patchText, permanent));
            return false;
        }

        var patchId = CryptographyUtility.MD5(patchText);
        var lastPatchId = Prefs.GetString(LastPatchIdKey, "");
        if (lastPatchId.Length > 0 && lastPatchId == patchId && FileUtility.FileExists(LastPatchFilename, ConfigTargetDirectory))
        {
            ConfigLog.Info("New patch is identical to currently applied one");
            return false;
        }

        if (Core.Config is not { } config)
            return false;
        try
        {
            var patch = JsonParser.ParseDocument(patchText, "the configuration patch");
            if (ConfigPatchCheck.FindProblem(patch) is { } problem)
            {
                ConfigLog.Warning("Config patch refused: " + problem + ".");
                return false;
            }

            if (IsStoredPatchInForce())
            {
                var counterText = FileUtility.ReadTextFile(LastCounterPatchFilename, ConfigTargetDirectory);
                if (string.IsNullOrEmpty(counterText))
                {
                    ConfigLog.Error("Can't load last patch's counter-patch. To prevent data corruption, merge won't happen!");
                    return false;
                }

                var counter = JsonParser.ParseDocument(counterText, LastCounterPatchFilename);
                if (permanent)
                    StorePatch(patchText, patchId, ThreeWayMerge(patch, counter, config), counterText, lastPatchId);
                config.Restore(BuildRestoringPatch(patch, counter, config));
            }
            else
            {
                if (permanent)
                    StorePatch(patchText, patchId, ThreeWayMerge(patch, config, config), null, lastPatchId);
                config.Update(patch);
            }

            return true;
        }
        catch (Exception e) when (IsUnreadable(e))
        {
            ConfigLog.Error("Unable to apply patch. Invalid json format. Details in exception:\n" + e);
            return false;
        }
    }

    /// <summary>
    /// After a start-up that failed on a configuration carrying the stored patch: deletes the patch so that the
    /// next load is the shipped configuration. Null when no stored patch was merged into the configuration in use.
    /// </summary>
    internal static string? SetAsideMergedStoredPatch()
    {
        var run = Run;
        if (run.MergedStoredPatchId is not { } patchId)
            return null;
        run.MergedStoredPatchId = null;
        DiscardStoredPatch();
        ResetConfigCache();
        return patchId;
    }

    /// <summary>
    /// The counter-patch of <paramref name="source"/>: for each of its keys the value it had before any patch,
    /// from <paramref name="firstCheck"/> where that has it, else from <paramref name="secondCheck"/>, else null.
    /// </summary>
    public static PropertyTree ThreeWayMerge(PropertyTree source, PropertyTree? firstCheck, PropertyTree? secondCheck)
    {
        var result = new PropertyTree();
        if (source.PropertyTreesOrNull is { } trees)
        {
            foreach (var (key, subTree) in trees)
            {
                // A leaf where the patch has a sub-tree is the value from before any patch.
                if (firstCheck?.PropertiesOrNull is { } firstLeaves && firstLeaves.TryGetValue(key, out var before))
                {
                    result.AddProperty(key, CopyLeaf(before));
                    continue;
                }

                var first = firstCheck?.GetPropertyTree(key);
                var second = secondCheck?.GetPropertyTree(key);
                if (first is null && second is null)
                    result.AddProperty(key, NullLeaf());
                else
                    result.AddPropertyTree(key, ThreeWayMerge(subTree, first, second));
            }
        }

        if (source.PropertiesOrNull is { } leaves)
        {
            foreach (var (key, _) in leaves)
            {
                if (firstCheck?.PropertiesOrNull is { } firstLeaves && firstLeaves.TryGetValue(key, out var first))
                    result.AddProperty(key, CopyLeaf(first));
                else if (secondCheck?.PropertiesOrNull is { } secondLeaves && secondLeaves.TryGetValue(key, out var second))
                    result.AddProperty(key, CopyLeaf(second));
                else
                    result.AddProperty(key, NullLeaf());
            }
        }

        return result;
    }

    /// <summary>
    /// Starts reading and parsing the shipped configuration on a worker, for this run's first <see cref="LoadConfig()"/>
    /// to take instead of reading it again; nothing when the run has loaded or prepared it already. Main thread only.
    /// </summary>
    internal static void PrepareBuiltInConfig()
    {
        var run = Run;
        if (run.Config is null && run.Prepared is null)
            run.Prepared = Task.Run(ReadBuiltInDocument);
    }

    internal static Task PreparedBuiltInConfig => Run.Prepared ?? Task.CompletedTask;

    internal static Config LoadConfig(string? configText) =>
        configText is null ? new Config() : WithStoredPatch(new Config(ParseBuiltIn(() => JsonParser.ParseDocument(configText, BuiltInDocumentName))));

    // The plain resource only: when it is missing or empty, the main thread's own reading reports it and falls back.
    private static PreparedConfig? ReadBuiltInDocument() =>
        Resources.Load<string>(ConfigResourcePath) is { Length: > 0 } text
            ? new PreparedConfig(text, JsonParser.ParseDocument(text, BuiltInDocumentName))
            : null;

    private static Config LoadPrepared(Task<PreparedConfig?> prepared)
    {
        if (ParseBuiltIn(() => prepared.GetAwaiter().GetResult()) is not { } read)
            return LoadConfig(LoadConfigText());
        textToCheck = read.Text;
        isConfigFileUnchanged = false;
        return WithStoredPatch(new Config(read.Document));
    }

    private static T ParseBuiltIn<T>(Func<T> parse)
    {
        try
        {
            return parse();
        }
        catch (InvalidJsonFormatException)
        {
            ConfigLog.Error("Corrupted config file. Check config.json.");
            throw;
        }
    }

    private static Config WithStoredPatch(Config config)
    {
        Run.MergedStoredPatchId = null;
        // A store killed while writing leaves its half-written copies; the files themselves are whole or absent.
        FileUtility.DeleteFile(LastPatchFilename + FileUtility.TemporarySuffix, ConfigTargetDirectory);
        FileUtility.DeleteFile(LastCounterPatchFilename + FileUtility.TemporarySuffix, ConfigTargetDirectory);
        if (!FileUtility.FileExists(LastPatchFilename, ConfigTargetDirectory))
            return config;
        if (Prefs.GetString(PatchedConfigHashKey, "") == BuildHash)
            MergeStoredPatch(config, FileUtility.ReadTextFile(LastPatchFilename, ConfigTargetDirectory) ?? "");
        else
            DiscardStoredPatch();

        return config;
    }

    internal static string? LoadConfigText() => LoadConfigText(false);

    internal static string? LoadConfigText(bool checkStreamingAssets)
    {
        textToCheck = null;
        isConfigFileUnchanged = false;
        if (checkStreamingAssets && FileUtility.FileExists(RelativeConfigPath, TargetDirectory.StreamingAssets)
            && FileUtility.ReadTextFile(RelativeConfigPath, TargetDirectory.StreamingAssets) is { } streamed)
        {
            return streamed;
        }

        var text = ReadShippedConfigText(true);
        if (text is null)
            return null;
        textToCheck = text;
        return text;
    }

    /// <summary>
    /// The configuration text the build ships, before any patch, read as the start-up reads it: the plain
    /// resource, else the compressed one. Null when the build ships neither.
    /// </summary>
    public static string? ReadShippedConfigText() => ReadShippedConfigText(false);

    internal static void DeleteLastConfigPatch()
    {
        FileUtility.DeleteFile(LastPatchFilename, ConfigTargetDirectory);
        FileUtility.DeleteFile(LastCounterPatchFilename, ConfigTargetDirectory);
        Prefs.SetString(LastPatchIdKey, "");
        Prefs.Save();
    }

    // Only the start-up reports what it found: later readers ask again for a text it already reported on.
    private static string? ReadShippedConfigText(bool report)
    {
        var text = Resources.Load<string>(ConfigResourcePath);
        if (!string.IsNullOrEmpty(text))
            return text;
        if (report)
            ConfigLog.Warning("Could not load local Config");
        return LoadCompressedConfigText(report);
    }

    private static string? LoadCompressedConfigText(bool report)
    {
        var bytes = Resources.Load<byte[]>(CompressedConfigResourcePath);
        if (bytes is null)
        {
            if (report)
                ConfigLog.Warning("Local config not found");
            return null;
        }

        if (bytes.Length == 0)
        {
            if (report)
                ConfigLog.Warning("Local config is empty");
            return null;
        }

        using var input = new GZipStream(new MemoryStream(bytes), CompressionMode.Decompress);
        using var reader = new StreamReader(input, new UTF8Encoding(false));
        var text = reader.ReadToEnd();
        if (report)
            ConfigLog.Info("Loaded local config from compressed file.");
        return text;
    }

    // A stored patch that no longer reads back would stop every later start: it is dropped and the shipped text stays.
    // Each case is discarded before its log line: the first log line creates the logger, which loads the configuration again.
    private static void MergeStoredPatch(Config config, string patchText)
    {
        PropertyTree patch;
        try
        {
            patch = JsonParser.ParseDocument(patchText, LastPatchFilename);
        }
        catch (Exception e) when (IsUnreadable(e))
        {
            DiscardStoredPatch();
            ConfigLog.Error("Stored config patch is not valid json and was discarded:\n" + e.Message);
            return;
        }

        if (ConfigPatchCheck.FindProblem(patch) is { } problem)
        {
            DiscardStoredPatch();
            ConfigLog.Warning("Stored config patch was set aside: " + problem + ".");
            return;
        }

        var patchId = CryptographyUtility.MD5(patchText);
        if (Prefs.GetString(LastPatchIdKey, "") != patchId)
        {
            DiscardStoredPatch();
            ConfigLog.Warning("Stored config patch and its counter-patch do not belong together (storing them was cut short); both were set aside and the shipped configuration is used.");
            return;
        }

        config.Update(patch);
        Run.MergedStoredPatchId = patchId;
    }

    // Patches are outside text: a repeated key refuses one as malformed text does.
    private static bool IsUnreadable(Exception e) => e is InvalidJsonFormatException or DuplicateKeyException;

    private static bool IsStoredPatchInForce() =>
        FileUtility.FileExists(LastPatchFilename, ConfigTargetDirectory) && Prefs.GetString(PatchedConfigHashKey, "") == BuildHash;

    private static void DiscardStoredPatch()
    {
        Prefs.SetString(PatchedConfigHashKey, "");
        Prefs.SetString(LastPatchIdKey, "");
        Prefs.Save();
        FileUtility.DeleteFile(LastPatchFilename, ConfigTargetDirectory);
        FileUtility.DeleteFile(LastCounterPatchFilename, ConfigTargetDirectory);
    }

    // Both files are replaced whole or not at all, and the pair's id is cleared while they change: a store cut
    // short between the two renames leaves a patch whose id does not match, which the next load sets aside. When the
    // patch cannot follow its counter-patch, the counter-patch of the patch still stored is put back, so the pair matches.
    private static void StorePatch(string patchText, string patchId, PropertyTree counterPatch, string? storedCounterText, string storedPatchId)
    {
        Prefs.SetString(LastPatchIdKey, "");
        Prefs.Save();
        var counterWritten = false;
        var written = false;
        try
        {
            counterWritten = FileUtility.WriteTextFileAtomically(LastCounterPatchFilename, Json.GetJsonFromPropertyTree(counterPatch), ConfigTargetDirectory);
            written = counterWritten && FileUtility.WriteTextFileAtomically(LastPatchFilename, patchText, ConfigTargetDirectory);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            written = false;
        }

        if (!written)
        {
            ConfigLog.Error("Could not save patch on the disk because of I/O Exception");
            if (!counterWritten || RestoreStoredCounterPatch(storedCounterText))
            {
                Prefs.SetString(LastPatchIdKey, storedPatchId);
                Prefs.Save();
            }

            return;
        }

        Prefs.SetString(LastPatchIdKey, patchId);
        Prefs.SetString(PatchedConfigHashKey, BuildHash);
        Prefs.Save();
    }

    private static bool RestoreStoredCounterPatch(string? storedCounterText)
    {
        try
        {
            if (storedCounterText is null)
                return FileUtility.DeleteFile(LastCounterPatchFilename, ConfigTargetDirectory);
            return FileUtility.WriteTextFileAtomically(LastCounterPatchFilename, storedCounterText, ConfigTargetDirectory);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            ConfigLog.Error("Could not restore the stored counter-patch:\n" + e.Message);
            return false;
        }
    }

    /// <summary>
    /// The stored counter-patch without what the new patch sets, then the new patch: merged, it gives the new
    /// patch's values and restores everything only the previous patch had changed. Keys that did not exist before
    /// the previous patch become removals.
    /// </summary>
    private static PropertyTree BuildRestoringPatch(PropertyTree? patch, PropertyTree counter, PropertyTree? live)
    {
        var result = new PropertyTree { HasSequentialLayout = counter.HasSequentialLayout };
        if (counter.PropertiesOrNull is { } counterLeaves)
        {
            foreach (var (key, leaf) in counterLeaves)
            {
                if (patch?.PropertiesOrNull is { } patchLeaves && patchLeaves.ContainsKey(key))
                    continue;
                if (patch?.GetPropertyTree(key) is { } patchTree)
                {
                    result.AddPropertyTree(key, IsNull(leaf) ? Replacing(patchTree, live?.GetPropertyTree(key)) : Config.Copy(patchTree));
                    continue;
                }

                result.AddProperty(key, IsNull(leaf) ? Removal() : CopyLeaf(leaf));
            }
        }

        if (counter.PropertyTreesOrNull is { } counterTrees)
        {
            foreach (var (key, subTree) in counterTrees)
            {
                if (patch?.PropertiesOrNull is { } patchLeaves && patchLeaves.ContainsKey(key))
                    continue;
                result.AddPropertyTree(key, BuildRestoringPatch(patch?.GetPropertyTree(key), subTree, live?.GetPropertyTree(key)));
            }
        }

        AddMissing(result, patch);
        return result;
    }

    // The patch's sub-tree, plus a removal of every key the live sub-tree holds beyond it.
    private static PropertyTree Replacing(PropertyTree patch, PropertyTree? live)
    {
        var result = Config.Copy(patch);
        if (live?.PropertiesOrNull is { } liveLeaves)
        {
            foreach (var (key, _) in liveLeaves)
            {
                if (!result.ContainsKey(key))
                    result.AddProperty(key, Removal());
            }
        }

        if (live?.PropertyTreesOrNull is { } liveTrees)
        {
            foreach (var (key, liveTree) in liveTrees)
            {
                if (result.GetPropertyTree(key) is { } nested)
                {
                    result.RemovePropertyTree(key);
                    result.AddPropertyTree(key, Replacing(nested, liveTree));
                }
                else if (!result.ContainsPropertyKey(key))
                {
                    result.AddProperty(key, Removal());
                }
            }
        }

        return result;
    }

    private static void AddMissing(PropertyTree result, PropertyTree? patch)
    {
        if (patch is null)
            return;
        if (patch.PropertiesOrNull is { } leaves)
        {
            foreach (var (key, leaf) in leaves)
            {
                if (!result.ContainsKey(key))
                    result.AddProperty(key, CopyLeaf(leaf));
            }
        }

        if (patch.PropertyTreesOrNull is { } trees)
        {
            foreach (var (key, subTree) in trees)
            {
                if (!result.ContainsKey(key))
                    result.AddPropertyTree(key, Config.Copy(subTree));
            }
        }
    }

    private static SmartProperty<string> Removal() => new RemovedProperty();

    private static bool IsNull(SmartProperty<string> leaf) => leaf is JsonProperty { ObjectType: JsonObjectType.Null };

    private static SmartProperty<string> NullLeaf() => new JsonProperty("null", JsonObjectType.Null);

    private static SmartProperty<string> CopyLeaf(SmartProperty<string> leaf) =>
        leaf is JsonProperty json ? new JsonProperty(json.Value, json.ObjectType) : new JsonProperty(leaf.Value, JsonObjectType.String);

    private sealed class LoadedConfig
    {
        public Config? Config { get; set; }

        /// <summary>The shipped configuration read and parsed ahead of the first load, until that load takes it.</summary>
        public Task<PreparedConfig?>? Prepared { get; set; }

        /// <summary>The id of the stored patch merged into <see cref="Config"/>, while it is in use.</summary>
        public string? MergedStoredPatchId { get; set; }
    }

    private sealed record PreparedConfig(string Text, PropertyTree Document);
}
