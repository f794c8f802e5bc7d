namespace Engine.UIToolkit;

/// <summary>
/// The element types layout markup can name: the toolkit's own, and those other code registers for the run
/// (a reset forgets them, as it forgets the run's resources).
/// </summary>
public sealed class ElementFactories
{
    private readonly Dictionary<string, Func<VisualElement>> _registered = new(StringComparer.Ordinal);

    /// <summary>Makes markup elements named <paramref name="typeName"/> with <paramref name="factory"/>.</summary>
    public static void Register(string typeName, Func<VisualElement> factory)
    {
        ArgumentException.ThrowIfNullOrWhiteSpace(typeName);
        ArgumentNullException.ThrowIfNull(factory);
        var registry = EngineContext.Current.Local<ElementFactories>();
        lock (registry._registered) registry._registered[typeName] = factory;
    }

    public static void Register<T>() where T : VisualElement, new() => Register(typeof(T).Name, static () => new T());

    internal static Func<VisualElement>? Find(string typeName)
    {
        var registry = EngineContext.Current.Local<ElementFactories>();
        lock (registry._registered)
            if (registry._registered.TryGetValue(typeName, out var factory)) return factory;
        return BuiltIn(typeName);
    }

    private static Func<VisualElement>? BuiltIn(string typeName) => typeName switch
    {
        nameof(VisualElement) => static () => new VisualElement(),
        nameof(Label) => static () => new Label(),
        nameof(Button) => static () => new Button(),
        nameof(Toggle) => static () => new Toggle(),
        nameof(TextField) => static () => new TextField(),
        nameof(Slider) => static () => new Slider(),
        nameof(DropdownField) => static () => new DropdownField(),
        nameof(Foldout) => static () => new Foldout(),
        nameof(ScrollView) => static () => new ScrollView(),
        nameof(ListView) => static () => new ListView(),
        nameof(TemplateContainer) => static () => new TemplateContainer(),
        _ => null,
    };
}
