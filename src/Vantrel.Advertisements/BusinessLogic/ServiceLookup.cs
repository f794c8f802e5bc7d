namespace Vantrel.BusinessLogic;

/// <summary>Finds the services the business logic talks to; any of them may be absent.</summary>
internal static class ServiceLookup
{
    /// <summary>Answers in place of the SDK's services while set, so that tests can stand fakes in for them.</summary>
    internal static Func<Type, object?>? Override { get; set; }

    public static T? Find<T>()
        where T : class => Override is { } lookup ? lookup(typeof(T)) as T : Core.GetService<T>();
}
