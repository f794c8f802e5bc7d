/*
 * Walks from scenes to root objects, their components and their children, and uses reflection to
 * turn component members into controls. HandleSceneObject only registers a callback; the first
 * expansion runs BuildSection, which passes each child back to HandleSceneObject, so one opening
 * builds one level. The element tree is the only record of progress: a section that has content
 * counts as built and is not rebuilt, so later changes to the object's children or components do
 * not show in it. Subclasses can override the virtual steps and the two layout switches.
 */
using System.Globalization;
using System.Reflection;
using Engine;
using Engine.UIToolkit;

namespace Vantrel.TesterGUI;

/// <summary>
/// The "Basic Inspector" panel: the loaded scenes' objects as nested sections, built one level at a time as they
/// are opened; an object can be switched on and off, its components' public number and boolean fields edited and
/// their public parameterless methods called. Listed only when the visibility configuration enables it.
/// </summary>
[DefaultVisibility(false)]
public class BasicInspectorFoldout : ITesterGUIFoldout
{
    /// <summary>Housekeeping of every behaviour, not a tool for testers.</summary>
    private static readonly HashSet<string> SkippedMethods = [nameof(Behaviour.StopAllRoutines)];

    public virtual string Name => "Basic Inspector";

    public virtual bool ComponentsInSubFoldout => true;

    public virtual bool ChildrenInSubFoldout => true;

    public virtual void FillContent(IElementFactory factory)
    {
        ArgumentNullException.ThrowIfNull(factory);
        // The exact type is compared, so a subclass does not show this hint.
        if (GetType() == typeof(BasicInspectorFoldout))
            factory.AddLabel("This foldout allows you to enable/disable game objects, but can be extended for other uses");
        // A single scene needs no section of its own, so its root objects go straight into the
        // panel; otherwise each scene gets a section with its name.
        if (SceneManager.SceneCount == 1)
        {
            HandleScene(factory, SceneManager.GetActiveScene());
            return;
        }

        for (var i = 0; i < SceneManager.SceneCount; i++)
        {
            var scene = SceneManager.GetSceneAt(i);
            HandleScene(factory.AddSubFactory(scene.Name), scene);
        }
    }

    public virtual void HandleScene(IElementFactory factory, Scene scene)
    {
        ArgumentNullException.ThrowIfNull(factory);
        ArgumentNullException.ThrowIfNull(scene);
        foreach (var root in scene.GetRootGameObjects())
            HandleSceneObject(factory.AddSubFactory(Title(root)), root);
    }

    /// <summary>The object's section is built the first time it is expanded, and only then.</summary>
    public virtual void HandleSceneObject(IElementFactory factory, GameObject gameObject)
    {
        ArgumentNullException.ThrowIfNull(factory);
        ArgumentNullException.ThrowIfNull(gameObject);
        factory.Foldout?.RegisterValueChangedCallback(change =>
        {
            // Collapsing is ignored, and content from an earlier opening means the section is
            // already built; without the second check each reopening would add everything again.
            if (!change.newValue || factory.Content.childCount > 0)
                return;
            BuildSection(factory, gameObject);
        });
    }

    public virtual void HandleComponents(IElementFactory factory, IReadOnlyList<Component?> components)
    {
        ArgumentNullException.ThrowIfNull(factory);
        ArgumentNullException.ThrowIfNull(components);
        foreach (var component in components)
        {
            // An empty entry still gets a line, so the tester sees that a component is there
            // without a usable script.
            if (component is null)
            {
                factory.AddLabel("[Script missing]");
                continue;
            }

            // Caught per component: if reading one fails, its section keeps what was added so far
            // and the loop goes on to the next.
            try
            {
                HandleComponent(factory.AddSubFactory("[" + component.GetType().Name + "]"), component);
            }
            catch (Exception e)
            {
                Log.InfoFormat("[{0}] Exception trying to draw a component foldout {1} ", GetType().Name, e);
            }
        }
    }

    /// <summary>Public fields as sliders, toggles or value lines, then a button per public parameterless method.</summary>
    public virtual void HandleComponent(IElementFactory factory, Component? component)
    {
        ArgumentNullException.ThrowIfNull(factory);
        if (component is null)
            return;
        var type = component.GetType();
        // Inherited public fields are included, static ones are not.
        foreach (var field in type.GetFields(BindingFlags.Public | BindingFlags.Instance))
            AddField(factory, component, field);
        factory.AddLabel("Public methods:");
        foreach (var method in type.GetMethods(BindingFlags.Public | BindingFlags.Instance))
        {
            // Leaves only methods that can be called with no input and return nothing: a public
            // void Reset() gets a button, an int Total() or a void Load(string) does not. Special
            // names are accessors and the like, and a method with open type parameters cannot be
            // invoked. Skipping goes by name alone, so an override of a listed method is left out
            // too.
            if (method.IsSpecialName || method.ReturnType != typeof(void) || method.GetParameters().Length != 0 || method.ContainsGenericParameters
                || SkippedMethods.Contains(method.Name))
                continue;
            factory.AddButton(method.Name, () =>
            {
                // An exception from the called method is logged here and does not escape into the
                // button's click handling.
                try
                {
                    method.Invoke(component, null);
                }
                catch (Exception e)
                {
                    Log.InfoFormat("[{0}] exception when invoking method from button : {1}", nameof(BasicInspectorFoldout), e);
                }
            });
        }
    }

    /// <summary>The object's name, a blank, and its child count in brackets when it has children.</summary>
    protected static string Title(GameObject gameObject)
    {
        ArgumentNullException.ThrowIfNull(gameObject);
        var children = gameObject.Transform.ChildCount;
        return gameObject.Name + " " + (children > 0 ? string.Format(CultureInfo.InvariantCulture, "({0})", children) : "");
    }

    private void BuildSection(IElementFactory factory, GameObject gameObject)
    {
        // This toggle is added unconditionally, so a built section has content and passes the
        // check in HandleSceneObject. It shows the object's own flag, which can be on while an
        // inactive parent keeps the object inactive.
        factory.AddToggle("Active self", gameObject.SetActive, gameObject.ActiveSelf);
        var components = gameObject.GetComponents<Component>();
        if (ComponentsInSubFoldout)
            HandleComponents(factory.AddSubFactory(string.Format(CultureInfo.InvariantCulture, "[Components ({0})]", components.Length)), components);
        else
            HandleComponents(factory, components);

        // Ends here for an object without children, so no empty "[Children (0)]" section appears.
        var childCount = gameObject.Transform.ChildCount;
        if (childCount == 0)
            return;
        IElementFactory target;
        if (ChildrenInSubFoldout)
        {
            target = factory.AddSubFactory(string.Format(CultureInfo.InvariantCulture, "[Children ({0})]", childCount));
        }
        else
        {
            factory.AddLabel("Children:");
            target = factory;
        }

        // This recursion does not run down the whole tree: each call only registers the child's
        // callback, and grandchildren are read when that child is opened.
        foreach (var child in gameObject.Transform.Children)
            HandleSceneObject(target.AddSubFactory(Title(child.GameObject)), child.GameObject);
    }

    private static void AddField(IElementFactory factory, Component component, FieldInfo field)
    {
        if (field.FieldType == typeof(float) || field.FieldType == typeof(int))
        {
            var slider = factory.AddSlider(field.Name, 0, 1, 0);
            // A Range attribute on the field replaces the default span of 0 to 1.
            if (field.GetCustomAttribute<RangeAttribute>() is { } range)
            {
                slider.lowValue = range.Min;
                slider.highValue = range.Max;
            }

            var isInt = field.FieldType == typeof(int);
            // Reflection does not convert a boxed float for an int field, so the value is cut to
            // an int first: 3.7 stores 3. The cast to object matters as well; without it the
            // conditional would widen the int back to float and SetValue would throw.
            slider.RegisterValueChangedCallback(change => field.SetValue(component, isInt ? (object)(int)change.newValue : change.newValue));
        }
        else if (field.FieldType == typeof(bool))
        {
            factory.AddToggle(field.Name, value => field.SetValue(component, value), field.GetValue(component) is true);
        }
        else
        {
            // Other types are shown as text, read once while the section is built; a null value
            // leaves nothing after the colon.
            factory.AddLabel(string.Format(CultureInfo.InvariantCulture, "{0}: {1}", field.Name, field.GetValue(component)));
        }
    }
}
