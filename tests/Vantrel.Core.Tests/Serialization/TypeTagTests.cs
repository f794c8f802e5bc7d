/*
 * Checks which types a core_InstanceType tag, or a type name in general, may lead to. Tags that
 * name platform types or cannot be parsed leave an untyped target as a plain dictionary, while a
 * record of this test assembly is created as that record. ReflectionUtility is also called
 * directly, to show that the rule covers generic arguments and that bad names give null and no
 * exception.
 */
using Vantrel.Serialization;
using Vantrel.Tests.Serialization.Records;
using Vantrel.Tests.Support;
using Vantrel.Utility;

namespace Vantrel.Tests.Serialization;

public class TypeTagTests
{
    public TypeTagTests() => SdkErrors.Raise();

    /// <summary>
    /// Platform types with and without an assembly, a permitted generic type around one that is
    /// not, and assembly parts that are malformed.
    /// </summary>
    public static TheoryData<string> ForeignTags => new()
    {
        "System.Diagnostics.Process, System.Diagnostics.Process",
        "System.Diagnostics.Process",
        "System.IO.FileInfo, System.Private.CoreLib",
        "System.Collections.Generic.List`1[[System.Diagnostics.Process, System.Diagnostics.Process]], System.Private.CoreLib",
        "Foo, A=B=C",
        "Foo, A,B",
    };

    /// <summary>
    /// The extra member x lets a test confirm that the object's data survives when its tag is not
    /// followed.
    /// </summary>
    private static string Tagged(string tag) => $"{{\"core_InstanceType\":{Json.Enquote(Json.Escape(tag))},\"x\":\"1\"}}";

    [Theory]
    [MemberData(nameof(ForeignTags))]
    public void A_tag_naming_a_platform_type_or_no_type_leaves_untyped_targets_plain_data(string tag)
    {
        // The same tag is tried at the root, in an array, in a list and as a map value, since an
        // untyped target can occur in each place.
        var single = Json.DeserializeFromString<object>(Tagged(tag));
        var array = Json.DeserializeFromString<object[]>($"[{Tagged(tag)}]")!;
        var list = Json.DeserializeFromString<List<object>>($"[{Tagged(tag)}]")!;
        var map = Json.DeserializeFromString<Dictionary<string, object>>($"{{\"k\":{Tagged(tag)}}}")!;

        foreach (var value in new[] { single, array[0], list[0], map["k"] })
            Assert.Equal("1", Assert.IsType<Dictionary<string, object>>(value)["x"]);
    }

    [Fact]
    public void A_tag_naming_a_registered_record_or_plain_data_still_narrows_an_untyped_target()
    {
        var square = Json.DeserializeFromString<object>($"{{\"core_InstanceType\":\"{typeof(Square).FullName}, Vantrel.Core.Tests\",\"side\":3}}");
        Assert.Equal(9, Assert.IsType<Square>(square).Size);

        // Built-in collections, arrays of records and nullable values resolve when their parts are
        // permitted.
        Assert.Equal(typeof(List<int>), ReflectionUtility.GetTypeForTag(typeof(List<int>).AssemblyQualifiedName));
        Assert.Equal(typeof(Dictionary<string, Square[]>), ReflectionUtility.GetTypeForTag(typeof(Dictionary<string, Square[]>).AssemblyQualifiedName));
        Assert.Equal(typeof(decimal?), ReflectionUtility.GetTypeForTag(typeof(decimal?).AssemblyQualifiedName));
        // Dictionary and string are fine here, but the FileInfo argument makes the whole name
        // unresolved.
        Assert.Null(ReflectionUtility.GetTypeForTag(typeof(Dictionary<string, FileInfo>).AssemblyQualifiedName));
    }

    /// <summary>
    /// In the last case the type itself exists, yet the malformed assembly part still makes the
    /// full name count as not found.
    /// </summary>
    [Theory]
    [InlineData("Foo, A=B=C")]
    [InlineData("Foo, Version=x")]
    [InlineData("Vantrel.Tests.Serialization.Records.Square, A=B=C")]
    public void A_type_name_that_cannot_be_parsed_is_not_found(string name)
    {
        Assert.Null(ReflectionUtility.GetTypeIncludingFormerNames(name));
        Assert.Null(ReflectionUtility.CreateInstance(name));
    }
}
