/*
 * Generates one test case per member and kind of edit for the device's JSON files, by reflecting
 * over their settings types. Cases walks Files with Members to collect paths; the theory then
 * rebuilds the same default document, edits the member at that path, writes the file before the
 * device runs and has UseEveryFile read what is loaded on demand. A file the device cannot use
 * must end up beside its old place with ".damaged" added, its text unchanged, and the log must
 * name file and path. Two separate tests cover a repeated key and a directory in a file's place.
 */
using System.Collections;
using System.Reflection;
using System.Text.Json;
using System.Text.Json.Nodes;
using Engine.Android;
using Engine.Logging;
using Platform.Android;
using Platform.Device;
using Platform.Tests.Support;
using Platform.Vendors.Mediation;

namespace Platform.Tests.Device;

/// <summary>
/// Every member of every device file, hand-edited to null, to a value of the wrong type and to an absurd value:
/// the device still starts and serves, and a member it cannot use sets its file aside with a warning naming it.
/// </summary>
public sealed class DeviceFileMemberTests
{
    /// <summary>
    /// These names travel in the theory data and show in the test's name. The theory treats
    /// whatever is neither of the first two as Absurd.
    /// </summary>
    private const string Null = "null";
    private const string WrongType = "wrong type";
    private const string Absurd = "absurd";

    /// <summary>
    /// Factories rather than instances, so no case sees another's edits. The samples are filled in
    /// on purpose: an empty map would give Members nothing to descend into and AbsurdValue no entry
    /// to copy.
    /// </summary>
    private static readonly (string File, Type Type, Func<object> Defaults)[] Files =
    [
        (DeviceFiles.Profile, typeof(DeviceProfile), () => new DeviceProfile()),
        (DeviceFiles.Install, typeof(InstallIds), () => new InstallIds { AdvertisingId = "a", AppInstanceId = "b", AttributionId = "c", SocialUserId = "d" }),
        (DeviceFiles.ConsentChoices, typeof(ConsentChoices), () => new ConsentChoices { Consents = new() { ["bag1TBM_v"] = true }, UpdatedUtc = DateTime.UtcNow }),
        (DeviceFiles.MediationNetwork, typeof(MediationSettings), MediationSettings.Defaults),
        (DeviceFiles.RemoteConfigCache, typeof(RemoteConfigPlatform.FetchCache), () => RemoteConfigPlatform.FetchCache.Of(DateTime.UtcNow, [KeyValuePair.Create("k", "v")])),
    ];

    // Nothing is absurd for these: error codes take any whole number, and the last fetch holds whatever the values file held.
    private static readonly HashSet<string> Unbounded =
    [
        nameof(MediationStartSettings.ErrorCode), nameof(MediationError.Code), nameof(RemoteConfigPlatform.FetchCache.Values),
        nameof(RemoteConfigPlatform.CachedValue.Key), nameof(RemoteConfigPlatform.CachedValue.Value),
    ];

    /// <summary>
    /// A string member gives three cases and a bool only two, since no bool is absurd. The data
    /// holds just strings, and the theory finds type and member again from file and path.
    /// </summary>
    public static TheoryData<string, string, string> Cases()
    {
        var cases = new TheoryData<string, string, string>();
        foreach (var (file, type, defaults) in Files)
        {
            var document = Document(defaults());
            foreach (var (path, member) in Members(type, document, ""))
            {
                cases.Add(file, path, Null);
                cases.Add(file, path, WrongType);
                if (AbsurdValue(member, Locate(document, path)) is not null) cases.Add(file, path, Absurd);
            }
        }
        return cases;
    }

    [Theory]
    [MemberData(nameof(Cases))]
    public void A_hand_edited_member_never_stops_the_device_and_one_it_cannot_use_sets_its_file_aside(string file, string path, string edit)
    {
        var (_, type, defaults) = Files.Single(f => f.File == file);
        var document = Document(defaults());
        // Single demands that the path occurs exactly once, so the defaults must yield the same
        // members on each call.
        var member = Members(type, document, "").Single(m => m.Path == path).Member;
        var value = edit switch
        {
            Null => null,
            WrongType => WrongTypeValue(member),
            _ => AbsurdValue(member, Locate(document, path)),
        };
        Replace(document, path, value);
        // Kept as written, to compare with the file set aside.
        var text = document.ToJsonString();

        using var host = new DeviceHost(prepare: directory => File.WriteAllText(Path.Combine(directory, file), text));
        // Without this, files that are not read at start would never be opened and their damage
        // would go unnoticed.
        UseEveryFile(host);

        // Null is a legal value for a nullable member, and the file must then stay in place. For
        // other members null counts as damage like the other edits.
        var acceptsNull = edit == Null && IsNullable(member);
        var aside = host.PathOf(file) + ".damaged";
        if (acceptsNull)
        {
            Assert.False(File.Exists(aside), $"{file} with {path} null was set aside.");
            return;
        }
        Assert.True(File.Exists(aside), $"{file} with {path} edited ({edit}) was not set aside. Log:\n{string.Join('\n', host.Engine.Logs.Messages)}");
        Assert.Equal(text, File.ReadAllText(aside));
        // One and the same message must hold both the file and the quoted path; two messages with
        // half each do not pass.
        Assert.Contains(host.Engine.Logs.Messages, m => m.Contains($"{file} is damaged", StringComparison.Ordinal) && m.Contains($"\"{path}\"", StringComparison.Ordinal));
    }

    [Fact]
    public void A_values_file_naming_a_key_twice_is_set_aside_and_the_defaults_serve()
    {
        // Written as raw text because a JsonObject cannot hold the same key twice.
        const string text = """{ "mediation_timeout": 12, "mediation_timeout": 13 }""";
        using var host = new DeviceHost(defaultRemoteConfig: new JsonObject { ["shipped"] = "1" },
            prepare: directory => File.WriteAllText(Path.Combine(directory, DeviceFiles.RemoteConfigValues), text));

        // Neither 12 nor 13 may win: the whole file is dropped and only the shipped default
        // remains.
        Assert.Equal([KeyValuePair.Create("shipped", "1")], host.Device.RemoteConfig.ReadValues());
        Assert.Equal(text, File.ReadAllText(host.PathOf(DeviceFiles.RemoteConfigValues) + ".damaged"));
        Assert.True(host.Engine.Logs.Contains(LogType.Warning, "remote-config.json is damaged"));
    }

    [Fact]
    public void An_install_file_that_is_a_directory_is_set_aside_and_the_ids_are_made_anew()
    {
        // Creating "inner" makes the install path itself a directory, and one that is not empty.
        using var host = new DeviceHost(prepare: directory => Directory.CreateDirectory(Path.Combine(directory, DeviceFiles.Install, "inner")));

        Assert.True(Directory.Exists(host.PathOf(DeviceFiles.Install) + ".damaged"));
        // The directory has moved away, so a proper file can be written under the old name.
        Assert.True(File.Exists(host.PathOf(DeviceFiles.Install)));
        Assert.NotEqual("", host.Device.Ids.AdvertisingId);
        Assert.True(host.Engine.Logs.Contains(LogType.Warning, "device-install.json is damaged (it is a directory)"));
    }

    /// <summary>Reads the files the device reads only when asked: the stored consent and the last fetch.</summary>
    private static void UseEveryFile(DeviceHost host)
    {
        // Reading the property is what loads the file; the value itself is of no interest.
        _ = host.Device.Consent.StoredChoices;
        var answers = new CallLog();
        using var wrapperClass = new AndroidJavaClass(RemoteConfigPlatform.ClassName);
        using var wrapper = wrapperClass.CallStatic<AndroidJavaObject>("getInstance");
        wrapper.Call("setUnityProxyListener", new FetchListener(answers));
        wrapper.Call("initialize", 3600L);
        wrapper.Call("fetch");
        host.Settle(1);
        // Also proves that a damaged cache does not stop a fetch from succeeding.
        Assert.Equal(["InitializeSucceeded", "FetchSucceeded"], answers.Calls.Select(c => c.Method));
    }

    /// <summary>
    /// Uses the device's own options so that the document looks like a real file. Members looks
    /// names up in camel case, so the options must write them that way too.
    /// </summary>
    private static JsonObject Document(object value) => JsonSerializer.SerializeToNode(value, value.GetType(), JsonDataFile.Options)!.AsObject();

    /// <summary>Every member down to the plain ones, by its path in the file; entries of lists and maps by their first one.</summary>
    private static IEnumerable<(string Path, PropertyInfo Member)> Members(Type type, JsonNode? node, string prefix)
    {
        // Members without a public setter are skipped; init-only ones count as having one.
        foreach (var member in type.GetProperties(BindingFlags.Public | BindingFlags.Instance).Where(p => p.GetSetMethod() is not null))
        {
            var name = prefix + JsonNamingPolicy.CamelCase.ConvertName(member.Name);
            // A container is returned itself before its contents, so it gets edits of its own as
            // well as those of its inner members.
            yield return (name, member);
            var value = node?[JsonNamingPolicy.CamelCase.ConvertName(member.Name)];
            if (IsSettings(member.PropertyType) && value is JsonObject)
            {
                foreach (var inner in Members(member.PropertyType, value, name + ".")) yield return inner;
            }
            else if (member.PropertyType.IsGenericType && member.PropertyType.GetGenericTypeDefinition() == typeof(Dictionary<,>)
                && IsSettings(member.PropertyType.GetGenericArguments()[1]) && value is JsonObject map && map.Count > 0)
            {
                // One entry stands for all. Its key becomes a step of the path, as in
                // "name.key.member", while a list entry gives "name[0].member".
                var (key, entry) = map.First();
                foreach (var inner in Members(member.PropertyType.GetGenericArguments()[1], entry, $"{name}.{key}.")) yield return inner;
            }
            else if (member.PropertyType.IsGenericType && member.PropertyType.GetGenericTypeDefinition() == typeof(List<>)
                && IsSettings(member.PropertyType.GetGenericArguments()[0]) && value is JsonArray { Count: > 0 } list)
            {
                foreach (var inner in Members(member.PropertyType.GetGenericArguments()[0], list[0], $"{name}[0].")) yield return inner;
            }
        }
    }

    /// <summary>
    /// Tells the types to descend into from plain values: strings, lists and maps are classes too,
    /// but live in System namespaces.
    /// </summary>
    private static bool IsSettings(Type type) => type.IsClass && type.Namespace?.StartsWith("Platform.", StringComparison.Ordinal) == true;

    /// <summary>
    /// Value types show it by Nullable&lt;T&gt;; for reference types only the compiler's
    /// nullability annotations tell "string?" from "string".
    /// </summary>
    private static bool IsNullable(PropertyInfo member) =>
        Nullable.GetUnderlyingType(member.PropertyType) is not null || new NullabilityInfoContext().Create(member).ReadState == NullabilityState.Nullable;

    private static JsonNode WrongTypeValue(PropertyInfo member)
    {
        var type = Nullable.GetUnderlyingType(member.PropertyType) ?? member.PropertyType;
        // Dates are strings in JSON, so a number is wrong for them as well.
        if (type == typeof(string) || type == typeof(DateTime)) return 5;
        if (type == typeof(bool) || type == typeof(int) || type == typeof(double) || type == typeof(float)) return "five";
        if (type.IsGenericType && type.GetGenericTypeDefinition() == typeof(List<>)) return new JsonObject();
        // Reached by maps and nested settings, which are JSON objects, so an array cannot fit.
        return new JsonArray();
    }

    /// <summary>A value of the right type that no one means; null where the type has none.</summary>
    private static JsonNode? AbsurdValue(PropertyInfo member, JsonNode? current)
    {
        if (Unbounded.Contains(member.Name)) return null;
        var type = Nullable.GetUnderlyingType(member.PropertyType) ?? member.PropertyType;
        if (type == typeof(string)) return new string('x', 100_000);
        // Still below int.MaxValue (2,147,483,647), so the number parses as an int and has to be
        // refused for its size.
        if (type == typeof(int)) return 2_000_000_000;
        if (type == typeof(double) || type == typeof(float)) return 1e300;
        if (typeof(IList).IsAssignableFrom(type))
        {
            // Copies a real entry where there is one, so that each item is valid and only the
            // count of 5,000 is absurd.
            var sample = current is JsonArray { Count: > 0 } items ? items[0] : "x";
            // A JsonNode can have only one parent, so adding the same sample twice would throw;
            // hence a clone per item.
            return new JsonArray(Enumerable.Range(0, 5_000).Select(_ => sample?.DeepClone()).ToArray());
        }
        if (typeof(IDictionary).IsAssignableFrom(type) && current is JsonObject { Count: > 0 } map)
        {
            var sample = map.First().Value;
            return new JsonObject(Enumerable.Range(0, 5_000).Select(i => KeyValuePair.Create($"k{i}", sample?.DeepClone())));
        }
        // No absurd case for bools, dates, nested settings and empty maps; Cases leaves the edit
        // out.
        return null;
    }

    private static JsonNode? Locate(JsonNode root, string path)
    {
        var (parent, key) = Parent(root, path);
        return key is int index ? parent[index] : parent[(string)key];
    }

    private static void Replace(JsonNode root, string path, JsonNode? value)
    {
        var (parent, key) = Parent(root, path);
        // Assigning null stores a JSON null under the key and does not remove the member, which is
        // the edit the Null case needs.
        if (key is int index) parent[index] = value;
        else parent[(string)key] = value;
    }

    private static (JsonNode Parent, object Key) Parent(JsonNode root, string path)
    {
        // Gives an index a step of its own: "a.list[0].id" becomes "a.list.[0].id" and splits into
        // "a", "list", "[0]" and "id". Map keys must therefore hold neither dots nor opening
        // brackets.
        var steps = path.Replace("[", ".[", StringComparison.Ordinal).Split('.');
        var node = root;
        // Stops one step short, because a value can only be replaced through its parent. Each step
        // must exist, which holds for paths that Members took from an equal document.
        foreach (var step in steps[..^1]) node = step.StartsWith('[') ? node[int.Parse(step[1..^1], System.Globalization.CultureInfo.InvariantCulture)]! : node[step]!;
        var last = steps[^1];
        // The key is an int for a list entry and a string for a member; Locate and Replace tell
        // them apart by that type.
        return last.StartsWith('[') ? (node, int.Parse(last[1..^1], System.Globalization.CultureInfo.InvariantCulture)) : (node, last);
    }

    /// <summary>
    /// The proxy's methods are called by name, so these names must match the listener interface.
    /// FetchFailed is recorded too, so a failed fetch shows up in the comparison in UseEveryFile.
    /// </summary>
    private sealed class FetchListener(CallLog calls) : AndroidJavaProxy(RemoteConfigPlatform.ListenerInterface)
    {
        public void InitializeSucceeded() => calls.Add(nameof(InitializeSucceeded));

        public void FetchSucceeded(AndroidJavaObject result) => calls.Add(nameof(FetchSucceeded), result);

        public void FetchFailed() => calls.Add(nameof(FetchFailed));
    }
}
