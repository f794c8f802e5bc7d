namespace Engine.UIToolkit;

/// <summary>The element types layout markup can name: the toolkit's own and any registered by other code.</summary>
public static class ElementFactories
{
    private static readonly Dictionary<string, Func<VisualElement>> Factories = new(StringComparer.Ordinal)
    {
        [nameof(VisualElement)] = static () => new VisualElement(),
        [nameof(Label)] = static () => new Label(),
        [nameof(Button)] = static () => new Button(),
        [nameof(Toggle)] = static () => new Toggle(),
        [nameof(TextField)] = static () => new TextField(),
        [nameof(Slider)] = static () => new Slider(),
        [nameof(DropdownField)] = static () => new DropdownField(),
        [nameof(Foldout)] = static () => new Foldout(),
        [nameof(ScrollView)] = static () => new ScrollView(),
        [nameof(ListView)] = static () => new ListView(),
        [nameof(TemplateContainer)] = static () => new TemplateContainer(),
    };

    /// <summary>Makes markup elements named <paramref name="typeName"/> with <paramref name="factory"/>.</summary>
    public static void Register(string typeName, Func<VisualElement> factory)
    {
        ArgumentException.ThrowIfNullOrWhiteSpace(typeName);
        ArgumentNullException.ThrowIfNull(factory);
        lock (Factories) Factories[typeName] = factory;
    }

    public static void Register<T>() where T : VisualElement, new() => Register(typeof(T).Name, static () => new T());

    internal static Func<VisualElement>? Find(string typeName)
    {
        lock (Factories) return Factories.GetValueOrDefault(typeName);
    }
}
