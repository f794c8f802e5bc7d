/*
 * Adds no members to ICoreService; implementers also count as that interface.
 */
namespace Vantrel;

[Obsolete("ICoreModule is obsolete. Use ICoreService instead.")]
public interface ICoreModule : ICoreService
{
}
