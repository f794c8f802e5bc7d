using System.Reflection;

namespace Vantrel.Utility;

/// <summary>
/// The type registration table: the types of the modules that are the SDK or build on it, in order of
/// full name. Modules that are referenced but not loaded yet are loaded first, so every service of the
/// build is found whatever code ran before.
/// </summary>
internal sealed class TypeCache
{
    private DerivedTypeIndex? derived;

    private TypeCache(List<Type> types)
    {
        Types = types;
        ByName = new Dictionary<string, Type>(types.Count, StringComparer.Ordinal);
        foreach (var type in types)
            ByName.TryAdd(type.FullName!, type);
    }

    public List<Type> Types { get; }

    public Dictionary<string, Type> ByName { get; }

    /// <summary>Built on the first scan for a base type: a look-up by name needs only the table.</summary>
    public DerivedTypeIndex Derived
    {
        get
        {
            var current = Volatile.Read(ref derived);
            if (current is not null)
                return current;
            var built = new DerivedTypeIndex(Types);
            return Interlocked.CompareExchange(ref derived, built, null) ?? built;
        }
    }

    public static TypeCache Build(IReadOnlySet<string> ignoredAssemblies)
    {
        var coreName = typeof(TypeCache).Assembly.GetName().Name!;
        var entries = new List<(string FullName, string Module, Type Type)>();
        var seen = new HashSet<string>(StringComparer.Ordinal);
        foreach (var assembly in OwnAssemblies(coreName))
        {
            var module = assembly.GetName().Name!;
            if (ignoredAssemblies.Contains(module))
                continue;
            foreach (var type in ListTypes(assembly))
            {
                if (type.FullName is { } fullName && !type.Name.StartsWith('<'))
                    entries.Add((fullName, module, type));
            }
        }

        entries.Sort((a, b) =>
        {
            var byName = string.CompareOrdinal(a.FullName, b.FullName);
            return byName != 0 ? byName : string.CompareOrdinal(a.Module, b.Module);
        });

        // When two modules define one full name, the first entered wins and the other is not listed.
        var types = new List<Type>(entries.Count);
        foreach (var entry in entries)
        {
            if (seen.Add(entry.FullName))
                types.Add(entry.Type);
        }

        return new TypeCache(types);
    }

    public static IEnumerable<Type> ListTypes(Assembly assembly)
    {
        try
        {
            return assembly.GetTypes();
        }
        catch (ReflectionTypeLoadException e)
        {
            return e.Types.Where(t => t is not null)!;
        }
        catch (NotSupportedException)
        {
            // A dynamic assembly lists no types.
            return [];
        }
    }

    private static List<Assembly> OwnAssemblies(string coreName)
    {
        var byName = new Dictionary<string, Assembly>(StringComparer.Ordinal);
        var pending = new Queue<Assembly>();
        foreach (var assembly in AppDomain.CurrentDomain.GetAssemblies())
            pending.Enqueue(assembly);
        if (Assembly.GetEntryAssembly() is { } entry)
            pending.Enqueue(entry);

        var own = new List<Assembly>();
        while (pending.Count > 0)
        {
            var assembly = pending.Dequeue();
            if (assembly.IsDynamic || assembly.GetName().Name is not { } name || !byName.TryAdd(name, assembly))
                continue;
            var references = assembly.GetReferencedAssemblies();
            var isOwn = name == coreName || references.Any(r => r.Name == coreName);
            if (isOwn)
                own.Add(assembly);
            if (!isOwn && assembly != Assembly.GetEntryAssembly())
                continue;
            foreach (var reference in references)
            {
                if (reference.Name is { } referenceName && !byName.ContainsKey(referenceName) && IsApplicationModule(referenceName))
                    TryLoad(reference, pending);
            }
        }

        return own;
    }

    // Modules shipped beside the program; the runtime's own libraries live elsewhere.
    private static bool IsApplicationModule(string name) => File.Exists(Path.Combine(AppContext.BaseDirectory, name + ".dll"));

    private static void TryLoad(AssemblyName reference, Queue<Assembly> pending)
    {
        try
        {
            pending.Enqueue(Assembly.Load(reference));
        }
        catch (Exception e) when (e is FileNotFoundException or FileLoadException or BadImageFormatException)
        {
            // A module that cannot be loaded contributes no types.
        }
    }
}
