/*
 * Obsolete name for IActivityService that adds no members of its own.
 */
namespace Vantrel;

[Obsolete("IActivityModule is obsolete. Use IActivityService instead.")]
public interface IActivityModule : IActivityService
{
}
