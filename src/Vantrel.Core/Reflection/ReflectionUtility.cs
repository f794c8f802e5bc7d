/*
 * Resolves type names, scans for implementations and creates instances, working from two lazily
 * built tables: the type cache and a map of former names. A stored name is stripped of version
 * details and split from its module, then tried against the cache, the platform and finally the
 * former names; generic arguments found on that last path go back through the same resolver one by
 * one. Scans use the cache's derived-type index unless a module is named. One lock guards the
 * building of both tables and later changes to the map. Assemblies to be ignored must be
 * registered before anything here builds the cache.
 */
using System.Collections;
using System.Diagnostics.CodeAnalysis;
using System.Reflection;
using System.Text;
using System.Text.RegularExpressions;

namespace Vantrel.Utility;

/// <summary>
/// Finds types at run time over the type registration table: every type of this program's own modules
/// (the SDK and the modules built on it), ordered by full name, read once and kept for the process.
/// </summary>
public static partial class ReflectionUtility
{
    /// <summary>
    /// Building the former names reads Cache while this lock is held, so the same thread may enter
    /// it twice; Lock permits that, but a non-reentrant primitive would deadlock here.
    /// </summary>
    private static readonly Lock Gate = new();
    /// <summary>
    /// Read only while the cache is built and changed only before that, both under Gate, so the set
    /// needs no locking of its own.
    /// </summary>
    private static readonly HashSet<string> IgnoredAssemblies = new(StringComparer.Ordinal);

    /// <summary>
    /// Matched by exact type, so a platform enum or Guid is not plain data here.
    /// </summary>
    private static readonly HashSet<Type> PlainValues =
    [
        typeof(object), typeof(string), typeof(bool), typeof(char), typeof(byte), typeof(sbyte), typeof(short), typeof(ushort),
        typeof(int), typeof(uint), typeof(long), typeof(ulong), typeof(float), typeof(double), typeof(decimal),
        typeof(DateTime), typeof(TimeSpan),
    ];

    /// <summary>
    /// Open definitions only; IsTaggable tests the type arguments separately, so List&lt;int&gt;
    /// passes and List&lt;Guid&gt; does not.
    /// </summary>
    private static readonly HashSet<Type> PlainContainers = [typeof(List<>), typeof(Dictionary<,>), typeof(Nullable<>)];
    private static TypeCache? cache;
    private static Dictionary<string, string>? formerNames;

    [GeneratedRegex(@", ((Culture|PublicKeyToken)=\w*)|(, Version=\d+.\d+.\d+.\d+)", RegexOptions.ExplicitCapture, matchTimeoutMilliseconds: 1000)]
    private static partial Regex AssemblyDetailsPattern();

    private static TypeCache Cache
    {
        get
        {
            // The volatile read lets callers skip the lock once the table is published, and
            // guarantees that they see it completely built.
            var current = Volatile.Read(ref cache);
            if (current is not null)
                return current;
            lock (Gate)
            {
                // Tested again under the lock, because another thread may have built the table
                // between the first read and the lock; all callers then share one instance.
                cache ??= TypeCache.Build(IgnoredAssemblies);
                return cache;
            }
        }
    }

    private static Dictionary<string, string> FormerNames
    {
        get
        {
            var current = Volatile.Read(ref formerNames);
            if (current is not null)
                return current;
            lock (Gate)
            {
                // Builds the type cache as a side effect if it does not exist yet, after which no
                // assembly can be ignored any more.
                formerNames ??= BuildFormerNames();
                return formerNames;
            }
        }
    }

    /// <summary>
    /// The shorter overloads fill in the narrowest choice for whatever they leave out: no abstract
    /// types, no interfaces, the registration table as source, no exclusions and the base type
    /// itself left out.
    /// </summary>
    public static IEnumerable<Type> GetInheritingTypes(Type baseType) => GetInheritingTypes(baseType, false);

    public static IEnumerable<Type> GetInheritingTypes(Type baseType, bool includeAbstract) => GetInheritingTypes(baseType, includeAbstract, false);

    public static IEnumerable<Type> GetInheritingTypes(Type baseType, bool includeAbstract, bool includeInterfaces) =>
        GetInheritingTypes(baseType, includeAbstract, includeInterfaces, null);

    public static IEnumerable<Type> GetInheritingTypes(Type baseType, bool includeAbstract, bool includeInterfaces, Assembly? customAssembly) =>
        GetInheritingTypes(baseType, includeAbstract, includeInterfaces, customAssembly, null);

    public static IEnumerable<Type> GetInheritingTypes(Type baseType, bool includeAbstract, bool includeInterfaces, Assembly? customAssembly, IReadOnlyCollection<Type>? excludingDerivingFrom) =>
        GetInheritingTypes(baseType, includeAbstract, includeInterfaces, customAssembly, excludingDerivingFrom, false);

    /// <summary>
    /// Lazily filtered candidates in registration order. Interfaces count as abstract. Over the registration
    /// table the candidates come from the base-to-derived index; a named module is scanned.
    /// </summary>
    public static IEnumerable<Type> GetInheritingTypes(Type baseType, bool includeAbstract, bool includeInterfaces, Assembly? customAssembly, IReadOnlyCollection<Type>? excludingDerivingFrom, bool includeBaseType)
    {
        // As an iterator, the method runs nothing until enumeration starts, so even the building
        // of the cache waits for the first element.
        var indexed = customAssembly is null;
        // A named module is listed as reflection returns it: unsorted, without regard to the
        // ignored assemblies, and including types the registration table leaves out.
        var candidates = indexed ? Cache.Derived.Inheriting(baseType) : TypeCache.ListTypes(customAssembly!);
        foreach (var type in candidates)
        {
            // Reflection reports interfaces as abstract, so an interface gets through only when
            // includeAbstract and includeInterfaces are both true.
            if (type.IsAbstract && !includeAbstract)
                continue;
            if (type.IsInterface && !includeInterfaces)
                continue;
            if (type == baseType && !includeBaseType)
                continue;
            // Index results already satisfy this test; only the types of a named module still need
            // it.
            if (!indexed && !InheritsOrImplements(type, baseType))
                continue;
            // Drops the listed types themselves as well as whatever derives from them.
            if (excludingDerivingFrom is { Count: > 0 } && excludingDerivingFrom.Any(e => type == e || InheritsOrImplements(type, e)))
                continue;
            yield return type;
        }
    }

    /// <summary>Assignability, or for a generic base class (open or closed), any ancestor of that generic definition.</summary>
    public static bool InheritsOrImplements(Type checkedType, Type baseType)
    {
        // Plain assignability also decides for interfaces, so the open IList<> is not matched by
        // List<int>, while the closed IList<int> is.
        if (!baseType.IsGenericType || baseType.IsInterface)
            return baseType.IsAssignableFrom(checkedType);
        for (var level = checkedType; level is not null && level != typeof(object); level = level.BaseType)
        {
            // Serves an open base: for D : Base<int> and Base<>, D itself fails, then the level
            // Base<int> has the definition Base<> and matches. A closed base never equals a
            // definition and relies on the assignability test below, so Base<string> does not
            // match D.
            if (level.IsGenericType && level.GetGenericTypeDefinition() == baseType)
                return true;
            if (baseType.IsAssignableFrom(level))
                return true;
        }

        return false;
    }

    /// <summary>The registered type of that full name, else the platform's own look-up, else none.</summary>
    public static Type? GetType(string fullName)
    {
        if (Cache.ByName.TryGetValue(fullName, out var type))
            return type;
        // Without a module part, the platform searches only this assembly and the core library,
        // which is how "System.Int32" is found.
        return PlatformLookup(fullName);
    }

    public static bool TryGetType(string fullName, [NotNullWhen(true)] out Type? type)
    {
        type = GetType(fullName);
        return type is not null;
    }

    /// <summary>
    /// Copied so that a caller changing the array cannot disturb the shared table.
    /// </summary>
    public static Type[] GetAllTypes() => Cache.Types.ToArray();

    /// <summary>Resolves a qualified type name as stored in configuration and JSON, former names included.</summary>
    public static Type? GetTypeIncludingFormerNames(string? typeName)
    {
        if (string.IsNullOrEmpty(typeName))
            return null;
        var stripped = StripAssemblyFullyQualifiedTypeName(typeName);
        var (typePart, moduleName) = SplitModuleName(stripped);
        // True for a closed generic name without an outer module. Its last comma lies inside the
        // brackets, so "A`1[[B, M]]" splits into "A`1[[B" and "M]]"; those halves are useless, and
        // the former-name look-up that needs them is skipped for such names.
        var isGeneric = stripped.EndsWith("]]", StringComparison.Ordinal);
        try
        {
            // A generic name without an outer module takes the qualified branch too, where the
            // bogus halves match no registered type and the whole stripped text goes to the
            // platform.
            var type = moduleName.Length == 0 ? GetType(stripped) : GetQualifiedType(typePart, moduleName, stripped);
            if (type is null && !isGeneric)
                type = GetTypeByFormerName(typePart, moduleName);
            if (type is null && isGeneric)
            {
                Exceptions.Throw(new ArgumentException(
                    $"Invalid type name exception for type '{typeName}'. Generic types names are required to have assembly name specified"));
            }

            return type;
        }
        catch (Exception e) when (!isGeneric && e is TypeLoadException or FileNotFoundException or FileLoadException or BadImageFormatException)
        {
            // A look-up that throws gets the same second chance as one that finds nothing. If no
            // former name fits, the bare throw passes on the first error with its stack trace.
            var formerType = GetTypeByFormerName(typePart, moduleName);
            if (formerType is null)
                throw;
            return formerType;
        }
    }

    /// <summary>
    /// Resolves a JSON type tag. A tag is outside text, so it may name only a registered type or plain data
    /// (numbers, text, dates, and arrays, lists and maps of these); any other platform type counts as not found.
    /// </summary>
    public static Type? GetTypeForTag(string? typeName) =>
        GetTypeIncludingFormerNames(typeName) is { } type && IsTaggable(type) ? type : null;

    /// <summary>
    /// Resolves a name that configuration or a JSON tag supplies and checks it against the contract the
    /// caller expects: a type that does not implement it is refused with an error and never created.
    /// </summary>
    public static Type? GetTypeAssignableTo(string? typeName, Type expectedType)
    {
        var type = GetTypeIncludingFormerNames(typeName);
        // An unknown name passes through as null without an error, so callers must handle null
        // separately from a refused type.
        if (type is null || expectedType.IsAssignableFrom(type))
            return type;
        Exceptions.Throw(new InvalidCastException($"Type '{type.FullName}' is not assignable to '{expectedType.FullName}' and will not be created."));
        return null;
    }

    /// <summary><see cref="GetTypeAssignableTo"/>, then an instance through the constructor matching the arguments.</summary>
    public static object? CreateInstanceAssignableTo(string? typeName, Type expectedType, params object?[] args) =>
        CreateInstance(GetTypeAssignableTo(typeName, expectedType), args);

    public static object? CreateInstance(string typeFullName, params object?[] args) =>
        CreateInstance(GetTypeIncludingFormerNames(typeFullName), args);

    /// <summary>
    /// Without arguments a non-public parameterless constructor is accepted; with arguments only
    /// public constructors are considered. A null type, the result of an unresolved name, gives
    /// null.
    /// </summary>
    public static object? CreateInstance(Type? type, params object?[] args) => type switch
    {
        null => null,
        _ when args.Length == 0 => Activator.CreateInstance(type, nonPublic: true),
        _ => Activator.CreateInstance(type, args),
    };

    public static T? CreateInstance<T>(params object?[] args) => (T?)CreateInstance(typeof(T), args);

    /// <summary>The text without version, culture and public-key-token parts; the module part stays.</summary>
    public static string StripAssemblyFullyQualifiedTypeName(string typeName) => AssemblyDetailsPattern().Replace(typeName, "");

    public static void AddFormerTypeName(Type type, string previousName) =>
        AddFormerTypeName(type.AssemblyQualifiedName ?? type.FullName ?? type.Name, previousName);

    public static void AddFormerTypeName(string currentTypeName, string previousName)
    {
        // Fetched first so that the names declared by attributes are already in the map and a
        // clash with one of them is noticed.
        var names = FormerNames;
        lock (Gate)
        {
            // The former name is stored exactly as given, and look-ups ask for "Name, Module" or
            // "Name" cut at the backtick. An entry for a generic type must therefore omit its
            // "`1", and a module must follow a comma and one space.
            if (!names.TryAdd(previousName, StripAssemblyFullyQualifiedTypeName(currentTypeName)))
                Exceptions.Throw(new ArgumentException($"The former type name '{previousName}' is already taken."));
        }
    }

    public static bool TryRegisterIgnoredAssembly(string assemblyName)
    {
        lock (Gate)
        {
            // Tested under Gate, so a name is either in the set before a build starts or refused;
            // it cannot arrive during one.
            if (cache is null)
            {
                IgnoredAssemblies.Add(assemblyName);
                return true;
            }
        }

        Log.WarningFormat(
            "Failed to register assembly '{0}' to be ignored because type cache is already loaded. Make sure you call '{1}' before Core is initialized",
            assemblyName, nameof(TryRegisterIgnoredAssembly));
        return false;
    }

    public static object? GetDefaultValue(Type? type)
    {
        // Reference types and void have null as their default; a null type is treated alike.
        if (type is null || !type.IsValueType || type == typeof(void))
            return null;
        // An open struct such as KeyValuePair<,> cannot be instantiated.
        if (type.ContainsGenericParameters)
            throw new ArgumentException($"The supplied value type <{type}> contains generic parameters, so the default value cannot be retrieved");
        if (!type.IsPrimitive && !type.IsVisible)
            throw new ArgumentException($"The supplied value type <{type}> is not a publicly-visible type, so the default value cannot be retrieved");
        try
        {
            // Runs a struct's own public parameterless constructor if it declares one, so the
            // result need not be all zeros; an exception from it is wrapped below. For a
            // Nullable<> type the result is null.
            return Activator.CreateInstance(type);
        }
        catch (Exception e)
        {
            throw new ArgumentException($"The default value of <{type}> could not be created: {e.Message}", nameof(type), e);
        }
    }

    /// <summary>
    /// The type itself must be generic: List&lt;int&gt; qualifies, but a non-generic class derived
    /// from it does not. The interface IList&lt;int&gt; fails as well, since it does not extend the
    /// non-generic IList.
    /// </summary>
    public static bool IsListOrArray(Type type) => type.IsArray || (type.IsGenericType && typeof(IList).IsAssignableFrom(type));

    public static bool IsDictionary(Type type) => type.IsGenericType && typeof(IDictionary).IsAssignableFrom(type);

    public static Type GetArrayTypeElementType(Type type)
    {
        if (type.IsArray)
            return type.GetElementType()!;
        if (IsListOrArray(type))
            return type.GetGenericArguments()[0];
        throw new ArgumentException("Give type is not an array type");
    }

    /// <summary>A field that stands for the values of a dictionary type: the value slot of its entries.</summary>
    public static FieldInfo GetDictionaryValueFieldInfo(Type type)
    {
        // For Dictionary<string, int> the result is the field of KeyValuePair<string, int> whose
        // type is int. It depends on the runtime's private field name "value".
        if (!IsDictionary(type))
            throw new ArgumentException("Give type is not an dictionary type");
        var arguments = type.GetGenericArguments();
        return typeof(KeyValuePair<,>).MakeGenericType(arguments[0], arguments[1])
            .GetField("value", BindingFlags.Instance | BindingFlags.NonPublic)!;
    }

    /// <summary>Instance fields declared by the type, then by its base, and so on up the chain.</summary>
    public static List<FieldInfo> GetAllFieldsForType(Type? type)
    {
        var fields = new List<FieldInfo>();
        // Walking the chain with DeclaredOnly reaches the private fields of base types, which a
        // single query on the derived type omits, and lists each field once.
        for (var level = type; level is not null; level = level.BaseType)
            fields.AddRange(level.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly));
        return fields;
    }

    private static bool IsTaggable(Type type)
    {
        if (type.IsArray)
            return IsTaggable(type.GetElementType()!);
        if (type.IsGenericType)
        {
            var definition = type.GetGenericTypeDefinition();
            // A registered generic is no exception: its arguments must pass as well, at whatever
            // depth they are nested.
            return (IsRegistered(definition) || PlainContainers.Contains(definition)) && type.GetGenericArguments().All(IsTaggable);
        }

        return IsRegistered(type) || PlainValues.Contains(type);
    }

    /// <summary>
    /// The comparison at the end rejects a type that merely shares its full name with a registered
    /// one from another module. A closed generic is not in the table under its own name, so
    /// IsTaggable passes the definition.
    /// </summary>
    private static bool IsRegistered(Type type) =>
        type.FullName is { } name && Cache.ByName.TryGetValue(name, out var registered) && registered == type;

    // A registered type whose module matches wins over the platform's module-qualified look-up.
    private static Type? GetQualifiedType(string typePart, string moduleName, string qualifiedName)
    {
        if (Cache.ByName.TryGetValue(typePart, out var registered) && registered.Assembly.GetName().Name == moduleName)
            return registered;
        return PlatformLookup(qualifiedName);
    }

    // A name the platform cannot even parse ("Foo, A=B=C") names no type, like any other unknown name.
    private static Type? PlatformLookup(string name)
    {
        try
        {
            // Even with throwOnError false the platform can throw. TypeLoadException and
            // FileNotFoundException are not caught here and reach the handler in
            // GetTypeIncludingFormerNames.
            return Type.GetType(name, throwOnError: false);
        }
        catch (Exception e) when (e is ArgumentException or FileLoadException or BadImageFormatException)
        {
            return null;
        }
    }

    /// <summary>
    /// The type that formerly bore the name, passing over any type that bears it now; for callers that need an
    /// implementation where the current bearer of an old class name is a contract kept for old declarations.
    /// </summary>
    internal static Type? GetTypeByFormerName(string? typeName)
    {
        if (string.IsNullOrEmpty(typeName))
            return null;
        var (typePart, moduleName) = SplitModuleName(StripAssemblyFullyQualifiedTypeName(typeName));
        return GetTypeByFormerName(typePart, moduleName);
    }

    // At the last comma: a comma at the very start names no module.
    private static (string TypePart, string ModuleName) SplitModuleName(string stripped)
    {
        // Taking the last comma keeps argument lists whole when an outer module follows: "G`1[[A,
        // M]], N" gives "G`1[[A, M]]" and "N".
        var comma = stripped.LastIndexOf(',');
        return comma > 0 ? (stripped[..comma].Trim(), stripped[(comma + 1)..].Trim()) : (stripped, "");
    }

    private static Type? GetTypeByFormerName(string fullTypeName, string assemblyName)
    {
        // One array suffix is set aside and put back after the rename, so "Old[]" is looked up as
        // "Old" and resolved as "New[]".
        var isArray = fullTypeName.EndsWith("[]", StringComparison.Ordinal);
        if (isArray)
            fullTypeName = fullTypeName[..^2];
        // "Old`1[[A, M]]" becomes the name "Old" and the arguments "`1[[A, M]]".
        var backtick = fullTypeName.IndexOf('`');
        var genericArguments = backtick >= 0 ? fullTypeName[backtick..] : "";
        var cutName = backtick >= 0 ? fullTypeName[..backtick] : fullTypeName;

        var names = FormerNames;
        string? current;
        // AddFormerTypeName may be writing to the map at the same time, and a Dictionary does not
        // allow reads during a write.
        lock (Gate)
        {
            // An entry tied to the module wins over a bare one, so two modules can each have given
            // up the same old name.
            if (!(assemblyName.Length > 0 && names.TryGetValue(cutName + ", " + assemblyName, out current)))
                names.TryGetValue(cutName, out current);
        }

        if (current is not null)
        {
            var comma = current.IndexOf(',');
            var currentName = comma >= 0 ? current[..comma] : current;
            var currentModule = comma >= 0 ? current[(comma + 1)..].Trim() : "";
            var currentBacktick = currentName.IndexOf('`');
            // The stored name of a generic type ends in its own "`1", which the requested
            // arguments bring along too. With the entry "New`1, M", "Old`1[[A, M]]" becomes "New"
            // plus "`1[[A, M]]"; without the cut the arity would appear twice.
            if (currentBacktick >= 0 && genericArguments.Length > 0)
                currentName = currentName[..currentBacktick];
            var name = currentName + genericArguments + (isArray ? "[]" : "");
            return currentModule.Length > 0 ? GetQualifiedType(name, currentModule, name + ", " + currentModule) : GetType(name);
        }

        if (genericArguments.Length == 0)
            return null;
        // The outer name may still be current while one of its arguments has been renamed, so the
        // arguments are resolved and the name is put together again.
        return ResolveGenericWithFormerArguments(cutName, genericArguments, assemblyName, isArray);
    }

    private static Type? ResolveGenericWithFormerArguments(string cutName, string genericArguments, string assemblyName, bool isArray)
    {
        var arguments = SplitGenericArguments(genericArguments);
        // Null means the splitter has already logged the malformed text; an empty list, as from
        // "`1" or "`1[A]", is logged below.
        if (arguments is null)
            return null;
        if (arguments.Count == 0)
        {
            Log.ErrorFormat("Invalid generic arguments format for type '{0}'. Passed arguments string was: '{1}'", cutName, genericArguments);
            return null;
        }

        var resolved = new StringBuilder();
        foreach (var argument in arguments)
        {
            var argumentType = GetTypeIncludingFormerNames(argument);
            if (argumentType is null)
            {
                Log.ErrorFormat("Unknown type '{0}' while resolving generic type.", argument);
                return null;
            }

            if (resolved.Length > 0)
                resolved.Append(',');
            // Writes the current name of each argument: for "G`1[[Old, M]]" this appends "[New,
            // M]", and the name below becomes "G`1[[New, M]]".
            resolved.Append('[').Append(StripAssemblyFullyQualifiedTypeName(argumentType.AssemblyQualifiedName!)).Append(']');
        }

        var name = $"{cutName}`{arguments.Count}[{resolved}]" + (isArray ? "[]" : "");
        return assemblyName.Length > 0 ? GetQualifiedType(name, assemblyName, name + ", " + assemblyName) : GetType(name);
    }

    // The contents of the bracket pairs at depth two: "`2[[A, M],[B, M]]" gives "A, M" and "B, M".
    private static List<string>? SplitGenericArguments(string genericArguments)
    {
        var arguments = new List<string>();
        var depth = 0;
        var start = -1;
        for (var i = 0; i < genericArguments.Length; i++)
        {
            var c = genericArguments[i];
            if (c == '[')
            {
                depth++;
                if (depth == 2)
                    start = i + 1;
            }
            else if (c == ']')
            {
                // Only a bracket closing at depth two ends an argument. One closing deeper, as in
                // the array argument "[[A[], M]]", rejects the whole text, so arguments may not
                // contain brackets of their own.
                if (depth == 2 && start >= 0)
                {
                    arguments.Add(genericArguments[start..i]);
                    start = -1;
                }
                else if (depth >= 2)
                {
                    Log.ErrorFormat("'{0}' is not a valid generic arguments format.", genericArguments);
                    return null;
                }

                depth--;
            }
        }

        // Brackets left open raise no error here: "`1[[A" gives an empty list, which the caller
        // reports.
        return arguments;
    }

    private static Dictionary<string, string> BuildFormerNames()
    {
        var names = new Dictionary<string, string>(StringComparer.Ordinal);
        foreach (var type in Cache.Types)
        {
            // Attributes are read from the type alone, so a derived type does not claim its base's
            // former names.
            foreach (var attribute in type.GetCustomAttributes<FormerlyKnownAsAttribute>(false))
            {
                // Types come in full-name order, so when two claim one former name the first keeps
                // it and the second is reported.
                if (!names.TryAdd(attribute.PreviousName, StripAssemblyFullyQualifiedTypeName(type.AssemblyQualifiedName!)))
                    Exceptions.Throw(new ArgumentException($"The former type name '{attribute.PreviousName}' is already taken."));
            }
        }

        return names;
    }
}
