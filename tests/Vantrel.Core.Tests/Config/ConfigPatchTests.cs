/*
 * Tests the life of a configuration patch: applying it to live nodes, storing it, merging it at
 * the next start and discarding it when it cannot be used. A stored patch consists of two files,
 * the patch and a counter-patch that undoes it, plus two Prefs keys holding the patch's MD5 id and
 * the digest of the build it was made for. Most tests load the SDK, apply or plant a patch, call
 * sdk.Restart and then Core.Load, and compare nodes, files, keys and log lines. Write failures are
 * provoked by placing a directory where a file should go.
 */
using Engine.Logging;
using Engine.Storage;
using Vantrel.FilteredLoggerConfigurator;
using Vantrel.Serialization;
using Vantrel.Tests.Support;
using Vantrel.Utility;

namespace Vantrel.Tests.Config;

public class ConfigPatchTests
{
    /// <summary>
    /// Patches replace one another and do not add up: before B is applied, A is undone with its
    /// counter-patch. What is stored afterwards describes B alone.
    /// </summary>
    [Fact]
    public void PatchBAfterPatchARestoresWhatOnlyAChangedAndKeepsOnlyBsKeysInTheCounterPatch()
    {
        using var sdk = new SdkHost("{\"activityConfig\":{\"activityStateKey\":\"original\"}}");
        Core.Load();
        var node = Core.Config!.GetConfigNode<ActivityConfig>(ActivityConfig.ConfigKey)!;
        var notified = 0;
        node.UpdatedExternally += () => notified++;

        ConfigTools.ApplyPatch("{\"activityConfig\":{\"activityStateKey\":\"fromA\"}}", true);
        Assert.Equal("fromA", node.activityStateKey);
        ConfigTools.ApplyPatch("{\"inputConfig\":{\"createEventSystem\":false}}", true);

        Assert.Equal("original", node.activityStateKey);
        Assert.Equal("original", Core.Config.GetProperty("activityConfig/activityStateKey")!.Value);
        Assert.False(Core.Config.GetConfigNode<Input.InputConfig>(Input.InputConfig.ConfigKey)!.createEventSystem);
        // The counter-patch holds the value from before B, true, and nothing about
        // activityStateKey, because A was already undone when B was recorded.
        Assert.Equal("{\"inputConfig\":{\"createEventSystem\":true}}", ReadPersistent(ConfigTools.LastCounterPatchFilename));
        Assert.Equal("{\"inputConfig\":{\"createEventSystem\":false}}", ReadPersistent(ConfigTools.LastPatchFilename));
        // The id is the MD5 of the patch text itself, so the stored file can be checked against it
        // later.
        Assert.Equal(CryptographyUtility.MD5("{\"inputConfig\":{\"createEventSystem\":false}}"), Prefs.GetString(ConfigTools.LastPatchIdKey));
        Assert.Equal(ConfigTools.BuildHash, Prefs.GetString(ConfigTools.PatchedConfigHashKey));
        // One notification comes from applying A and one from undoing it; B does not touch this
        // node.
        Assert.Equal(2, notified);
    }

    /// <summary>
    /// Both patches hit the same node but different fields. Undoing works field by field, so the
    /// terms address returns to its old value while B's privacy address stays.
    /// </summary>
    [Fact]
    public void PatchBOnTheNodeThatPatchAChangedRestoresAsLeafAndKeepsOnlyItsOwnLeaf()
    {
        using var sdk = new SdkHost();
        Core.Load();
        var node = Core.Config!.GetConfigNode<ApplicationMetadataConfigNode>(ApplicationMetadataConfigNode.ConfigKey)!;
        var termsBefore = node.termsOfServiceUrl;
        var privacyBefore = node.privacyPolicyUrl;

        ConfigTools.ApplyPatch("{\"core_applicationMetadata\":{\"termsOfServiceUrl\":\"fromA\"}}", true);
        Assert.Equal("fromA", node.termsOfServiceUrl);
        ConfigTools.ApplyPatch("{\"core_applicationMetadata\":{\"privacyPolicyUrl\":\"fromB\"}}", true);

        Assert.Equal(termsBefore, node.termsOfServiceUrl);
        Assert.Equal(termsBefore, Core.Config.GetProperty("core_applicationMetadata/termsOfServiceUrl")!.Value);
        Assert.Equal("fromB", node.privacyPolicyUrl);
        // The old value is quoted as JSON because it comes from the configuration and may need
        // escaping or be null.
        Assert.Equal("{\"core_applicationMetadata\":{\"privacyPolicyUrl\":" + Json.Enquote(privacyBefore) + "}}", ReadPersistent(ConfigTools.LastCounterPatchFilename));
    }

    /// <summary>
    /// In a counter-patch, null marks something that did not exist before and must be removed
    /// again. The inputConfig node was missing altogether, so the whole node is null;
    /// activityConfig existed without the field, so only the field is null.
    /// </summary>
    [Fact]
    public void RevertingAPatchRemovesKeysThatDidNotExistAndLiveRecordsFallBackToTheirDefaults()
    {
        using var sdk = new SdkHost();
        sdk.UseConfigText("{\"activityConfig\":{}}");
        Core.Load();
        var node = Core.Config!.GetConfigNode<ActivityConfig>(ActivityConfig.ConfigKey)!;

        ConfigTools.ApplyPatch("{\"activityConfig\":{\"activityStateKey\":\"patched\"},\"inputConfig\":{\"createEventSystem\":false}}", true);
        Assert.Equal("patched", node.activityStateKey);
        Assert.Equal("{\"inputConfig\":null,\"activityConfig\":{\"activityStateKey\":null}}", ReadPersistent(ConfigTools.LastCounterPatchFilename));
        // Any different patch triggers the undo; this one touches neither of the earlier nodes, so
        // the removals below come from the counter-patch alone.
        ConfigTools.ApplyPatch("{\"diagnostics\":{\"throwExceptions\":true}}", true);

        Assert.False(Core.Config.ContainsPropertyKey("activityConfig/activityStateKey"));
        Assert.False(Core.Config.ContainsKey("inputConfig"));
        // With the key gone from the tree, the live record takes the value a newly constructed
        // node has, not the last patched one.
        Assert.Equal(new ActivityConfig().activityStateKey, node.activityStateKey);
    }

    [Fact]
    public void AStoredPatchIsMergedAtTheNextStartAndDiscardedWhenTheBuildDigestChanged()
    {
        using var sdk = new SdkHost();
        Core.Load();
        ConfigTools.ApplyPatch("{\"activityConfig\":{\"activityStateKey\":\"stored\"}}", true);

        sdk.Restart();
        Core.Load();
        Assert.Equal("stored", Core.Config!.GetConfigNode<ActivityConfig>(ActivityConfig.ConfigKey)!.activityStateKey);

        // A patch is valid only for the build it was made on. Once the recorded digest differs
        // from that of the running build, the next start drops both files and resets both keys.
        Prefs.SetString(ConfigTools.PatchedConfigHashKey, "digest of an older build");
        sdk.Restart();
        Core.Load();

        Assert.Equal("activity", Core.Config!.GetConfigNode<ActivityConfig>(ActivityConfig.ConfigKey)!.activityStateKey);
        Assert.False(FileUtility.FileExists(ConfigTools.LastPatchFilename, ConfigTools.ConfigTargetDirectory));
        Assert.False(FileUtility.FileExists(ConfigTools.LastCounterPatchFilename, ConfigTools.ConfigTargetDirectory));
        // The fallback "unset" tells a key that was reset from one that was removed.
        Assert.Equal("", Prefs.GetString(ConfigTools.PatchedConfigHashKey, "unset"));
        Assert.Equal("", Prefs.GetString(ConfigTools.LastPatchIdKey, "unset"));
    }

    [Fact]
    public void AStoredPatchThatNoLongerReadsBackIsDiscardedAndTheSdkStillStarts()
    {
        using var sdk = new SdkHost();
        Core.Load();
        ConfigTools.ApplyPatch("{\"activityConfig\":{\"activityStateKey\":\"stored\"}}", true);
        // Overwrites the stored patch with text cut off in the middle of a value; the
        // counter-patch and the keys stay as the valid patch left them.
        FileUtility.WriteTextFile(ConfigTools.LastPatchFilename, "{\"activityConfig\":{\"activityStateKey\":", ConfigTools.ConfigTargetDirectory);

        sdk.Restart();
        Core.Load();

        Assert.True(Core.IsInitialized);
        Assert.Equal("activity", Core.Config!.GetConfigNode<ActivityConfig>(ActivityConfig.ConfigKey)!.activityStateKey);
        Assert.True(sdk.LogsContain("Stored config patch is not valid json and was discarded:\n"));
        Assert.False(FileUtility.FileExists(ConfigTools.LastPatchFilename, ConfigTools.ConfigTargetDirectory));
        Assert.False(FileUtility.FileExists(ConfigTools.LastCounterPatchFilename, ConfigTools.ConfigTargetDirectory));
        Assert.Equal("", Prefs.GetString(ConfigTools.LastPatchIdKey, "unset"));
    }

    /// <summary>
    /// One case repeats a field inside a node, the other a whole node. Both are refused, so neither
    /// the first nor the last value wins silently.
    /// </summary>
    [Theory]
    [InlineData("{\"activityConfig\":{\"activityStateKey\":\"a\",\"activityStateKey\":\"b\"}}")]
    [InlineData("{\"activityConfig\":{\"activityStateKey\":\"a\"},\"activityConfig\":{}}")]
    public void APatchWithARepeatedKeyIsRefusedLikeMalformedTextAndAStoredOneIsDiscarded(string patch)
    {
        using var sdk = new SdkHost();
        Core.Load();

        ConfigTools.ApplyPatch(patch, true);

        Assert.True(sdk.LogsContain("Unable to apply patch. Invalid json format. Details in exception:\n"));
        Assert.True(sdk.LogsContain("already exists in the property tree"));
        Assert.False(FileUtility.FileExists(ConfigTools.LastPatchFilename, ConfigTools.ConfigTargetDirectory));
        Assert.Equal("activity", Core.Config!.GetConfigNode<ActivityConfig>(ActivityConfig.ConfigKey)!.activityStateKey);

        FileUtility.WriteTextFile(ConfigTools.LastPatchFilename, patch, ConfigTools.ConfigTargetDirectory);
        // The build digest must match here, or the stored patch would be dropped as belonging to
        // another build before its text was ever parsed.
        Prefs.SetString(ConfigTools.PatchedConfigHashKey, ConfigTools.BuildHash);
        sdk.Restart();
        Core.Load();

        Assert.True(Core.IsInitialized);
        Assert.True(sdk.LogsContain("Stored config patch is not valid json and was discarded:\n"));
        Assert.False(FileUtility.FileExists(ConfigTools.LastPatchFilename, ConfigTools.ConfigTargetDirectory));
        Assert.Equal("activity", Core.Config!.GetConfigNode<ActivityConfig>(ActivityConfig.ConfigKey)!.activityStateKey);
    }

    [Fact]
    public void APatchWithTextAfterItsValueIsAppliedWithAWarningThatTheRestWasIgnored()
    {
        using var sdk = new SdkHost();
        Core.Load();

        // Two JSON values in a row: the first is applied, the second is skipped and mentioned in a
        // warning.
        ConfigTools.ApplyPatch("{\"activityConfig\":{\"activityStateKey\":\"patched\"}} {\"inputConfig\":{}}", true);

        Assert.Equal("patched", Core.Config!.GetConfigNode<ActivityConfig>(ActivityConfig.ConfigKey)!.activityStateKey);
        Assert.True(sdk.LogsContain("Text after the end of the JSON value in the configuration patch was ignored"));
    }

    [Fact]
    public void TheSamePatchTwiceIsAppliedOnceAndInvalidJsonChangesNothing()
    {
        using var sdk = new SdkHost();
        Core.Load();
        const string patch = "{\"activityConfig\":{\"activityStateKey\":\"once\"}}";
        ConfigTools.ApplyPatch(patch, true);
        // Kept for comparison: neither the repeated patch nor the malformed one may rewrite the
        // counter-patch, which must go on leading back to the values before the first patch.
        var counter = ReadPersistent(ConfigTools.LastCounterPatchFilename);

        ConfigTools.ApplyPatch(patch, true);
        // Unlike the call before it, this text is new but cut short, so it is refused by the
        // parser and not by the comparison with the current patch.
        ConfigTools.ApplyPatch("{\"activityConfig\":", true);

        Assert.True(sdk.LogsContain("New patch is identical to currently applied one"));
        Assert.True(sdk.LogsContain("Unable to apply patch. Invalid json format. Details in exception:\n"));
        Assert.Equal(counter, ReadPersistent(ConfigTools.LastCounterPatchFilename));
        Assert.Equal(patch, ReadPersistent(ConfigTools.LastPatchFilename));
        Assert.Equal("once", Core.Config!.GetProperty("activityConfig/activityStateKey")!.Value);
    }

    [Fact]
    public void WhenAPatchFileCannotBeWrittenTheStoreKeysStayAsTheyWere()
    {
        using var sdk = new SdkHost();
        Core.Load();
        // A directory with the patch file's name makes writing that file fail on every platform
        // without touching permissions.
        Directory.CreateDirectory(Path.Combine(Application.PersistentDataPath, ConfigTools.LastPatchFilename));

        ConfigTools.ApplyPatch("{\"activityConfig\":{\"activityStateKey\":\"unsaved\"}}", true);

        Assert.True(sdk.LogsContain("Could not save patch on the disk because of I/O Exception"));
        Assert.Equal("", Prefs.GetString(ConfigTools.LastPatchIdKey));
        Assert.Equal("", Prefs.GetString(ConfigTools.PatchedConfigHashKey));
        // Failing to save does not undo the patch in memory: it holds for this run, but with the
        // keys unchanged nothing claims that it was stored.
        Assert.Equal("unsaved", Core.Config!.GetProperty("activityConfig/activityStateKey")!.Value);
    }

    /// <summary>
    /// The danger is a mixed pair: A's patch beside B's counter-patch. At the next start A would be
    /// merged, and a later patch would then undo the wrong field, leaving A's terms address in
    /// place for good.
    /// </summary>
    [Fact]
    public void WhenOnlyTheCounterPatchCouldBeWrittenTheStoredPairStillUndoesThePatchInForce()
    {
        using var sdk = new SdkHost();
        Core.Load();
        var node = Core.Config!.GetConfigNode<ApplicationMetadataConfigNode>(ApplicationMetadataConfigNode.ConfigKey)!;
        var termsBefore = node.termsOfServiceUrl;
        ConfigTools.ApplyPatch("{\"core_applicationMetadata\":{\"termsOfServiceUrl\":\"fromA\"}}", true);
        var counterOfA = ReadPersistent(ConfigTools.LastCounterPatchFilename);
        // Blocks only the temporary name of the patch file, so the counter-patch can still be
        // written before the store fails.
        var blocked = Path.Combine(Application.PersistentDataPath, ConfigTools.LastPatchFilename + ".tmp");
        Directory.CreateDirectory(blocked);

        ConfigTools.ApplyPatch("{\"core_applicationMetadata\":{\"privacyPolicyUrl\":\"fromB\"}}", true);
        Assert.True(sdk.LogsContain("Could not save patch on the disk because of I/O Exception"));
        Assert.Equal(counterOfA, ReadPersistent(ConfigTools.LastCounterPatchFilename));

        // Clears the way so that the store of patch C below can succeed.
        Directory.Delete(blocked);
        sdk.Restart();
        Core.Load();
        // After the restart A is in force again from the disk. Applying C undoes it with the
        // stored counter-patch, which works only if that is still A's.
        ConfigTools.ApplyPatch("{\"activityConfig\":{\"activityStateKey\":\"fromC\"}}", true);

        Assert.Equal(termsBefore, Core.Config!.GetProperty("core_applicationMetadata/termsOfServiceUrl")!.Value);
    }

    /// <summary>
    /// The rows cover text that is not an object of nodes as well as well-formed patches naming a
    /// field or a node that the configuration does not have.
    /// </summary>
    [Theory]
    [InlineData("[]")]
    [InlineData("\"x\"")]
    [InlineData("")]
    [InlineData("{\"activityConfig\":{\"noSuchField\":\"1\"}}")]
    [InlineData("{\"noSuchNode\":{\"a\":\"1\"}}")]
    public void AStoredPatchThatIsNoPatchOrNamesFieldsTheConfigurationLacksIsSetAsideWithOneLine(string stored)
    {
        using var sdk = new SdkHost();
        Core.Load();
        ConfigTools.ApplyPatch("{\"activityConfig\":{\"activityStateKey\":\"stored\"}}", true);
        FileUtility.WriteTextFile(ConfigTools.LastPatchFilename, stored, ConfigTools.ConfigTargetDirectory);
        // The id is made to match the planted text; otherwise the start would reject the pair as
        // not belonging together and never reach the check meant here.
        Prefs.SetString(ConfigTools.LastPatchIdKey, CryptographyUtility.MD5(stored));
        // Clears the lines from the first run, so the count at the end sees only what the restart
        // logs.
        sdk.Logs.Clear();

        sdk.Restart();
        Core.Load();

        Assert.True(Core.IsInitialized);
        Assert.Equal("activity", Core.Config!.GetConfigNode<ActivityConfig>(ActivityConfig.ConfigKey)!.activityStateKey);
        Assert.False(FileUtility.FileExists(ConfigTools.LastPatchFilename, ConfigTools.ConfigTargetDirectory));
        Assert.False(FileUtility.FileExists(ConfigTools.LastCounterPatchFilename, ConfigTools.ConfigTargetDirectory));
        // The pattern reads as "warning or error" and the text condition applies to both types, so
        // exactly one such line may appear.
        Assert.Single(sdk.Logs.Entries, e => e.Type is LogType.Warning or LogType.Error && e.Message.StartsWith("Stored config patch", StringComparison.Ordinal));
    }

    /// <summary>
    /// A patch is taken whole or not at all: in the second row activityStateKey is valid, yet it
    /// keeps its shipped value because noSuchField is unknown. A missing node is reported by its
    /// name alone, a missing field as node/field.
    /// </summary>
    [Theory]
    [InlineData("[]", "it is not an object of configuration nodes")]
    [InlineData("{\"activityConfig\":{\"activityStateKey\":\"x\",\"noSuchField\":\"1\"}}", "fields not found: activityConfig/noSuchField")]
    [InlineData("{\"noSuchNode\":{\"a\":\"1\"},\"logger\":{\"nope\":1}}", "fields not found: noSuchNode, logger/nope")]
    public void APatchWhoseFieldsCannotBeFoundIsRefusedWithOneWarningAndNotStored(string patch, string problem)
    {
        using var sdk = new SdkHost();
        Core.Load();

        Assert.False(ConfigTools.TryApplyPatch(patch, true));

        Assert.Single(sdk.Logs.Entries, e => e.Type == LogType.Warning && e.Message == "Config patch refused: " + problem + ".");
        Assert.False(FileUtility.FileExists(ConfigTools.LastPatchFilename, ConfigTools.ConfigTargetDirectory));
        Assert.Equal("activity", Core.Config!.GetConfigNode<ActivityConfig>(ActivityConfig.ConfigKey)!.activityStateKey);
    }

    [Theory]
    [InlineData("servicesFacade")]
    [InlineData("diagnostics")]
    [InlineData("PluginsRemoteHandlerConfig")]
    [InlineData("activityConfig")]
    [InlineData("inputConfig")]
    [InlineData("logger")]
    [InlineData("core_applicationMetadata")]
    [InlineData("CoreAssets")]
    [InlineData("BuildInfo")]
    public void EachFoundationNodeOfTheShippedConfigurationCanBePatchedWhole(string node)
    {
        using var sdk = new SdkHost();
        Core.Load();
        // Takes the node's subtree from the shipped text and wraps it under the same key, so the
        // patch names every field that the shipped node has. A shipped field that the patch check
        // could not find would make this fail.
        var shipped = Json.GetPropertyTreeFromJson(SdkHost.BuiltInConfigText).GetPropertyTree(node)!;
        var patch = new PropertyTree();
        patch.AddPropertyTree(node, shipped);

        Assert.True(ConfigTools.TryApplyPatch(Json.GetJsonFromPropertyTree(patch), true));
        Assert.DoesNotContain(sdk.Logs.Messages, m => m.StartsWith("Config patch refused", StringComparison.Ordinal));
    }

    public static TheoryData<string> CutShortStores => new()
    {
        // Killed after the new counter-patch: the patch on the disk is still the old one.
        "counter renamed",
        // Killed after both renames, before the pair's id was written.
        "both renamed",
    };

    /// <summary>
    /// Rebuilds by hand what an interrupted store of patch B leaves behind after A was stored
    /// properly. Since the files alone cannot show whether they belong together, the start relies
    /// on the id and gives up both patches when it does not fit.
    /// </summary>
    [Theory]
    [MemberData(nameof(CutShortStores))]
    public void APatchPairWhoseStoreWasCutShortIsSetAsideAtTheNextStartAndTheShippedConfigurationUsed(string cut)
    {
        using var sdk = new SdkHost();
        Core.Load();
        ConfigTools.ApplyPatch("{\"activityConfig\":{\"activityStateKey\":\"fromA\"}}", true);
        const string patchB = "{\"core_applicationMetadata\":{\"privacyPolicyUrl\":\"fromB\"}}";
        // Replaces A's counter-patch with B's in both cases, because the counter-patch is the
        // first file renamed.
        FileUtility.WriteTextFile(ConfigTools.LastCounterPatchFilename, "{\"core_applicationMetadata\":{\"privacyPolicyUrl\":null}}", ConfigTools.ConfigTargetDirectory);
        if (cut == "both renamed")
            FileUtility.WriteTextFile(ConfigTools.LastPatchFilename, patchB, ConfigTools.ConfigTargetDirectory);
        // Overwrites A's id, so it matches neither patch text; this is what exposes the broken
        // pair at the next start.
        Prefs.SetString(ConfigTools.LastPatchIdKey, "");

        sdk.Restart();
        Core.Load();

        Assert.True(Core.IsInitialized);
        Assert.Equal("activity", Core.Config!.GetConfigNode<ActivityConfig>(ActivityConfig.ConfigKey)!.activityStateKey);
        Assert.False(FileUtility.FileExists(ConfigTools.LastPatchFilename, ConfigTools.ConfigTargetDirectory));
        Assert.False(FileUtility.FileExists(ConfigTools.LastCounterPatchFilename, ConfigTools.ConfigTargetDirectory));
        Assert.True(sdk.LogsContain("Stored config patch and its counter-patch do not belong together"));
    }

    [Fact]
    public void WhenOnlyTheCounterPatchCouldBeWrittenTheOldPairIsPutBackWithItsId()
    {
        using var sdk = new SdkHost();
        Core.Load();
        const string patchA = "{\"activityConfig\":{\"activityStateKey\":\"fromA\"}}";
        ConfigTools.ApplyPatch(patchA, true);
        // The directory blocks the temporary copy of the patch file, so B's store fails after its
        // counter-patch.
        Directory.CreateDirectory(Path.Combine(Application.PersistentDataPath, ConfigTools.LastPatchFilename + ".tmp"));

        ConfigTools.ApplyPatch("{\"core_applicationMetadata\":{\"privacyPolicyUrl\":\"fromB\"}}", true);

        // Putting the files back is not enough: without A's id the next start would set the pair
        // aside as not belonging together, and A would be lost.
        Assert.Equal(CryptographyUtility.MD5(patchA), Prefs.GetString(ConfigTools.LastPatchIdKey));
        sdk.Restart();
        Core.Load();
        Assert.Equal("fromA", Core.Config!.GetConfigNode<ActivityConfig>(ActivityConfig.ConfigKey)!.activityStateKey);
    }

    /// <summary>
    /// Stores write to .tmp copies first and rename them afterwards. Copies that were never renamed
    /// say nothing about the pair in place, so they are deleted and the stored patch is still
    /// merged.
    /// </summary>
    [Fact]
    public void HalfWrittenCopiesLeftByAStoreKilledWhileWritingAreRemovedAtTheNextStartAndThePairStays()
    {
        using var sdk = new SdkHost();
        Core.Load();
        ConfigTools.ApplyPatch("{\"activityConfig\":{\"activityStateKey\":\"stored\"}}", true);
        File.WriteAllText(Path.Combine(Application.PersistentDataPath, ConfigTools.LastPatchFilename + ".tmp"), "{\"activityConfig\":");
        File.WriteAllText(Path.Combine(Application.PersistentDataPath, ConfigTools.LastCounterPatchFilename + ".tmp"), "");

        sdk.Restart();
        Core.Load();

        Assert.Equal("stored", Core.Config!.GetConfigNode<ActivityConfig>(ActivityConfig.ConfigKey)!.activityStateKey);
        Assert.Empty(Directory.GetFiles(Application.PersistentDataPath, "*.tmp"));
    }

    [Fact]
    public void AFailedPatchWriteLeavesNoTemporaryFile()
    {
        using var sdk = new SdkHost();
        Core.Load();
        // The directory takes the final name and leaves the .tmp name free, so a temporary copy
        // can be written before the store fails and has to be cleaned up.
        Directory.CreateDirectory(Path.Combine(Application.PersistentDataPath, ConfigTools.LastPatchFilename));

        ConfigTools.ApplyPatch("{\"activityConfig\":{\"activityStateKey\":\"unsaved\"}}", true);

        Assert.True(sdk.LogsContain("Could not save patch on the disk because of I/O Exception"));
        // GetFiles lists files only, so the blocking directory does not disturb the check.
        Assert.Empty(Directory.GetFiles(Application.PersistentDataPath, "*.tmp"));
    }

    [Fact]
    public void AStartThatFailsUnderTheStoredPatchIsRetriedOnceOnTheShippedConfigurationWithThePatchSetAside()
    {
        // The patch is valid as a patch, since it only names another service type; the failure
        // appears when that service is started.
        const string bricking = "{\"servicesFacade\":{\"servicesConfig\":{\"testSlotServiceType\":\"Vantrel.TestServices.ThrowingSlotService\"}}}";
        using var sdk = new SdkHost();
        Core.Load();
        Assert.True(ConfigTools.TryApplyPatch(bricking, true));
        var outcomes = new List<bool>();

        sdk.Restart();
        Core.Initialize(outcomes.Add);

        // The caller hears of one result, the successful retry; the failed first attempt shows
        // only in the log.
        Assert.Equal([true], outcomes);
        Assert.True(Core.IsInitialized);
        Assert.True(sdk.LogsContain("The throwing test service failed to start."));
        Assert.True(sdk.LogsContain($"Core initialization failed under the stored config patch '{CryptographyUtility.MD5(bricking)}': the patch was set aside"));
        Assert.False(FileUtility.FileExists(ConfigTools.LastPatchFilename, ConfigTools.ConfigTargetDirectory));
        Assert.NotEqual("Vantrel.TestServices.ThrowingSlotService", Core.Config!.GetProperty("servicesFacade/servicesConfig/testSlotServiceType")?.Value);
    }

    /// <summary>
    /// Here the throwing service is part of the configuration itself. With no patch to set aside, a
    /// second attempt would fail in the same way, so the callback gets a single false and the error
    /// is logged once.
    /// </summary>
    [Fact]
    public void AStartThatFailsWithoutAStoredPatchIsNotRetried()
    {
        using var sdk = new SdkHost("{\"servicesFacade\":{\"initializeCoreAutomatically\":\"false\",\"servicesConfig\":{\"testSlotServiceType\":\"Vantrel.TestServices.ThrowingSlotService\"}}}");
        var outcomes = new List<bool>();

        Core.Initialize(outcomes.Add);

        Assert.Equal([false], outcomes);
        Assert.Single(sdk.Logs.Messages, m => m.Contains("The throwing test service failed to start.", StringComparison.Ordinal));
        Assert.False(sdk.LogsContain("retried on the shipped configuration"));
    }

    [Fact]
    public void APatchFromAWorkerIsAppliedOnTheMainThreadAtTheNextFrame()
    {
        using var sdk = new SdkHost();
        Core.Load();
        var node = Core.Config!.GetConfigNode<ActivityConfig>(ActivityConfig.ConfigKey)!;
        // Stays null until the update event fires, so the last check fails both when the event
        // never came and when it came on another thread.
        int? appliedOn = null;
        node.UpdatedExternally += () => appliedOn = Environment.CurrentManagedThreadId;

        var worker = new Thread(() => ConfigTools.ApplyPatch("{\"activityConfig\":{\"activityStateKey\":\"late\"}}", true));
        worker.Start();
        // Waiting for the worker makes the next check reliable: the call has returned, yet the
        // node is unchanged because the patch is only queued until the frame step.
        worker.Join();
        Assert.Equal("activity", node.activityStateKey);
        sdk.Engine.Step();

        Assert.Equal("late", node.activityStateKey);
        Assert.Equal(Environment.CurrentManagedThreadId, appliedOn);
    }

    [Fact]
    public void AMissingNodeKeyIsReportedOnceAndGivesTheSameDefaultRecord()
    {
        using var sdk = new SdkHost();
        var config = new Vantrel.Config(Json.GetPropertyTreeFromJson("{}"));
        sdk.Logs.Clear();

        // The lookup finds nothing under "k", logs that and makes a default record; the second
        // lookup must return that same record without logging again.
        var first = config.GetConfigNode<ActivityConfig>("k");
        var second = config.GetConfigNode<ActivityConfig>("k");

        Assert.Same(first, second);
        Assert.Equal(1, sdk.Logs.Messages.Count(m => m == "Could not find property tree data under k. Defaulting values!"));
        // Keeps the first record reachable to the end, so the garbage collector cannot take it
        // between the two lookups.
        GC.KeepAlive(first);
    }

    [Fact]
    public void ANodeThatCannotBeBuiltFromItsDataGivesTheDefaultRecord()
    {
        using var sdk = new SdkHost();
        // servicesConfig is text where the node needs an object, so building the node throws
        // inside the lookup; the error is logged and the caller still gets a usable default
        // record.
        var config = new Vantrel.Config(Json.GetPropertyTreeFromJson("{\"servicesFacade\":{\"servicesConfig\":\"text\"}}"));

        var node = config.GetConfigNode<Initialization.ServicesFacadeConfigNode>(Initialization.ServicesFacadeConfigNode.ConfigKey)!;

        Assert.Equal("", node.servicesConfig.assetsServiceType);
        Assert.True(sdk.LogsContain("Json deserialization exception.\n"));
    }

    [Fact]
    public void ANodeTypesDeclaredKeyFindsItsNodeWithoutBeingNamed()
    {
        using var sdk = new SdkHost();
        Core.Load();

        // The key is worked out from the node type, so this lookup and the one by "logger" must
        // reach the same record and not two copies.
        var byType = Core.Config!.GetConfigNode<LoggerConfiguratorConfigNode>();

        Assert.Equal("logger", Vantrel.Config.GetConfigNodeKey(typeof(LoggerConfiguratorConfigNode)));
        Assert.Same(Core.Config.GetConfigNode<LoggerConfiguratorConfigNode>("logger"), byType);
        // A type that yields no key gives null and a log line, unlike a key missing from the data,
        // which gives a default record.
        Assert.Null(Core.Config.GetConfigNode<UnkeyedNode>());
        Assert.True(sdk.LogsContain("Unable to retrieve config node key for config node of type"));
    }

    private static string? ReadPersistent(string fileName) => FileUtility.ReadTextFile(fileName, TargetDirectory.PersistentDataPath);

    private sealed class UnkeyedNode : ConfigNode
    {
        public override string Key => "";
    }
}
