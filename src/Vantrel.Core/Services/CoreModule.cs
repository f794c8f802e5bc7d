/*
 * Adds nothing to CoreService, so subclasses behave as its direct subclasses do.
 */
namespace Vantrel;

[Obsolete("CoreModule is obsolete. Use CoreService instead.")]
public abstract class CoreModule : CoreService
{
}
