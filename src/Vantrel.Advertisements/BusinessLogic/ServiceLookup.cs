using Engine;

namespace Vantrel.BusinessLogic;

/// <summary>Finds the services the business logic talks to, any of which may be absent, and its settings.</summary>
internal static class ServiceLookup
{
    /// <summary>
    /// Answers in place of the SDK while set (services by contract, the settings record by its type), so that tests
    /// can stand fakes in without starting the SDK. It belongs to the engine's run and ends with it.
    /// </summary>
    internal static Func<Type, object?>? Override
    {
        get => EngineContext.Current.Local<Options>().Override;
        set => EngineContext.Current.Local<Options>().Override = value;
    }

    public static T? Find<T>()
        where T : class => Override is { } lookup ? lookup(typeof(T)) as T : Core.GetService<T>();

    public static T ConfigNode<T>(string key)
        where T : ConfigNode, new() =>
        (Override is { } lookup ? lookup(typeof(T)) as T : Core.Config?.GetDeserializedPropertyTree<T>(key)) ?? new T();

    private sealed class Options
    {
        public Func<Type, object?>? Override { get; set; }
    }
}
