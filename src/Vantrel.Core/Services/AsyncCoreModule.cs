/*
 * Adds nothing to AsyncCoreService, so subclasses behave as its direct subclasses do.
 */
namespace Vantrel;

[Obsolete("AsyncCoreModule is obsolete. Use AsyncCoreService instead.")]
public abstract class AsyncCoreModule : AsyncCoreService
{
}
