/*
 * Draws a list of components by matching each one's runtime type to a plug-in class found by
 * reflection. HandleComponents walks the list and writes a label for what it can't draw;
 * HandleComponent creates the plug-in and lets it fill the section. Both read the same type map,
 * which is built once and then reused.
 */
using System.Reflection;
using Engine;
using Vantrel.Utility;

namespace Vantrel.TesterGUI;

/// <summary>
/// The "Inspector" panel: the scene tree of "Basic Inspector", with each component drawn by the plug-in registered
/// for its exact type (a new plug-in per drawing).
/// </summary>
public class InspectorFoldout : BasicInspectorFoldout
{
    private Dictionary<Type, Type>? _foldoutDict;

    public override string Name => "Inspector";

    public override void HandleComponents(IElementFactory factory, IReadOnlyList<Component?> components)
    {
        ArgumentNullException.ThrowIfNull(factory);
        ArgumentNullException.ThrowIfNull(components);
        // Read outside the try, so a failure while building the map reaches the caller instead of
        // being logged once per component.
        var plugIns = FoldoutDict;
        foreach (var component in components)
        {
            if (component is null)
            {
                factory.AddLabel("[Script missing]");
                continue;
            }

            // The lookup uses the exact runtime type: a subclass of a registered component gets
            // the "not declared" label.
            var type = component.GetType();
            // Caught per component, so one failing plug-in doesn't stop the components after it
            // from being drawn.
            try
            {
                if (plugIns.ContainsKey(type))
                    HandleComponent(factory.AddSubFactory("[" + type.Name + "]"), component);
                else
                    factory.AddLabel("[" + type.Name + "] Component foldout not declared");
            }
            catch (Exception e)
            {
                Log.InfoFormat("[{0}] Exception trying to draw a component foldout for type {1}: {2} ", GetType().Name, type, e);
            }
        }
    }

    public override void HandleComponent(IElementFactory factory, Component? component)
    {
        ArgumentNullException.ThrowIfNull(factory);
        // A null component or an unregistered type draws nothing here; the labels for those cases
        // come from HandleComponents.
        if (component is null || !FoldoutDict.TryGetValue(component.GetType(), out var plugInType))
            return;
        if (Activator.CreateInstance(plugInType) is IComponentFoldout plugIn)
            plugIn.FillComponent(factory, component);
    }

    /// <summary>Component type to plug-in type, built on first use and kept for the panel's life.</summary>
    internal IReadOnlyDictionary<Type, Type> FoldoutDict => _foldoutDict ??= BuildFoldoutDict();

    private static Dictionary<Type, Type> BuildFoldoutDict()
    {
        var map = new Dictionary<Type, Type>();
        foreach (var plugInType in ReflectionUtility.GetInheritingTypes(typeof(IComponentFoldout)))
        {
            foreach (var attribute in plugInType.GetCustomAttributes<ComponentFoldoutAttribute>(inherit: false))
            {
                if (attribute.Type is not { } componentType)
                    continue;
                if (!map.ContainsKey(componentType))
                {
                    map[componentType] = plugInType;
                    continue;
                }

                Log.WarningFormat("{0} duplicate foldout for component {1} (defined in {2})", nameof(InspectorFoldout), componentType.Name, plugInType.Name);
                // On a duplicate, the attribute met later decides: if it is overridable the
                // earlier plug-in stays, otherwise it replaces the earlier one. Of two that aren't
                // overridable, the last one met wins.
                if (!attribute.Overridable)
                    map[componentType] = plugInType;
            }
        }

        return map;
    }
}
