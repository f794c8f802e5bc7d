/*
 * Adds no members to ICoreServiceBase; implementers also count as that interface.
 */
namespace Vantrel;

[Obsolete("ICoreModuleBase is obsolete. Use ICoreServiceBase instead.")]
public interface ICoreModuleBase : ICoreServiceBase
{
}
