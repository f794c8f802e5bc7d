/*
 * Adds no members to IAsyncCoreService; implementers also count as that interface.
 */
namespace Vantrel;

[Obsolete("IAsyncCoreModule is obsolete. User IAsyncCoreServiceInstead.")]
public interface IAsyncCoreModule : IAsyncCoreService
{
}
