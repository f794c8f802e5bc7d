/*
 * Tests ReflectionUtility: searching the registered types by base type, resolving stored type
 * names, creating instances by name, and small helpers for fields and type names. The searches run
 * over the real registry of the test program, and the plugin, controller, producer and record
 * types come from the Registered namespace. The registry is cached, so what is ignored must be
 * settled before its first use, as the last test shows.
 */
using Engine.Logging;
using Vantrel.Tests.Reflection.Registered;
using Vantrel.Tests.Support;
using Vantrel.Utility;

namespace Vantrel.Tests.Reflection;

public class ReflectionUtilityTests
{
    private static readonly Type[] PluginTypes =
        [typeof(IPlugin), typeof(ISpecialPlugin), typeof(PluginBase), typeof(PlainPlugin), typeof(SpecialPlugin), typeof(DerivedSpecialPlugin)];

    /// <summary>
    /// Keeps only results from the namespace of IPlugin, so that exact lists can be compared
    /// whatever else the program registers. The filter leaves the order of the results as it was.
    /// </summary>
    private static Type[] Inheriting(Type baseType, bool includeAbstract = false, bool includeInterfaces = false, Type[]? excluding = null, bool includeBase = false) =>
        ReflectionUtility.GetInheritingTypes(baseType, includeAbstract, includeInterfaces, null, excluding, includeBase)
            .Where(t => t.Namespace == typeof(IPlugin).Namespace).ToArray();

    [Fact]
    public void InheritingTypesAreConcreteUnlessAskedAndInFullNameOrder()
    {
        Assert.Equal([typeof(DerivedSpecialPlugin), typeof(PlainPlugin), typeof(SpecialPlugin)], Inheriting(typeof(IPlugin)));
        Assert.Equal([typeof(DerivedSpecialPlugin), typeof(ISpecialPlugin), typeof(PlainPlugin), typeof(PluginBase), typeof(SpecialPlugin)],
            Inheriting(typeof(IPlugin), includeAbstract: true, includeInterfaces: true));
        // Interfaces count as abstract too: asking for them without includeAbstract gives the same
        // list as asking for neither, and ISpecialPlugin stays out.
        Assert.Equal([typeof(DerivedSpecialPlugin), typeof(PlainPlugin), typeof(SpecialPlugin)], Inheriting(typeof(IPlugin), includeInterfaces: true));
        Assert.Contains(typeof(IPlugin), Inheriting(typeof(IPlugin), true, true, includeBase: true));
        // Excluding a type excludes its descendants as well, so DerivedSpecialPlugin goes along
        // with SpecialPlugin.
        Assert.Equal([typeof(PlainPlugin)], Inheriting(typeof(IPlugin), excluding: [typeof(SpecialPlugin)]));
    }

    [Fact]
    public void OpenGenericBaseFindsEveryClassWithAClosedAncestor()
    {
        // DerivedIntController is not generic itself; it matches because an ancestor is a closed
        // form of Controller<>.
        Assert.True(ReflectionUtility.InheritsOrImplements(typeof(DerivedIntController), typeof(Controller<>)));
        Assert.False(ReflectionUtility.InheritsOrImplements(typeof(PlainPlugin), typeof(Controller<>)));
        Assert.Equal([typeof(DerivedIntController), typeof(IntController)],
            ReflectionUtility.GetInheritingTypes(typeof(Controller<>)).ToArray());
    }

    // The index must find exactly what a test of every registered type finds, variance and open generics included.
    [Theory]
    [InlineData(typeof(IPlugin))]
    [InlineData(typeof(PluginBase))]
    [InlineData(typeof(SpecialPlugin))]
    [InlineData(typeof(Controller<>))]
    [InlineData(typeof(Controller<int>))]
    [InlineData(typeof(IProducer<>))]
    [InlineData(typeof(IProducer<string>))]
    [InlineData(typeof(IProducer<object>))]
    [InlineData(typeof(IProducer<int>))]
    [InlineData(typeof(object))]
    [InlineData(typeof(IDisposable))]
    [InlineData(typeof(Holder<>))]
    public void IndexedScansFindWhatATestOfEveryTypeFinds(Type baseType)
    {
        // Tests each registered type directly, with no filter. The indexed search must therefore
        // include abstract types, interfaces and the base itself to be comparable. The sequences
        // are compared in order, so the index has to keep the registry's order too.
        var scanned = ReflectionUtility.GetAllTypes().Where(t => ReflectionUtility.InheritsOrImplements(t, baseType)).ToArray();
        Assert.Equal(scanned, ReflectionUtility.GetInheritingTypes(baseType, true, true, null, null, true).ToArray());
    }

    [Fact]
    public void CovariantContractFindsImplementationsOfNarrowerConstructions()
    {
        // Through covariance, a producer of a reference type also counts as a producer of object.
        // Variance does not extend to value types, so the search for int finds nothing.
        Assert.Equal([typeof(TextProducer)], Inheriting(typeof(IProducer<object>)));
        Assert.Equal([typeof(ITextProducer), typeof(TextProducer)], Inheriting(typeof(IProducer<object>), includeInterfaces: true, includeAbstract: true));
        Assert.Empty(Inheriting(typeof(IProducer<int>)));
    }

    [Fact]
    public void RegistryHoldsOnlyTheProgramsOwnModules()
    {
        var modules = ReflectionUtility.GetAllTypes().Select(t => t.Assembly.GetName().Name).Distinct().ToArray();
        Assert.Contains("Vantrel.Core", modules);
        Assert.Contains("Vantrel.Core.Tests", modules);
        Assert.DoesNotContain(modules, m => m!.StartsWith("System", StringComparison.Ordinal) || m.StartsWith("xunit", StringComparison.Ordinal));
        // Interfaces and abstract classes are registered as well; leaving them out is the task of
        // the search.
        Assert.All(PluginTypes, t => Assert.Contains(t, ReflectionUtility.GetAllTypes()));
    }

    /// <summary>
    /// A former name resolves to the present type when it stands alone, as an array element or as a
    /// generic argument. Assembly details after the type name are accepted, and a missing or empty
    /// name gives null.
    /// </summary>
    [Theory]
    [InlineData("Vantrel.Tests.Reflection.Registered.RenamedRecord", typeof(RenamedRecord))]
    [InlineData("Vantrel.Tests.Reflection.Registered.RenamedRecord, Vantrel.Core.Tests, Version=1.0.0.0, Culture=neutral, PublicKeyToken=null", typeof(RenamedRecord))]
    [InlineData("Vantrel.Tests.Reflection.Registered.OldRecord", typeof(RenamedRecord))]
    [InlineData("Vantrel.Tests.Reflection.Registered.OldRecord, Vantrel.Core.Tests", typeof(RenamedRecord))]
    [InlineData("Vantrel.Tests.Reflection.Registered.OldRecord[], Vantrel.Core.Tests", typeof(RenamedRecord[]))]
    [InlineData("System.Collections.Generic.List`1[[Vantrel.Tests.Reflection.Registered.OldRecord, Vantrel.Core.Tests]], System.Private.CoreLib", typeof(List<RenamedRecord>))]
    [InlineData("System.Collections.Generic.Dictionary`2[[System.String, System.Private.CoreLib],[System.Int32, System.Private.CoreLib]], System.Private.CoreLib, Version=10.0.0.0, Culture=neutral, PublicKeyToken=7cec85d7bea7798e", typeof(Dictionary<string, int>))]
    [InlineData("System.Int32", typeof(int))]
    [InlineData("Vantrel.Nowhere.Missing", null)]
    [InlineData("", null)]
    public void TypeNamesResolveWithFormerNamesArraysAndGenerics(string name, Type? expected)
    {
        Assert.Equal(expected, ReflectionUtility.GetTypeIncludingFormerNames(name));
    }

    [Fact]
    public void GenericNameWithoutModuleThatCannotBeResolvedIsAnError()
    {
        SdkErrors.Raise();
        // The outer generic name has no assembly after its closing brackets. Unlike a plain
        // unknown name, which gives null, this is reported as an error.
        var error = Assert.Throws<ArgumentException>(() => ReflectionUtility.GetTypeIncludingFormerNames("Nowhere.Box`1[[Nowhere.Item, Nowhere]]"));
        Assert.StartsWith("Invalid type name exception for type 'Nowhere.Box`1[[Nowhere.Item, Nowhere]]'. Generic types names are required to have assembly name specified", error.Message);
    }

    [Theory]
    [InlineData("Vantrel.Tests.Reflection.Registered.PlainPlugin", typeof(IPlugin), true)]
    [InlineData("Vantrel.Tests.Reflection.Registered.PlainPlugin", typeof(ISpecialPlugin), false)]
    [InlineData("System.IO.FileInfo, System.Private.CoreLib", typeof(IPlugin), false)]
    public void NamedTypesAreCheckedAgainstTheExpectedContractBeforeCreation(string name, Type expected, bool created)
    {
        // Errors are to be logged for this test, so that a mismatch can be seen as a null result
        // plus a message. The call at the end switches back to raising them.
        SdkErrors.Report();
        using var capture = new LogCapture();
        // FileInfo exists but is no IPlugin, and PlainPlugin is no ISpecialPlugin. Both are
        // refused by the contract check, with null returned.
        var instance = ReflectionUtility.CreateInstanceAssignableTo(name, expected);
        Assert.Equal(created, instance is not null);
        Assert.Equal(!created, capture.Messages.Any(m => m.Contains("is not assignable to", StringComparison.Ordinal)));
        SdkErrors.Raise();
    }

    [Fact]
    public void FieldsAndDefaultsFollowTheirRules()
    {
        // Fields of the type itself come before those of its base.
        Assert.Equal(["derivedField", "baseField"], ReflectionUtility.GetAllFieldsForType(typeof(DerivedRecord)).Select(f => f.Name));
        Assert.Equal(0, ReflectionUtility.GetDefaultValue(typeof(int)));
        Assert.Null(ReflectionUtility.GetDefaultValue(typeof(string)));
        // A string can be enumerated but does not count as an array type, whereas List<int> does
        // and yields int.
        Assert.Throws<ArgumentException>(() => ReflectionUtility.GetArrayTypeElementType(typeof(string)));
        Assert.Equal(typeof(int), ReflectionUtility.GetArrayTypeElementType(typeof(List<int>)));
        Assert.Equal(typeof(long), ReflectionUtility.GetDictionaryValueFieldInfo(typeof(Dictionary<string, long>)).FieldType);
        // The type and its assembly name stay, while version, culture and key token are cut off.
        Assert.Equal("A.B, Mod", ReflectionUtility.StripAssemblyFullyQualifiedTypeName("A.B, Mod, Version=1.2.3.4, Culture=neutral, PublicKeyToken=abc123"));
    }

    [Fact]
    public void IgnoredModulesCannotBeRegisteredOnceTheCacheExists()
    {
        // Forces the type cache to be built, so the registration below is bound to come too late.
        // It must return false and log the reason without throwing.
        _ = ReflectionUtility.GetAllTypes();
        using var capture = new LogCapture();
        Assert.False(ReflectionUtility.TryRegisterIgnoredAssembly("Late.Module"));
        Assert.Contains(capture.Messages, m => m.StartsWith("Failed to register assembly 'Late.Module' to be ignored because type cache is already loaded.", StringComparison.Ordinal));
    }
}
