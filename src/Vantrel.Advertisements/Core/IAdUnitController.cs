/*
 * Gives typed access to a unit's providers and pairs each request with a callback: a bool for a
 * preparation, the typed result for a show.
 */
namespace Vantrel.Advertisements;

public interface IAdUnitController<T> : IAdUnitControllerBase, IAdStateChangeEvents<T>
    where T : IAdResult
{
    IAdUnitProvider<T>? CurrentProvider { get; }

    void Prepare(Action<bool> prepareCallback, string placement);

    void Show(Action<T> resultCallback, string placement);

    void Prepare(Action<bool> prepareCallback);

    void Show(Action<T> resultCallback);

    IReadOnlyList<IAdUnitProvider<T>> Providers { get; }

    void Initialize(List<IAdUnitProvider<T>> suppliedProviders, ISelector<T>? selector);
}
