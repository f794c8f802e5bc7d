/*
 * Guards the rule that the engine's changeable state lives in EngineContext, so that a reset can
 * drop it by replacing one object. One test fills several subsystems, resets and checks that they
 * are back at their defaults under a new context. The other walks the static fields of the engine
 * assembly by reflection and fails with the names of those that are neither provably immutable nor
 * listed in ResetSafe. A new static field in the engine therefore has to be immutable, move into
 * the context or be added to that list.
 */
using System.Collections;
using System.Reflection;
using System.Numerics;
using System.Runtime.CompilerServices;
using TestSupport;

namespace Engine.Tests.Core;

public class EngineContextTests
{
    // Reset-safe: the reference to the current context itself, per-type caches filled from metadata, the scratch
    // of one call on the main thread, a per-thread recursion guard, the HTTP connection pool, constant tables and
    // assets written once, and the synchronization context that posts to whichever context is current.
    private static readonly string[] ResetSafe =
    [
        "Engine.EngineContext._current",
        "Engine.Lifecycle.HooksByType",
        "Engine.LoadHooks.Declared",
        "Engine.ObjectCloner.FieldsByType",
        "Engine.ObjectCloner.HoldsReferencesByType",
        "Engine.Android.AndroidJavaProxy.MethodsByName",
        "Engine.Messages.MethodsByName",
        "Engine.UI.RichTextParser.*",
        "Engine.UI.TextLayout.*",
        "Engine.Logging.Debug._dispatchDepth",
        "Engine.Web.WebRequest.Client",
        "Engine.Navigation.NavPathfinder.Steps",
        "Engine.Navigation.NavPredicate.Ring",
        "Engine.Logging.RichText.TagNames",
        "Engine.Animation.PoseRig.Roles",
        "Engine.UI.UIFont.Fallback",
        "Engine.UI.UITexture.White",
        "Engine.Threading.MainThread.Context",
        "Engine.UIToolkit.ElementPainter.*",
        "Engine.UIToolkit.ToolkitText.*",
        "Engine.UIToolkit.StyleResolver.*",
        "Engine.UIToolkit.StyleProperties.*",
        "Engine.UIToolkit.StyleValueParser.*",
        "Engine.UIToolkit.ComputedStyle.Initial",
        "Engine.UIToolkit.DefaultTheme.Sheet",
        "Engine.UIToolkit.UIToolkitSystem.TypingKeys",
        "Engine.App.Resources.TextAssetReaders",
    ];

    [Fact]
    public void A_reset_replaces_the_context_whole_and_drops_what_the_layers_above_kept_in_it()
    {
        using var host = new HeadlessHost();
        var before = EngineContext.Current;
        var kept = before.Local<List<string>>();
        kept.Add("service");
        Time.TimeScale = 0.5f;
        Engine.Physics.Physics.Gravity = Vector3.Zero;
        Engine.Devices.DebugOptions.Add("Cheat", () => { });
        host.Register("Island", _ => new GameObject("Ground"));
        var ground = host.Load("Island").GetRootGameObjects()[0];

        EngineLoop.Reset();

        Assert.NotSame(before, EngineContext.Current);
        // The old context still holds its list with the entry in it, while the new one makes an
        // empty list: the reset swaps contexts and does not clear the old one's contents.
        Assert.Same(kept, before.Local<List<string>>());
        Assert.Empty(EngineContext.Current.Local<List<string>>());
        Assert.Equal(1f, Time.TimeScale);
        Assert.Equal(-9.81f, Engine.Physics.Physics.Gravity.Y);
        Assert.Empty(Engine.Devices.DebugOptions.Options);
        Assert.False(SceneManager.IsRegistered("Island"));
        Assert.True(ground.IsDestroyed);
    }

    [Fact]
    public void Engine_keeps_no_mutable_static_state_outside_the_context()
    {
        var offenders = new List<string>();
        foreach (var type in typeof(EngineLoop).Assembly.GetTypes())
        {
            if (type.IsDefined(typeof(CompilerGeneratedAttribute)) || type.IsEnum) continue;
            foreach (var field in type.GetFields(BindingFlags.Static | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
            {
                // Constants are skipped, and so are read-only fields of an immutable type. A
                // static field that can be assigned again is reported even when it is an int or a
                // string, because its value could outlive a reset.
                if (field.IsLiteral || (field.IsInitOnly && IsImmutable(field.FieldType))) continue;
                var name = $"{type.FullName}.{Readable(field.Name)}";
                // Only the star is cut from a wildcard, so the dot stays in the prefix:
                // "Engine.UI.TextLayout.*" covers the fields of TextLayout but not those of a type
                // whose name merely begins with TextLayout.
                if (ResetSafe.Any(safe => safe.EndsWith(".*", StringComparison.Ordinal) ? name.StartsWith(safe[..^1], StringComparison.Ordinal) : name == safe)) continue;
                offenders.Add(name);
            }
        }
        Assert.True(offenders.Count == 0, "Static state outside the engine context:\n" + string.Join("\n", offenders));
    }

    /// <summary>
    /// The backing field of an auto-property is named like "&lt;Current&gt;k__BackingField"; taking
    /// the text between the brackets gives "Current", so ResetSafe can use property names.
    /// </summary>
    private static string Readable(string fieldName) =>
        fieldName.StartsWith('<') ? fieldName[1..fieldName.IndexOf('>')] : fieldName;

    // A read-only reference is only safe when what it points to cannot change.
    private static bool IsImmutable(Type type) =>
        type.IsPrimitive || type.IsEnum || type == typeof(string) || type == typeof(decimal) || type == typeof(TimeSpan)
        || typeof(Delegate).IsAssignableFrom(type)
        || (type.IsValueType && !typeof(IEnumerable).IsAssignableFrom(type))
        || (!type.IsArray && !typeof(IEnumerable).IsAssignableFrom(type) && type.Namespace?.StartsWith("Engine", StringComparison.Ordinal) == true && HasNoMutableFields(type));

    /// <summary>
    /// Calls IsImmutable for the type of each instance field, which may come back here for engine
    /// classes, so immutability is checked through the whole graph. One field that is not read-only
    /// is enough to fail the type.
    /// </summary>
    private static bool HasNoMutableFields(Type type)
    {
        // GetFields on a derived type does not return the private fields of its bases, so each
        // level is asked for its own.
        for (var t = type; t is not null && t != typeof(object); t = t.BaseType)
            foreach (var field in t.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
                if (!field.IsInitOnly || !IsImmutable(field.FieldType)) return false;
        return true;
    }
}
